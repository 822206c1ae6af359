/*
 * Runs the mission from the first maze to the win. Awake registers this controller for the builder
 * and the exit trigger; Start2 parses the levels, fixes the number of rounds and opens the first
 * maze. SelectLevel picks a level, has MazeCreator build it, puts the ball at the start and begins
 * the Recolocate glide. EndMaze calls FinishLab, which counts the maze and starts either NextMaze,
 * leading back to SelectLevel, or the win. conterMaze ties these together as both the count of
 * solved mazes and the current slot in mazeIndexUsed.
 */
using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Maze;

/// <summary>
/// The maze mission: the child pulls Kiro's snowball through an ice maze to the exit, where a
/// reindeer waits on its iceberg; each maze solved sends a reindeer to the row of those already
/// home and draws the next maze, never one already used in this mission. After the level's mazes
/// the mission is won.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Maze";
    public const string TagPlayer = "Player";

    public Hand? hand;
    public float velocityHand = 2f;
    public Vector2 ExtraDragHand = new(1.6f, 0);
    public Pair[] path = new Pair[2];
    public Transform? player;
    public Vector2 finishPos;
    public Transform? springTransform;
    public int conterMaze;
    public AudioClip? touchBall;
    public (string name, string text)[] levels = [];
    /// <summary>
    /// Slot i holds the index into playable, not into levels, of the maze played in round i; -1
    /// marks a round not yet played.
    /// </summary>
    public int[] mazeIndexUsed = [];
    public MazeCreator? mazeCreator;
    public Maze? maze;
    public float minSpringDistance = 0.1f;
    public float maxSpringDistance = 1.2f;
    public NewProgressBarUI? progressBar;
    public SceneObject? rainbowcorn;
    public Transform? iceberg;
    public Transform? kiro;
    public float recolocationMove = 0.8f;
    public SceneObject? startExitObj;
    public SceneObject? startObj;
    public SceneObject? exitObj;
    public SkeletonAnimation?[] renos = [];
    public SkeletonAnimation? kiroAnim;
    public SkeletonAnimation? reindeerAnim;

    // ---- what the scene adds around the rules ----

    /// <summary>The ball's own steering, on the ball.</summary>
    public SpringBall? ball;

    /// <summary>How far Kiro and the iceberg stand out from the maze's sides, and the row below it.</summary>
    public float sideGap = 1.5f;
    /// <summary>
    /// Measured down from the maze's bottom edge: a maze 5 cells high ends at -2.5, so the row
    /// stands at -3.5.
    /// </summary>
    public float rowGap = 1.0f;
    public float rowSpacing = 1.1f;

    /// <summary>The mazes that can be played: the level files that read as mazes.</summary>
    private readonly List<(string name, Maze maze)> playable = new();
    private int rounds;
    /// <summary>
    /// The running Recolocate, or null once it has finished, so that SelectLevel can stop one still
    /// under way.
    /// </summary>
    private Sequence? glide;

    protected override void Awake()
    {
        MazeCreator.controller = this;
        if (ball != null)
        {
            ball.firstTouch += DropHand;
        }
    }

    protected override void OnDestroy()
    {
        // A newer controller may already have registered itself; clearing the field then would cut
        // it off from the exit trigger.
        if (MazeCreator.controller == this)
        {
            MazeCreator.controller = null;
        }
    }

    protected override void Start2()
    {
        if (mazeCreator != null && mazeCreator.editing)
        {
            return;
        }
        var cam = Camera.main;
        // Tested before SelectLevel, because the glide then changes orthographicSize to suit the
        // maze. A 4:3 screen (1.33) counts as narrow here.
        if (rainbowcorn != null && Screen.aspect < 1.5f && cam != null && cam.orthographicSize > 7f)
        {
            rainbowcorn.SetActive(false);
        }
        ReadLevels();
        rounds = MazeRounds.Rounds(iterations, playable.Count);
        if (rounds < iterations)
        {
            Log.Warning($"Maze: only {playable.Count} good level files for {iterations} mazes; the mission ends after {rounds}");
        }
        mazeIndexUsed = new int[Math.Max(1, iterations)];
        // 0 is a real index into playable, so a fresh array of zeros would read as if the first
        // maze had been used.
        Array.Fill(mazeIndexUsed, -1);
        progressBar?.SetAmountInstant(0);
        if (rounds == 0)
        {
            Log.Error("Maze: no level file can be played; back to the map");
            Transition.Load(MissionMenu.SceneName);
            return;
        }
        SelectLevel();
        if (hand != null && firstTime && player != null)
        {
            // The hand traces from the player's place to 1.6 units right of it. This has to follow
            // SelectLevel, which puts the ball at the start.
            path[0] = new Pair(player.position);
            path[1] = new Pair(player.position + ExtraDragHand);
            hand.sceneObject.SetActive(true);
            hand.HoldAndTrace(path, velocityHand, 0);
        }
        else if (hand != null)
        {
            hand.sceneObject.SetActive(false);
        }
    }

    protected override void Update2()
    {
        if (mazeCreator != null && mazeCreator.editing)
        {
            return;
        }
        ball?.Steer();
        if (Input.GetKey(Key.Space) && player != null && player.sceneObject.activeSelf)
        {
            // Holding Space puts the ball on the exit. The activeSelf test leaves this out between
            // mazes, while the player is hidden.
            ball?.PlaceAt(finishPos);
        }
    }

    protected override void Restart2() => Transition.Load(SceneName);

    /// <summary>Parses every level file once; a file that is not a maze is named in the log and left out.</summary>
    private void ReadLevels()
    {
        playable.Clear();
        foreach (var level in levels)
        {
            var m = Maze.Parse(level.text, out var error);
            if (m == null)
            {
                Log.Error($"Maze level <{level.name}> skipped: {error}");
                continue;
            }
            playable.Add((level.name, m));
        }
    }

    /// <summary>
    /// Opens the maze for round conterMaze, which must be within mazeIndexUsed. With nothing to
    /// pick or no builder it leaves the present maze as it is.
    /// </summary>
    public void SelectLevel()
    {
        var index = MazeRounds.Pick(playable.Count, mazeIndexUsed, conterMaze);
        if (index < 0 || mazeCreator == null)
        {
            return;
        }
        mazeIndexUsed[conterMaze] = index;
        var (name, _) = playable[index];
        // The parsed maze in playable serves only to tell which files are good. LoadMaze parses
        // the text again, so the maze built is a separate object; the text is found by name, so
        // names must be unique.
        var text = Array.Find(levels, l => l.name == name).text;
        maze = mazeCreator.LoadMaze((name, text));
        if (maze == null)
        {
            return;
        }
        // Whole-number halves, the same shift MazeCreator uses to place the walls. Width 7 gives
        // 3, so columns run from -3 to 3; width 6 also gives 3, so they run from -3 to 2.
        int hw = maze.width / 2, hh = maze.height / 2;
        var start = new Vector2(maze.startX - hw, maze.startY - hh);
        var exit = new Vector2(maze.endX - hw, maze.endY - hh);
        finishPos = exit;
        ball?.PlaceAt(start);
        // Two glides at once would both write the positions of Kiro, the iceberg and the camera.
        glide?.Stop();
        glide = StartSequence(Recolocate(maze, start, exit));
    }

    /// <summary>The markers come; Kiro glides level with the start and the iceberg with the exit, the view fits the maze.</summary>
    private IEnumerator Recolocate(Maze m, Vector2 start, Vector2 exit)
    {
        if (startExitObj != null)
        {
            startObj = Instantiate(startExitObj, start);
            startObj.SetActive(true);
            exitObj = Instantiate(startExitObj, exit);
            exitObj.SetActive(true);
        }
        int hw = m.width / 2, hh = m.height / 2;
        var left = -0.5f - hw;
        var right = m.width - 0.5f - hw;
        var bottom = -0.5f - hh;
        // An even side is not centred on 0: width 6 spans -3.5 to 2.5, so its centre is -0.5,
        // while width 7 spans -3.5 to 3.5 and centres on 0.
        var centre = new Vector2((left + right) / 2, (bottom + m.height - 0.5f - hh) / 2);
        PlaceRow(centre.X, bottom - rowGap);
        var cam = Camera.main;
        var camFrom = cam?.transform.position ?? Vector2.Zero;
        var sizeFrom = cam?.orthographicSize ?? 3.75f;
        var camTo = new Vector2(centre.X, centre.Y - MazeScene.ViewDrop);
        var sizeTo = MazeScene.ViewSize(m.width, m.height, cam?.aspect ?? Screen.aspect);
        var kiroFrom = kiro?.position ?? Vector2.Zero;
        var icebergFrom = iceberg?.position ?? Vector2.Zero;
        // Level with the start and the exit, but never out of the picture.
        var top = camTo.Y + sizeTo;
        var low = camTo.Y - sizeTo;
        // Math.Clamp throws when its lower bound passes the upper one, so both clamps need sizeTo
        // to be at least 1.3.
        var kiroTo = new Vector2(left - sideGap, Math.Clamp(start.Y, low + 1.2f, top - 1.4f));
        var icebergTo = new Vector2(right + sideGap, Math.Clamp(exit.Y, low + 1.0f, top - 1.6f));
        var t = 0f;
        while (true)
        {
            // A duration of zero or less gives 1 at once, so everything is placed in the first
            // pass without dividing by zero.
            var f = recolocationMove > 0 ? Mathx.Clamp01(t / recolocationMove) : 1f;
            if (kiro != null)
            {
                // Only the height glides; the X jumps to its new side in the first pass.
                kiro.position = new Vector2(kiroTo.X, kiroFrom.Y + (kiroTo.Y - kiroFrom.Y) * f);
            }
            if (iceberg != null)
            {
                iceberg.position = new Vector2(icebergTo.X, icebergFrom.Y + (icebergTo.Y - icebergFrom.Y) * f);
            }
            if (cam != null && !cam.isDestroyed)
            {
                cam.transform.position = Vector2.Lerp(camFrom, camTo, f);
                cam.orthographicSize = sizeFrom + (sizeTo - sizeFrom) * f;
            }
            // Tested after the moves, so the last pass lands exactly on the targets.
            if (f >= 1f)
            {
                break;
            }
            yield return null;
            t += Time.deltaTime;
        }
        glide = null;
    }

    private void PlaceRow(float centreX, float y)
    {
        for (var i = 0; i < renos.Length; i++)
        {
            if (renos[i] != null)
            {
                // Centres the row: three reindeer stand at -1.1, 0 and 1.1 from centreX. An empty
                // slot keeps its gap, and hidden reindeer are placed too, since JoinRow takes this
                // position as its landing point.
                renos[i]!.transform.position = new Vector2(centreX + (i - (renos.Length - 1) / 2f) * rowSpacing, y);
            }
        }
    }

    private void DropHand()
    {
        if (hand != null)
        {
            Destroy(hand.sceneObject);
            hand = null;
        }
    }

    /// <summary>The ball reached the exit.</summary>
    public void FinishLab()
    {
        // Hiding the player below makes this test refuse further exit triggers until NextMaze
        // shows it again, so a maze counts once.
        if (player == null || !player.sceneObject.activeSelf || gameFinished)
        {
            return;
        }
        if (kiroAnim != null)
        {
            kiroAnim.AnimationState.SetAnimation(0, "Kiro_Happy", false);
            kiroAnim.AnimationState.AddAnimation(0, "Kiro_Idle", true, 0);
        }
        if (reindeerAnim != null)
        {
            var now = reindeerAnim.AnimationState.GetCurrent(0)?.Animation.Name;
            // A sitting reindeer has to stand up before it cheers. NextMaze sits it down again, so
            // later mazes take this branch.
            if (now is "Idle_sit" or "sit")
            {
                reindeerAnim.AnimationState.SetAnimation(0, "up", false);
                reindeerAnim.AnimationState.AddAnimation(0, "happy", false, 0);
            }
            else
            {
                reindeerAnim.AnimationState.SetAnimation(0, "happy", false);
            }
            reindeerAnim.AnimationState.AddAnimation(0, "idle", true, 0);
        }
        Answer(true);
        Wallet.instance?.StarsExplosion(42, player.position, true);
        // Praise: a spoken "well done" now and then, as every game gives.
        AddScore(congratsGap);
        player.sceneObject.SetActive(false);
        ball?.StopAnchor();
        conterMaze += 1;
        progressBar?.SetAmount(conterMaze / (float)rounds);
        // conterMaze is already raised, so the first solved maze frees renos[0]. With fewer
        // reindeer than rounds, the later mazes free none.
        if (conterMaze - 1 < renos.Length && renos[conterMaze - 1] is { } reno)
        {
            reno.sceneObject.SetActive(true);
            reno.AnimationState.SetAnimation(0, "idle", false);
            reno.AnimationState.AddAnimation(0, MazeScene.IdleSit, true, 0);
            StartSequence(JoinRow(reno.transform));
        }
        if (conterMaze < rounds)
        {
            StartSequence(NextMaze());
        }
        else
        {
            StartSequence(Routines.Do(1f, () => End(true)));
        }
    }

    /// <summary>A reindeer set free hops from the iceberg down to its place in the row.</summary>
    private IEnumerator JoinRow(Transform reno)
    {
        // Read before the hop moves the reindeer, while it still stands where PlaceRow put it.
        var to = reno.position;
        var from = reindeerAnim != null ? reindeerAnim.transform.position : to;
        for (var t = 0f; t < RowHop; t += Time.deltaTime)
        {
            var f = t / RowHop;
            // A straight line plus a sine arch: at 0.45 s, f is 0.5 and the reindeer is halfway
            // across, 1.2 above the line.
            reno.position = Vector2.Lerp(from, to, f) + new Vector2(0, 1.2f * MathF.Sin(MathF.PI * f));
            yield return null;
        }
        // The loop ends before f reaches 1, so the exact place is set here.
        reno.position = to;
    }

    /// <summary>Seconds of a freed reindeer's hop to the row.</summary>
    public const float RowHop = 0.9f;

    private IEnumerator NextMaze()
    {
        // Longer than RowHop, so the hop has landed before the next glide's PlaceRow moves the
        // row; a hop still running would pull its reindeer back to the old place.
        yield return new WaitSeconds(2.5f);
        // The old markers go before SelectLevel, whose glide overwrites both fields and would
        // leave them in the scene with nothing pointing to them.
        if (startObj != null)
        {
            Destroy(startObj);
        }
        if (exitObj != null)
        {
            Destroy(exitObj);
        }
        if (reindeerAnim != null)
        {
            reindeerAnim.AnimationState.SetAnimation(0, "Idle_sit", true);
        }
        SelectLevel();
        // Shown last, once the ball is at the new start; this also lets FinishLab accept the next
        // exit.
        player?.sceneObject.SetActive(true);
    }
}
