using System.Collections;
using Skylorn.Engine;

namespace TicTacToe;

/// <summary>
/// Noughts and crosses against the computer, with Kiro beside the board. The child always moves
/// first; the computer answers half a second later, by the rule (win, else block, else anywhere)
/// on <see cref="probability"/> percent of its moves and anywhere on the rest. A drawn board is
/// swept away and a fresh one starts; the mission ends at the first game somebody wins.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Tic-Tac-Toe";

    public SpriteRenderer[] spriteCells = [];
    public int[] cells = Board.Fresh();
    public int[] cellResults = new int[8];
    public Sprite? player;
    public Sprite? enemy;

    /// <summary>Percent of the computer's moves that follow the win-or-block rule.</summary>
    public int probability;

    public AudioClip? drawFX;
    public AudioClip? enemyClick;
    public AudioClip? ownClick;
    public Hand? hand;
    public Color pieces = Color.White;
    public int currMove;
    public bool enemyTurn;
    public int defenseMove = -10;
    public int winMove = -8;
    public bool canPlay;

    /// <summary>How far every cell drops per frame while a drawn board is swept away.</summary>
    public float fallSpeed;

    public SkeletonAnimation? anim;

    private Cell?[] cellComponents = [];

    protected override void Awake()
    {
        Cell.cc = this;
        canPlay = true;
        cellComponents = new Cell?[spriteCells.Length];
        for (var i = 0; i < spriteCells.Length; i++)
        {
            cellComponents[i] = spriteCells[i]?.GetComponent<Cell>();
        }
    }

    protected override void Start2()
    {
        // The hand teaches the first game of a run only; once won, the child knows the way.
        if (hand != null && !firstTime)
        {
            hand.sceneObject.SetActive(false);
        }
        SetUpBoard();
    }

    protected override void Restart2() => ManagerScenes.LoadScene(SceneName);

    private void SetUpBoard()
    {
        currMove = 0;
        cells = Board.Fresh();
        cellResults = new int[8];
        StartSequence(EnemyLoop());
        if (hand != null && hand.isActiveAndEnabled)
        {
            var cam = Camera.main;
            var centre = spriteCells.Length > 4 ? spriteCells[4] : null;
            if (cam != null && centre != null)
            {
                hand.Click(Screen.ScreenToReference(cam.WorldToScreenPoint(centre.transform.position)));
            }
        }
    }

    // ---- the child's move ----

    /// <summary>A press on a cell: a piece when the cell is free and it is the child's turn; a click and no hand whatever happens.</summary>
    public void Pressed(int index)
    {
        if (!canPlay)
        {
            return;
        }
        PlayerMove(index);
        hand?.sceneObject.SetActive(false);
        ManagerSound.PlayEffect(ownClick);
    }

    public void PlayerMove(int index)
    {
        if (index < 0 || index >= cells.Length || cells[index] != Board.Empty || enemyTurn)
        {
            return;
        }
        Place(index, Board.Child, player);
        currMove++;
        if (CheckWinner(Board.Child))
        {
            return;
        }
        enemyTurn = true;
        if (IsBoardFull())
        {
            Log.Info("BOARD IS FULL");
            StartSequence(DrawnBoard());
        }
    }

    private void Place(int index, int who, Sprite? sprite)
    {
        cells[index] = who;
        var r = index < spriteCells.Length ? spriteCells[index] : null;
        if (r == null)
        {
            return;
        }
        r.sprite = sprite;
        r.color = pieces;
        r.GetComponent<Animator>()?.Play("Appear");
    }

    // ---- the computer's move ----

    private IEnumerator EnemyLoop()
    {
        // The computer answers until the game ends or the board is full, whenever the child moves:
        // a cross placed in the very frame after the computer's piece must still get its answer.
        while (true)
        {
            if (gameFinished)
            {
                yield break;
            }
            yield return new WaitUntil(() => enemyTurn);
            yield return new WaitSeconds(0.5f);
            // The child may have won or filled the board in the pause; a piece after that would be a second result.
            if (!canPlay || gameFinished || IsBoardFull())
            {
                yield break;
            }
            var a = ChooseCell();
            if (a < 0)
            {
                Log.Warning("Tic-tac-toe: the computer found no free cell");
                yield break;
            }
            Place(a, Board.Computer, enemy);
            ManagerSound.PlayEffect(enemyClick);
            if (!CheckWinner(Board.Computer))
            {
                enemyTurn = false;
                if (IsBoardFull())
                {
                    Log.Info("BOARD IS FULL");
                    StartSequence(DrawnBoard());
                }
            }
            yield return null;
        }
    }

    /// <summary>The computer's cell for the board as the last win check left it.</summary>
    public int ChooseCell() => Board.Choose(cells, cellResults, probability, winMove, defenseMove);

    public int FinalCell(int result) => Board.FinalCell(cells, cellResults, result);

    public int FindCell(int a, int b, int c) => Board.FindCell(cells, a, b, c);

    public int RandomCell() => Board.RandomCell(cells);

    public bool IsBoardFull()
    {
        foreach (var r in spriteCells)
        {
            if (r == null || r.sprite == null)
            {
                return false;
            }
        }
        return spriteCells.Length > 0;
    }

    // ---- results ----

    /// <summary>Sums every line, lights every line <paramref name="who"/> completed, and starts the end that follows.</summary>
    public bool CheckWinner(int who)
    {
        Board.Sums(cells, cellResults);
        for (var i = 0; i < Board.Lines.Length; i++)
        {
            if (cellResults[i] == who * 3)
            {
                var l = Board.Lines[i];
                Colorize(l[0], l[1], l[2]);
            }
        }
        if (!Board.HasLine(cellResults, who))
        {
            return false;
        }
        StartSequence(who == Board.Computer ? LoseSequence(0) : WinSequence());
        return true;
    }

    public void Colorize(int id1, int id2, int id3)
    {
        WinBucle(id1);
        WinBucle(id2);
        WinBucle(id3);
    }

    private void WinBucle(int i)
    {
        if (i >= 0 && i < spriteCells.Length)
        {
            spriteCells[i]?.GetComponent<Animator>()?.Play("WinBucle");
        }
    }

    private IEnumerator WinSequence()
    {
        canPlay = false;
        HeroSays("Kiro_Happy");
        var box = anim?.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.enabled = false;
        }
        Main.Instance?.OnAnswerGoodLevel(this);
        yield return new WaitSeconds(2f);
        End(true);
    }

    private IEnumerator LoseSequence(float time)
    {
        Log.Info("LOSE");
        canPlay = false;
        HeroSays("Kiro_Wrong");
        yield return new WaitSeconds(time);
        End(false);
        enemyTurn = false;
    }

    private void HeroSays(string animation)
    {
        if (anim == null)
        {
            return;
        }
        anim.AnimationState.SetAnimation(0, animation, false);
        anim.AnimationState.AddAnimation(0, "Kiro_Idle", true, 0);
    }

    // ---- a drawn board ----

    private IEnumerator DrawnBoard()
    {
        ManagerSound.PlayEffect(drawFX);
        yield return new WaitSeconds(1f);
        foreach (var c in cellComponents)
        {
            if (c != null)
            {
                StartSequence(c.FallAnim());
            }
        }
        yield return new WaitSeconds(2f);
        foreach (var c in cellComponents)
        {
            if (c != null)
            {
                c.Clear();
            }
        }
        // The falls and whatever was left of the computer's loop; this sequence ends here too.
        StopAllSequences();
        SetUpBoard();
        enemyTurn = false;
    }
}
