using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace RushHour;

/// <summary>
/// The sliding-vehicle puzzle: cars and trucks stand on a grid, each able to move along one axis, and
/// the child drags them out of the way until the red car can drive through the gate. A run of boards
/// makes the mission, with Solko cheering beside the board after each one.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "RushHour";
    public const string PlayerTag = "Player";

    public Hand? hand;
    public SceneObject? startLevel;
    public List<SceneObject> easyLevels = new();
    public List<SceneObject> mediumLevels = new();
    public List<SceneObject> hardLevels = new();
    public int diff;
    public int lastID;
    public SceneObject? activeLevel;
    public NewProgressBarUI? bar;
    public SceneObject? board;
    public Animator? anim;
    public bool newLevel;
    public SkeletonAnimation? solkoAnim;
    public List<Vector2> cells = new();
    public float carSpeed = 0.15f;
    public AudioClip?[] carSounds = [];
    public AudioClip? carLeave;

    // ---- the board's frame (scene data) ----

    /// <summary>The grid's corners in the world: what the vehicles may not leave (but the red car, through the gate).</summary>
    public Vector2 boardMin;
    public Vector2 boardMax;

    /// <summary>The vehicles of the board on screen.</summary>
    public readonly List<RushHourDrag> vehicles = new(8);

    /// <summary>Said when the red car is through the gate.</summary>
    public AudioClip? solvedNarration;

    /// <summary>Seconds the red car takes to drive off after it reaches the gate.</summary>
    public float driveOffSeconds = 0.9f;

    protected override void Awake()
    {
        Exit.cc = this;
        RushHourDrag.cc = this;
    }

    protected override void Start2()
    {
        diff = 0;
        if (firstTime && hand != null && startLevel != null)
        {
            hand.sceneObject.SetActive(true);
            Place(startLevel);
            var red = vehicles.Find(v => v.redCar != null);
            if (red != null)
            {
                var from = red.position + new Vector2(red.cellSize * 0.5f, 0);
                hand.HoldAndTravel(from, new Vector2(boardMax.X - red.cellSize, from.Y), 2f);
            }
        }
        else
        {
            if (hand != null)
            {
                Destroy(hand.sceneObject);
                hand = null;
            }
            NewLevel(diff);
        }
        anim = board?.GetComponent<Animator>();
    }

    protected override void Next2() => StartSequence(BetweenBoards());

    protected override void End2() => newLevel = true;

    protected override void Restart2() => Transition.Load(SceneName);

    // ---- boards ----

    private List<SceneObject> Levels(int d) => d == 3 ? hardLevels : d == 2 ? mediumLevels : easyLevels;

    public void NewLevel(int d)
    {
        var levels = Levels(d);
        if (levels.Count == 0)
        {
            Log.Error("RushHour: the scene has no boards");
            return;
        }
        var id = Rng.Range(0, levels.Count);
        // With one board the rule "never the same twice" cannot hold; drawing on would never end.
        while (id == lastID && levels.Count > 1)
        {
            id = Rng.Range(0, levels.Count);
        }
        lastID = id;
        Place(levels[id]);
    }

    public void Reset()
    {
        var levels = Levels(diff);
        if (levels.Count == 0)
        {
            return;
        }
        if (activeLevel != null)
        {
            Destroy(activeLevel);
        }
        Place(levels[Math.Clamp(lastID, 0, levels.Count - 1)]);
    }

    private void Place(SceneObject template)
    {
        activeLevel = Instantiate(template, board?.transform);
        activeLevel.SetActive(true);
        vehicles.Clear();
        foreach (var v in activeLevel.GetComponentsInChildren<RushHourDrag>())
        {
            vehicles.Add(v);
        }
    }

    /// <summary>The cell nearest the point; of equally near cells, the first listed.</summary>
    public Vector2 GetClosestCell(Vector2 pos)
    {
        var best = pos;
        var bestDistance = float.MaxValue;
        foreach (var c in cells)
        {
            var d = Vector2.DistanceSquared(c, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    public void StartCarSound()
    {
        if (carSounds.Length > 0)
        {
            ManagerSound.PlayEffect(carSounds[Rng.Range(0, carSounds.Length)]);
        }
    }

    // ---- solving ----

    /// <summary>The red car has reached the gate.</summary>
    public void LevelCompleted(RushHourDrag? red)
    {
        if (newLevel)
        {
            return;
        }
        Main.Instance?.OnAnswerGoodLevel(this);
        Wallet.instance?.StarsExplosion(50);
        ManagerSound.PlayNarration(solvedNarration);
        anim?.Play("Correct");
        if (hand != null)
        {
            hand.routine?.Stop();
            hand.sceneObject.SetActive(false);
        }
        newLevel = true;
        foreach (var v in vehicles)
        {
            v.isDragging = false;
        }
        if (red != null)
        {
            StartSequence(DriveOff(red));
        }
        Next();
        bar?.SetAmount(iterations > 0 ? (float)currentLevel / iterations : 1f);
    }

    private IEnumerator DriveOff(RushHourDrag red)
    {
        var from = red.position;
        var to = from + new Vector2(red.cellSize * 4f, 0);
        var t = 0f;
        while (t < driveOffSeconds && !red.isDestroyed)
        {
            var k = Mathx.Clamp01(t / driveOffSeconds);
            red.transform.position = Vector2.Lerp(from, to, k * k);
            t += Time.deltaTime;
            yield return null;
        }
    }

    private IEnumerator BetweenBoards()
    {
        solkoAnim?.AnimationState.SetAnimation(0, "Solko_Happy", false);
        solkoAnim?.AnimationState.AddAnimation(0, "Solko_Idle", true, 0);
        Main.Instance?.OnAnswerGoodLevel(this);
        ManagerSound.PlayEffect(carLeave);
        yield return new WaitSeconds(3f);
        if (activeLevel != null)
        {
            Destroy(activeLevel);
            activeLevel = null;
        }
        vehicles.Clear();
        NewLevel(diff);
        yield return new WaitSeconds(1f);
        newLevel = false;
    }
}
