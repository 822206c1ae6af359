using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Pipes;

/// <summary>
/// The pipe puzzle: a path from Drizza's spring at the top left to the oasis at the top right is laid
/// with matching tiles, the other cells get random tiles, and every tile is turned at random. The child
/// taps tiles to turn them; the water runs along whatever connects, and reaching the oasis solves it.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Pipes";

    /// <summary>A cell of the grid.</summary>
    public record struct pair(int row, int col);

    /// <summary>The longest path the generator lays, and one more for the trace, before they give up.</summary>
    public const int MaxPathCells = 100;
    public const int MaxTraceTiles = 101;

    public float pieceAnimationDuration = 0.2f;
    public float pieceGrowSize = 1.12f;
    public int width = 5;
    public int height = 3;
    public float verticalLineSize = 1f;
    public float horizontalLineSize = 1f;
    public Transform? piecesParent;
    public Transform? verticalLinesParent;
    public Transform? horizontalLinesParent;
    public SpriteRenderer? frameRenderer;
    public SceneObject? linePrefab;
    public List<SceneObject> piecePrefabs = new();
    public bool showPath = true;
    public bool showConnections = true;
    public bool canPlay;
    public NewProgressBarUI? progressBar;
    public SkeletonAnimation? oasis;
    public AudioClip? pipeSound;
    public AudioClip? waterSound;
    public List<pair> pathCreated = new();
    public Piece?[,] grid = new Piece?[0, 0];

    // ---- the look of the game (scene data) ----

    /// <summary>Drizza over the spring, who cheers when the water reaches the oasis.</summary>
    public SkeletonAnimation? hero;

    /// <summary>The pointing hand of a first game; it goes at the child's first turn.</summary>
    public Hand? hand;

    /// <summary>Said when the water reaches the oasis.</summary>
    public AudioClip? solvedNarration;

    /// <summary>Seconds between one tile filling with water and the next, so the water is seen to run.</summary>
    public float flowStep = 0.06f;

    /// <summary>The tiles the last trace reached, in the order the water reached them.</summary>
    public readonly List<Piece> traced = new(16);

    private bool[,] visited = new bool[0, 0];
    private float flowClock;
    private int flowShown = int.MaxValue;
    private bool handDone;

    protected override void Awake()
    {
        Piece.controller = this;
        canPlay = true;
    }

    protected override void Start2()
    {
        handDone = !firstTime;
        hand?.sceneObject.SetActive(false);
        SetUpPath();
        ShowHand();
    }

    protected override void Update2()
    {
        Flow();
        if (Input.GetKeyDown(Key.Space))
        {
            CalculateWin();
        }
        if (Input.GetKeyDown(Key.P))
        {
            SetUpPath();
        }
    }

    protected override void Next2() => StartSequence(NextPuzzle());

    protected override void End2() => canPlay = false;

    protected override void Restart2() => Transition.Load(SceneName);

    private IEnumerator NextPuzzle()
    {
        yield return new WaitSeconds(2f);
        oasis?.AnimationState.SetAnimation(0, "idle", true);
        SetUpPath();
    }

    // ---- the grid ----

    public float CellSize()
    {
        if (frameRenderer == null || width <= 0)
        {
            return 1f;
        }
        // A frame whose picture failed to load still has its drawn size; the grid must not fold into one cell.
        var w = frameRenderer.bounds.width;
        if (w <= 0)
        {
            w = frameRenderer.size.X * frameRenderer.transform.lossyScale.X;
        }
        return w > 0 ? w / width : 1f;
    }

    public void ClearLevel()
    {
        StopFlow();
        if (piecesParent != null)
        {
            for (var i = piecesParent.childCount - 1; i >= 0; i--)
            {
                SceneObject.DestroyImmediate(piecesParent.GetChild(i).sceneObject);
            }
        }
        pathCreated.Clear();
        traced.Clear();
        grid = new Piece?[height, width];
        visited = new bool[height, width];
    }

    public Piece? GetPiece(int row, int col) =>
        row >= 0 && row < height && col >= 0 && col < width ? grid[row, col] : null;

    /// <summary>Whether water passes from the tile to its neighbour that way: both must be open towards each other.</summary>
    public bool CanMove(Piece piece, Direction d)
    {
        var (row, col) = (piece.row, piece.col);
        return d switch
        {
            Direction.right => piece.e && GetPiece(row, col + 1) is { w: true },
            Direction.left => piece.w && GetPiece(row, col - 1) is { e: true },
            Direction.up => piece.n && GetPiece(row + 1, col) is { s: true },
            _ => piece.s && GetPiece(row - 1, col) is { n: true },
        };
    }

    // ---- a new puzzle ----

    public void SetUpPath()
    {
        ClearLevel();
        var size = CellSize();
        LayPath(size);
        FillRest(size);
        RandomizePieceRotations();
        CalculateConnections();
        canPlay = true;
        CalculateWin();
    }

    /// <summary>A path from the spring's tile to the top of the last column that never turns left.</summary>
    private void LayPath(float size)
    {
        var row = height - 1;
        var col = 0;
        bool fromTop = true, fromLeft = false, fromBottom = false;
        for (var cells = 0; ; cells++)
        {
            if (cells >= MaxPathCells)
            {
                Log.Error("Error colega");
                return;
            }
            var toRight = Rng.value < 0.5f && col < width - 1;
            var toUp = !toRight && !fromTop && Rng.value < 0.5f && row > 0;
            if (fromBottom)
            {
                toRight = true;
            }
            if (col == width - 1)
            {
                toRight = false;
                toUp = true;
            }
            else if (row == 0)
            {
                if (fromTop)
                {
                    toRight = true;
                }
                else
                {
                    toRight = Rng.value < 0.5f;
                }
                toUp = !toRight;
            }
            else if (row == height - 1 && col > 0)
            {
                toRight = fromBottom || Rng.value < 0.5f;
                toUp = false;
            }

            var template = GetPiecePrefabFromTo(fromLeft, fromTop, toRight, toUp);
            if (template != null)
            {
                Place(template, row, col, size);
            }
            pathCreated.Add(new pair(row, col));

            fromTop = fromLeft = fromBottom = false;
            if (toRight)
            {
                col += 1;
                fromLeft = true;
            }
            else if (toUp)
            {
                row += 1;
                fromBottom = true;
            }
            else
            {
                row -= 1;
                fromTop = true;
            }
            if (col == width - 1 && row == height)
            {
                return;
            }
            if (row < 0 || row >= height)
            {
                // Only the last column leaves the grid; anything else is a broken grid size.
                Log.Error("Error colega");
                return;
            }
        }
    }

    /// <summary>The first tile template open on both sides that the step into and out of a cell needs.</summary>
    public SceneObject? GetPiecePrefabFromTo(bool fromLeft, bool fromUp, bool toRight, bool toUp)
    {
        var fromBottom = !fromLeft && !fromUp;
        var toDown = !toRight && !toUp;
        (bool n, bool s, bool e, bool w)? need =
            !fromLeft && !toRight ? (true, true, false, false)
            : toRight && fromUp ? (true, false, true, false)
            : fromLeft && toDown ? (false, true, false, true)
            : fromLeft && toUp && !toRight ? (true, false, false, true)
            : toRight && fromBottom ? (false, true, true, false)
            : fromLeft && toRight ? (false, false, true, true)
            : null;
        if (need is { } k)
        {
            foreach (var t in piecePrefabs)
            {
                var p = t?.GetComponent<Piece>();
                if (p != null && (!k.n || p.n) && (!k.s || p.s) && (!k.e || p.e) && (!k.w || p.w))
                {
                    return t;
                }
            }
        }
        Log.Error("GetPieceFromTo didn't find a proper piece");
        return null;
    }

    private void FillRest(float size)
    {
        if (piecePrefabs.Count == 0)
        {
            return;
        }
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                if (grid[row, col] != null)
                {
                    continue;
                }
                var index = col == width - 1
                    ? (row == 0 ? 3 : 0)
                    : Rng.Range(0, piecePrefabs.Count);
                Place(piecePrefabs[Math.Min(index, piecePrefabs.Count - 1)], row, col, size);
            }
        }
    }

    private void Place(SceneObject template, int row, int col, float size)
    {
        var copy = Instantiate(template, piecesParent);
        copy.transform.localPosition = new Vector2(size * col, size * row);
        copy.SetActive(true);
        var p = copy.GetComponent<Piece>();
        if (p == null)
        {
            return;
        }
        p.row = row;
        p.col = col;
        grid[row, col] = p;
    }

    public void RandomizePieceRotations()
    {
        foreach (var p in grid)
        {
            p?.SetRandomRotation();
        }
    }

    // ---- the water ----

    public void CalculateConnections()
    {
        foreach (var p in grid)
        {
            if (p == null)
            {
                continue;
            }
            foreach (var m in p.connections)
            {
                m?.SetActive(false);
            }
            p.path?.SetActive(false);
            if (!showConnections)
            {
                continue;
            }
            var up = CanMove(p, Direction.up)
                || (p.n && p.row == height - 1 && (p.col == 0 || p.col == width - 1));
            p.connections[0]?.SetActive(up);
            p.connections[3]?.SetActive(CanMove(p, Direction.right));
        }
    }

    /// <summary>Traces the water from the spring's tile; when it ends in the oasis's tile, open to the top, the puzzle is solved.</summary>
    public void CalculateWin()
    {
        if (Trace() && canPlay)
        {
            Solved();
        }
    }

    /// <summary>
    /// Follows the water from the spring through tiles open towards each other, filling
    /// <see cref="traced"/> and starting the flow that shows it; true when it ends in the oasis.
    /// </summary>
    public bool Trace()
    {
        StopFlow();
        traced.Clear();
        foreach (var p in grid)
        {
            p?.path?.SetActive(false);
        }
        if (grid.Length == 0 || grid[height - 1, 0] is not { } current)
        {
            return false;
        }
        Array.Clear(visited);
        var reached = false;
        while (true)
        {
            visited[current.row, current.col] = true;
            if (current.row == height - 1 && current.col == 0 && !current.n)
            {
                break;
            }
            traced.Add(current);
            if (traced.Count >= MaxTraceTiles)
            {
                Log.Error("Dude man esto no va :(");
                break;
            }
            var next = NextTile(current);
            if (next == null)
            {
                reached = current.row == height - 1 && current.col == width - 1 && current.n;
                break;
            }
            current = next;
        }
        if (showPath && traced.Count > 0)
        {
            StartFlow();
        }
        return reached;
    }

    private Piece? NextTile(Piece p)
    {
        // Up before down before right before left.
        if (CanMove(p, Direction.up) && !visited[p.row + 1, p.col])
        {
            return grid[p.row + 1, p.col];
        }
        if (CanMove(p, Direction.down) && !visited[p.row - 1, p.col])
        {
            return grid[p.row - 1, p.col];
        }
        if (CanMove(p, Direction.right) && !visited[p.row, p.col + 1])
        {
            return grid[p.row, p.col + 1];
        }
        if (CanMove(p, Direction.left) && !visited[p.row, p.col - 1])
        {
            return grid[p.row, p.col - 1];
        }
        return null;
    }

    /// <summary>The water fills the traced tiles one after another, from the spring on; moved on every frame.</summary>
    private void Flow()
    {
        if (flowShown >= traced.Count)
        {
            return;
        }
        while (flowShown < traced.Count && flowClock >= flowShown * flowStep)
        {
            traced[flowShown++].path?.SetActive(true);
        }
        flowClock += Time.deltaTime;
    }

    private void StartFlow()
    {
        flowClock = 0;
        flowShown = 0;
        Flow();
    }

    private void StopFlow() => flowShown = int.MaxValue;

    private void Solved()
    {
        Log.Info("WIN!");
        Wallet.instance?.StarsExplosion(42);
        oasis?.AnimationState.SetAnimation(0, "up", false);
        oasis?.AnimationState.AddAnimation(0, "idle2", true, 0);
        hero?.AnimationState.SetAnimation(0, "Drizza_Happy", false);
        hero?.AnimationState.AddAnimation(0, "Drizza_Idle", true, 0);
        Main.Instance?.OnAnswerGoodLevel(this);
        ManagerSound.PlayEffect(waterSound);
        ManagerSound.PlayNarration(solvedNarration);
        canPlay = false;
        HideHand();
        Next();
        progressBar?.SetAmount(iterations > 0 ? (float)currentLevel / iterations : 1f);
    }

    // ---- taps and the hand ----

    /// <summary>A tap has turned a tile: its click, and the lesson is learnt.</summary>
    public void TileTurned(Piece p)
    {
        ManagerSound.PlayEffect(pipeSound);
        HideHand();
    }

    /// <summary>On a first game the hand taps the first tile of the path that does not yet point the right way.</summary>
    private void ShowHand()
    {
        if (handDone || hand == null || !canPlay)
        {
            return;
        }
        foreach (var cell in pathCreated)
        {
            var p = GetPiece(cell.row, cell.col);
            if (p != null && !p.AtHome)
            {
                hand.sceneObject.SetActive(true);
                hand.Click(p.transform.position);
                return;
            }
        }
    }

    private void HideHand()
    {
        if (handDone || hand == null)
        {
            return;
        }
        handDone = true;
        hand.routine?.Stop();
        hand.sceneObject.SetActive(false);
    }
}
