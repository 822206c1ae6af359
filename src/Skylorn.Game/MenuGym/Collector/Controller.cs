using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Collector;

/// <summary>
/// The collector: drops fall from the clouds at random places and Drizza, dragged left and right,
/// catches them in her bucket. About one drop in four is a fake one that bursts with a poof, shakes
/// the screen and stuns her for a second; enough good drops win the game, which cannot be lost.
/// </summary>
public sealed class Controller : GymLevel
{
    public const string SceneName = "Collector";
    public const string TagPlayer = "Player";

    /// <summary>How long a fake drop stuns the catcher.</summary>
    public const float FreezeSeconds = 1f;

    /// <summary>One drop in this many is a fake one, on average.</summary>
    public const int FakeOneIn = 4;

    public float spawnCooldown = 1f;
    public SceneObject? dropTemplate;
    public SceneObject? fakeDropTemplate;
    public SceneObject? explosion;

    /// <summary>The drop's picture: its width keeps the drops inside the screen.</summary>
    public Sprite? drop;

    /// <summary>How far the catcher goes either side of the middle, in world units.</summary>
    public float marginX = 5.5f;

    /// <summary>The screen height (window pixels, y down) where drops are made: just above the top edge.</summary>
    public float marginY;

    /// <summary>The width in window pixels of the band drops fall in, from its left end.</summary>
    public float spawnBand;

    public SkeletonAnimation? collector;
    public Transform? catcher;
    public bool canMove;
    public AudioClip? explosionSFX;
    public AudioClip? splashSFX;
    public ParticleSystem? dropPS;

    /// <summary>What Drizza says the first time a fake drop catches her out.</summary>
    public AudioClip? fakeNarration;

    /// <summary>How many copies of each drop and of the poof are made when the scene loads.</summary>
    public int dropPoolSize = 10;
    public int explosionPoolSize = 4;
    public Transform? poolRoot;

    /// <summary>Drops made so far, and how many of them were fake.</summary>
    public int dropsMade;
    public int fakesMade;

    private Pool? goodPool;
    private Pool? fakePool;
    private Pool? explosionPool;
    private readonly ReusableWait spawnWait = new();
    private int freezes;
    private bool toldAboutFakes;

    static Controller()
    {
        Runtime.ResetHooks += () =>
        {
            Collector.cc = null;
            WaterDrop.cc = null;
        };
    }

    protected override void Awake()
    {
        base.Awake();
        Collector.cc = this;
        WaterDrop.cc = this;
        var root = poolRoot ?? new SceneObject("Pooled").transform;
        goodPool = MakePool(dropTemplate, root, dropPoolSize);
        fakePool = MakePool(fakeDropTemplate, root, dropPoolSize / 2);
        explosionPool = MakePool(explosion, root, explosionPoolSize);
    }

    private static Pool? MakePool(SceneObject? template, Transform root, int size)
    {
        if (template == null)
        {
            Log.Warning($"{SceneName}: a template is missing; that part of the game is left out");
            return null;
        }
        return new Pool(template, root, size);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Collector.cc == this)
        {
            Collector.cc = null;
            WaterDrop.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void OnCountdown()
    {
        var h = ShowHand();
        if (h != null && catcher != null)
        {
            // A finger on Drizza, dragging her across: the way to play.
            var from = catcher.position + new Vector2(0, 1f);
            h.HoldAndTravel(from, from + new Vector2(MathF.Min(5f, marginX), 0), 2f);
        }
    }

    protected override void Begin()
    {
        canMove = true;
        FitToScreen();
        StartSequence(DropSequence());
    }

    protected override void End2() => canMove = false;

    protected override void Restart2() => ManagerScenes.LoadScene(SceneName);

    /// <summary>The spawn band and the catcher's range, from the window as it is now.</summary>
    private void FitToScreen()
    {
        var cam = Camera.main;
        var dropPixels = DropPixels(cam);
        spawnBand = MathF.Max(0, Screen.width - dropPixels);
        // Made whole above the top edge, so a drop never pops into sight.
        marginY = -dropPixels;
        if (cam != null && catcher != null)
        {
            var room = cam.orthographicWidth - CollectorScene.CatcherHalfWidth;
            marginX = MathF.Max(0.5f, MathF.Min(marginX, room));
        }
    }

    private float DropPixels(Camera? cam)
    {
        if (drop == null || cam == null || cam.orthographicSize <= 0)
        {
            return 0;
        }
        return CollectorScene.DropSize.X * Screen.height / (2f * cam.orthographicSize);
    }

    private IEnumerator DropSequence()
    {
        while (currentLevel < iterations && !gameFinished)
        {
            SpawnDrop();
            yield return spawnWait.For(spawnCooldown);
        }
    }

    /// <summary>One drop at a random place of the band above the screen; about one in four is fake.</summary>
    public void SpawnDrop()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }
        var x = DropPixels(cam) / 2 + Rng.Range(0f, spawnBand);
        var fake = Rng.Range(0, FakeOneIn) == FakeOneIn - 1;
        SpawnDropAt(cam.ScreenToWorldPoint(new Vector2(x, marginY)), fake);
    }

    /// <summary>A drop put into play at a world point; null (logged by its pool) when none can be made.</summary>
    internal WaterDrop? SpawnDropAt(Vector2 at, bool fake)
    {
        var d = (fake ? fakePool : goodPool)?.Spawn<WaterDrop>(at);
        if (d != null)
        {
            dropsMade++;
            fakesMade += fake ? 1 : 0;
        }
        return d;
    }

    // ---- catching ----

    /// <summary>A drop touched the catcher.</summary>
    internal void Catch(WaterDrop d)
    {
        var at = d.transform.position;
        var fake = d.isFake;
        d.Release();
        if (gameFinished)
        {
            // Drops still falling after the win only splash.
            dropPS?.Emit(10, at);
            return;
        }
        if (canMove)
        {
            Log.Info("COLLECTING");
            if (fake)
            {
                ManagerSound.PlayEffect(explosionSFX);
                explosionPool?.Spawn<Puff>(at);
            }
            else
            {
                Collect();
            }
        }
        if (fake)
        {
            ShakeCamera();
            Answer(false);
            Freeze();
            if (!toldAboutFakes)
            {
                toldAboutFakes = true;
                ManagerSound.PlayNarration(fakeNarration);
            }
        }
        else
        {
            dropPS?.Emit(14, at);
            ManagerSound.PlayEffect(splashSFX);
        }
    }

    /// <summary>A good drop caught while the catcher can move: a step on the bar, and the last one wins.</summary>
    public void Collect()
    {
        if (!canMove)
        {
            return;
        }
        Answer(true);
        // Praise now and then: the base game speaks at every congratulations gap.
        AddScore(10);
        Next();
        ShowProgress();
    }

    /// <summary>The stun of a fake drop: the catcher flinches and stays put for a second.</summary>
    public void Freeze()
    {
        if (collector != null)
        {
            collector.AnimationState.SetAnimation(0, "hit", false);
            collector.AnimationState.AddAnimation(0, "idle", true, 0);
        }
        canMove = false;
        StartSequence(Unfreeze(++freezes));
    }

    // Only the latest stun frees the catcher: a second fake drop caught while stunned gives a full second again.
    private IEnumerator Unfreeze(int which)
    {
        yield return new WaitSeconds(FreezeSeconds);
        if (which == freezes && !gameFinished)
        {
            canMove = true;
        }
    }

    /// <summary>The first press of a game takes the hand away: the child has found the way.</summary>
    internal void OnCatcherTouched() => DestroyHand();
}
