using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace MazeCatch;

/// <summary>
/// The maze chase: Zarek's ball, pulled by the child's finger on a spring, rolls through a hedge
/// maze where blotviks run about dropping minerals. Touching a running blotvik catches it; touching
/// a mineral sends it flying into the bag. A maze is done when more than two blotviks are caught and
/// no mineral is left lying; after the level's mazes, none of them twice, the mission is won.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "MazeCatch";
    public const string TagPlayer = "Player";
    public const string TagEnemy = "Enemy";
    public const string TagRespawn = "Respawn";

    public Hand? hand;
    public SceneObject[] levels = [];
    public SceneObject? currLvl;
    public AudioClip? blotwigsHit;
    public AudioClip? coinPick;
    public AudioClip? coinBagSound;
    public Transform? player;
    public Transform? springTransform;
    public float minSpringDistance = 0.1f;
    public float maxSpringDistance = 1.2f;
    public MazeBlotwig[] blotviks = [];
    public float blotvikSpeed = 1.2f;
    public Vector2 blotvikSize = new(0.5f, 0.5f);
    public int colliderLayer = 1;
    public Sprite?[] minerals = [];
    public ParticleSystem? dieBlotvikPS;
    public int blotvikCount;
    public Animator? bagAnim;
    public Transform? coinParent;
    public SceneObject? coin;
    public Vector2 coinSpawnTime = new(3f, 6f);
    public float coinAnimTime = 0.8f;
    public float offsetY = 1.2f;
    public Func<float, float> movingCurve = static p => p;
    public Func<float, float> accelerar = static p => p * p;
    public int conterMaze;
    public int[] mazeIndexUsed = [];
    public NewProgressBarUI? progressBar;

    // ---- what the scene adds around the rules ----

    public SpringBall? ball;

    /// <summary>Zarek beside the maze, who cheers at each catch.</summary>
    public SkeletonAnimation? zarek;

    /// <summary>Minerals waiting to be dropped, so a drop makes nothing new.</summary>
    public Transform? coinPool;

    private int rounds;
    private bool finishing;
    private readonly List<Coin> lying = new();

    protected override void Awake()
    {
        MazeBlotwig.cc = this;
        Coin.cc = this;
        LevelCreator.cc = this;
        mazeIndexUsed = new int[Math.Max(1, iterations)];
        Array.Fill(mazeIndexUsed, -1);
        if (ball != null)
        {
            ball.firstTouch += DropHand;
        }
    }

    protected override void OnDestroy()
    {
        if (MazeBlotwig.cc == this)
        {
            MazeBlotwig.cc = null;
            Coin.cc = null;
            LevelCreator.cc = null;
        }
    }

    protected override void Start2()
    {
        rounds = MazeRounds.Rounds(iterations, levels.Length);
        progressBar?.SetAmountInstant(0);
        if (rounds == 0)
        {
            Log.Error("MazeCatch: there are no mazes to play; back to the map");
            Transition.Load(MissionMenu.SceneName);
            return;
        }
        SelectLevel();
    }

    protected override void Update2() => ball?.Steer();

    protected override void Restart2() => Transition.Load(SceneName);

    public void SelectLevel()
    {
        var index = MazeRounds.Pick(levels.Length, mazeIndexUsed, conterMaze);
        if (index < 0)
        {
            return;
        }
        mazeIndexUsed[conterMaze] = index;
        currLvl = Instantiate(levels[index]);
        currLvl.SetActive(true);
        finishing = false;
    }

    /// <summary>A level tells where the ball and the blotviks start; the blotviks set off.</summary>
    public void SetPositions(Vector2 playerPos, Vector2[] blotviksPos)
    {
        ball?.PlaceAt(playerPos);
        for (var i = 0; i < blotviks.Length; i++)
        {
            var b = blotviks[i];
            b.sceneObject.SetActive(false);
            if (i < blotviksPos.Length)
            {
                b.transform.position = blotviksPos[i];
                b.transform.localScale = Vector2.One;
                b.sceneObject.SetActive(true);
            }
        }
        if (hand != null && player != null)
        {
            hand.sceneObject.SetActive(firstTime);
            if (firstTime)
            {
                hand.HoldAndTravel(player.position, player.position + new Vector2(2, 0), 1);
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

    // ---- minerals ----

    /// <summary>A blotvik drops its mineral where it stands, from the pool when one is free.</summary>
    public void DropCoin(MazeBlotwig b)
    {
        if (coinParent == null || finishing)
        {
            return;
        }
        SceneObject o;
        if (coinPool != null && coinPool.childCount > 0)
        {
            o = coinPool.GetChild(coinPool.childCount - 1).sceneObject;
            o.transform.SetParent(coinParent);
        }
        else if (coin != null)
        {
            o = Instantiate(coin, coinParent);
        }
        else
        {
            return;
        }
        o.transform.position = b.transform.position;
        o.transform.localRotation = 0;
        var look = o.GetComponentInChildren<SpriteRenderer>();
        if (look != null && b.mineralSprite != null)
        {
            look.sprite = b.mineralSprite;
        }
        var c = o.GetComponent<Coin>()!;
        c.flying = false;
        o.GetComponent<BoxCollider>()!.enabled = true;
        o.SetActive(true);
        lying.Add(c);
    }

    public void CollectCoin(Coin c)
    {
        c.GetComponent<BoxCollider>()!.enabled = false;
        c.GetComponentInChildren<ParticleSystem>()?.Play();
        StartSequence(Fly(c));
    }

    /// <summary>Where a mineral's flight to the bag bends: above the way when the bag is lower, below it when higher.</summary>
    public static Vector2 Middle(Vector2 start, Vector2 end, float offsetY) =>
        new(start.X + (end.X - start.X) * 0.5f, end.Y < start.Y ? start.Y + offsetY : start.Y - offsetY);

    private IEnumerator Fly(Coin c)
    {
        var t = c.transform;
        // The picture grows and shrinks, not the coin: a collider that changes size is rebuilt.
        var look = t.childCount > 0 ? t.GetChild(0) : t;
        var endSize = look.localScale;
        var startSize = endSize * 1.25f;
        var start = t.position;
        var end = coinParent!.position;
        var middle = Middle(start, end, offsetY);
        var half = coinAnimTime / 2;
        for (var e = 0f; e < half; e += Time.deltaTime)
        {
            var p = e / half;
            var m = movingCurve(p);
            look.localScale = startSize + (endSize - startSize) * m;
            t.position = new Vector2(start.X + (middle.X - start.X) * Mathx.Clamp01(p), start.Y + (middle.Y - start.Y) * Mathx.Clamp01(m));
            yield return null;
        }
        for (var e = 0f; e < half; e += Time.deltaTime)
        {
            var p = e / half;
            t.position = new Vector2(middle.X + (end.X - middle.X) * Mathx.Clamp01(p), middle.Y + (end.Y - middle.Y) * Mathx.Clamp01(accelerar(p)));
            yield return null;
        }
        t.position = end;
        look.localScale = endSize;
        bagAnim?.Play("Collect");
        ManagerSound.PlayEffect(coinBagSound);
        var cam = Camera.main;
        if (cam != null)
        {
            Wallet.instance?.StarsExplosionUI(30, cam.WorldToScreenPoint(end));
        }
        lying.Remove(c);
        Recycle(c.sceneObject);
        CheckComplete();
    }

    private void Recycle(SceneObject o)
    {
        o.SetActive(false);
        if (coinPool != null)
        {
            o.transform.SetParent(coinPool);
        }
        else
        {
            Destroy(o);
        }
    }

    /// <summary>Minerals on the ground or on their way to the bag.</summary>
    public int coinsLeft => lying.Count;

    // ---- blotviks ----

    public void StartCatch(MazeBlotwig b) => StartSequence(CatchBlotvik(b));

    private IEnumerator CatchBlotvik(MazeBlotwig b)
    {
        ManagerSound.PlayEffect(blotwigsHit);
        dieBlotvikPS?.Emit(24, b.transform.position);
        zarek?.AnimationState.SetAnimation(0, "Zarek_Happy", false);
        zarek?.AnimationState.AddAnimation(0, "Zarek_Idle", true, 0);
        // The figure shrinks away, not the blotvik: its collider keeps its size.
        var figure = b.transform.childCount > 0 ? b.transform.GetChild(0) : b.transform;
        var scale = figure.localScale;
        for (var e = 0f; e < CatchShrink; e += Time.deltaTime)
        {
            figure.localScale = scale * (1f - e / CatchShrink);
            yield return null;
        }
        figure.localScale = scale;
        b.sceneObject.SetActive(false);
        blotvikCount += 1;
        CheckComplete();
    }

    /// <summary>Seconds a caught blotvik takes to shrink away.</summary>
    public const float CatchShrink = 0.25f;

    /// <summary>The level is done when more than two blotviks are caught and no mineral is left.</summary>
    public static bool IsComplete(int caught, int coinsLeft) => caught > 2 && coinsLeft == 0;

    private void CheckComplete()
    {
        if (!finishing && !gameFinished && IsComplete(blotvikCount, lying.Count))
        {
            FinishLab();
        }
    }

    public void FinishLab()
    {
        finishing = true;
        Answer(true);
        // Praise: a spoken "well done" now and then, as every game gives.
        AddScore(congratsGap);
        if (player != null)
        {
            Wallet.instance?.StarsExplosion(42, player.position, true);
            player.sceneObject.SetActive(false);
        }
        ball?.StopAnchor();
        blotvikCount = 0;
        conterMaze += 1;
        progressBar?.SetAmount(conterMaze / (float)rounds);
        // The blotviks still out go home with the maze.
        foreach (var b in blotviks)
        {
            b.sceneObject.SetActive(false);
        }
        if (conterMaze < rounds)
        {
            StartSequence(NextLevel());
        }
        else
        {
            StartSequence(Routines.Do(1f, () => End(true)));
        }
    }

    private IEnumerator NextLevel()
    {
        yield return new WaitSeconds(2.5f);
        if (currLvl != null)
        {
            Destroy(currLvl);
        }
        player?.sceneObject.SetActive(true);
        SelectLevel();
    }
}
