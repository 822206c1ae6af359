using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace NewRecycle;

/// <summary>
/// The river clean-up mission: after a countdown, plastic bags drop into the river one after
/// another and a fish rises towards each one. The child taps the bags out of the water before the
/// fish get there; each bag taken is a step on the bar and sends its fish away. A fish that reaches
/// a bag breaks one of the hearts, and when the last heart breaks the mission is lost.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "NewRecycle";

    /// <summary>A column of the river, whose children are the spots a bag can fall on.</summary>
    public struct PlacementBag
    {
        public Transform col;
        public bool colUsed;
    }

    public SceneObject? bagPrefab;
    public SceneObject? fishPrefab;
    public float verticalSpawnFish = -5f;
    public float spawnCD = 2.2f;
    public PlacementBag[] bagPositions = [];
    public int maxNumberOfBags = 3;
    public int currentBags;
    public float maxSpeed = 1.6f;
    public float minSpeed = 0.9f;
    public float scaleNear = 1f;
    public float scaleMed = 0.85f;
    public float scaleFar = 0.7f;
    public Func<float, float> curve = t => t;
    public NewProgressBarUI? bar;
    public int lives = 3;
    public Image[] hearts = [];
    public Sprite? heartBroken;
    public float countdownTimer = 3f;
    public Label? countdown;
    public AudioClip? countdownSFX;
    public AudioClip? countdownGoSFX;
    public AudioClip?[] waterDrops = [];
    public SceneObject? playButton;
    public Hand? hand;
    public bool handShown;

    // ---- what the scene adds around the rules ----

    /// <summary>Bags on their way down, not yet counted as in the water.</summary>
    public int falling;

    /// <summary>Seconds a bag takes to fall; the fish sets off as it lands.</summary>
    public const float FallSeconds = 1f;

    public bool started;

    /// <summary>The bag the first-time hand points at.</summary>
    private Bag? handBag;

    /// <summary>The splash where a bag lands.</summary>
    public ParticleSystem? splashPS;

    /// <summary>The fish in the river now.</summary>
    public readonly List<Fish> fishes = new();

    /// <summary>Bags dropped, taken and reached so far, for the tests and the benchmark.</summary>
    public int bagsDropped;
    public int fishArrived;

    static Controller()
    {
        Runtime.ResetHooks += () => Bag.cc = null;
    }

    protected override void Awake()
    {
        Bag.cc = this;
        Utils.ShuffleArray(bagPositions);
        for (var i = 0; i < bagPositions.Length; i++)
        {
            bagPositions[i].colUsed = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Bag.cc == this)
        {
            Bag.cc = null;
        }
    }

    protected override void Start2()
    {
        if (countdown != null)
        {
            countdown.sceneObject.SetActive(false);
        }
        bar?.SetAmountInstant(0);
        if (hearts.Length < lives)
        {
            Log.Warning($"{SceneName}: {lives} lives but {hearts.Length} hearts to show them; playing with {hearts.Length}");
            lives = hearts.Length;
        }
    }

    protected override void Restart2() => Transition.Load(SceneName);

    // ---- the start ----

    /// <summary>The play button: the countdown, then the bags.</summary>
    public void Countdown()
    {
        if (started)
        {
            return;
        }
        started = true;
        playButton?.SetActive(false);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        StartSequence(CountdownSequence());
    }

    public void Begin()
    {
        started = true;
        StartSequence(SpawnSequence());
    }

    private IEnumerator CountdownSequence()
    {
        countdown?.sceneObject.SetActive(true);
        while (countdownTimer > 0)
        {
            if (countdown != null)
            {
                countdown.text = ((int)MathF.Ceiling(countdownTimer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            ManagerSound.PlayEffect(countdownSFX);
            yield return new WaitSeconds(1f);
            countdownTimer -= 1;
        }
        ManagerSound.PlayEffect(countdownGoSFX);
        if (countdown != null)
        {
            countdown.text = "GO!";
        }
        yield return new WaitSeconds(1f);
        countdown?.sceneObject.SetActive(false);
        StartSequence(SpawnSequence());
    }

    // ---- bags ----

    private IEnumerator SpawnSequence()
    {
        while (!gameFinished && currentLevel < iterations)
        {
            if (currentBags + falling < maxNumberOfBags)
            {
                var spot = GetRandomWaterPos();
                if (spot != null)
                {
                    StartSequence(Fall(spot));
                }
                else
                {
                    Log.Info("Can't spawn");
                }
            }
            for (var t = 0f; t < spawnCD; t += Time.deltaTime)
            {
                yield return null;
            }
        }
    }

    public Transform? GetRandomWaterPos()
    {
        Utils.ShuffleArray(bagPositions);
        for (var i = 0; i < bagPositions.Length; i++)
        {
            if (bagPositions[i].colUsed || bagPositions[i].col == null || bagPositions[i].col.childCount == 0)
            {
                continue;
            }
            bagPositions[i].colUsed = true;
            var col = bagPositions[i].col;
            Log.Info("Array shuffled, returning: " + col.sceneObject.name);
            return col.GetChild(Rng.Range(0, col.childCount));
        }
        Log.Info("No space remaining to spawn bags");
        return null;
    }

    private IEnumerator Fall(Transform spot)
    {
        if (bagPrefab == null)
        {
            yield break;
        }
        var start = new Vector2(spot.position.X, 10f);
        var copy = SceneObject.Instantiate(bagPrefab, start, spot);
        copy.SetActive(true);
        var bag = copy.GetComponent<Bag>()!;
        bag.spot = spot;
        bagsDropped++;
        falling++;
        StartSequence(FishSequence(spot, bag));
        var end = spot.position;
        for (var t = 0f; t < FallSeconds; t += Time.deltaTime)
        {
            if (!bag.isDestroyed)
            {
                bag.transform.position = start + (end - start) * Mathx.Clamp01(curve(t));
            }
            yield return null;
        }
        if (!bag.isDestroyed && !bag.settled)
        {
            bag.transform.position = end;
        }
        if (!bag.isDestroyed && !bag.settled)
        {
            splashPS?.Emit(10, end + new Vector2(0, 0.3f));
        }
        if (waterDrops.Length > 0)
        {
            ManagerSound.PlayEffect(waterDrops[Rng.Range(0, waterDrops.Length)]);
        }
        if (!handShown && firstTime && !bag.settled)
        {
            hand = Hand.CreateWorld(null, "TutorialHand", sortingOrder: 1000, size: 1.5f);
        }
        // Until the first tap the hand points at a bag still there to take, not where a fish took one.
        if (hand != null && !hand.isDestroyed && !bag.settled && (handBag == null || handBag.isDestroyed || handBag.settled))
        {
            handBag = bag;
            hand.Click(end + new Vector2(0.1f, -0.1f));
        }
        handShown = true;
        falling--;
        // Counted even when already taken: the tap took one off, so the count stays true.
        currentBags += 1;
    }

    private IEnumerator FishSequence(Transform spot, Bag bag)
    {
        yield return new WaitSeconds(FallSeconds);
        // A bag already taken, or a game over, needs no fish.
        if (gameFinished || bag.isDestroyed || bag.settled || fishPrefab == null)
        {
            yield break;
        }
        var copy = SceneObject.Instantiate(fishPrefab, new Vector2(spot.position.X, verticalSpawnFish));
        copy.SetActive(true);
        var s = bag.transform.lossyScale;
        copy.transform.localScale = s;
        var fish = copy.GetComponent<Fish>()!;
        fish.speed = GetFishSpeed();
        fish.river = this;
        fishes.Add(fish);
        bag.fish = fish;
        if (s.X == scaleNear)
        {
            fish.SetOrder(4);
        }
        else if (s.X == scaleMed)
        {
            fish.SetOrder(3);
        }
        else if (s.X == scaleFar)
        {
            fish.SetOrder(1);
        }
    }

    public float GetFishSpeed()
    {
        return currentLevel >= iterations / 2
            ? Rng.Range(minSpeed, maxSpeed)
            : Rng.Range(minSpeed * 0.5f, maxSpeed * 0.5f);
    }

    /// <summary>The child tapped a bag before its fish arrived.</summary>
    internal void TakeBag(Bag bag, Vector2 at)
    {
        Main.Instance?.OnAnswerGoodLevel(this);
        Wallet.instance?.StarsExplosion(40, at, true);
        Log.Info("PICKING BAG MOUSE DOWN");
        UnUseBagColumn(bag.spot);
        bag.anim?.Play(Bag.DisappearState);
        if (bag.fish != null && !bag.fish.isDestroyed)
        {
            bag.fish.Escape();
            SceneObject.Destroy(bag.fish.sceneObject, 0.6f);
        }
        else
        {
            Log.Info("No fish attached to this plastic bag!!");
        }
        if (bag.col != null)
        {
            bag.col.enabled = false;
        }
        PickBag();
        SceneObject.Destroy(bag.sceneObject, 0.3f);
        if (hand != null && !hand.isDestroyed)
        {
            SceneObject.Destroy(hand.sceneObject);
        }
        hand = null;
    }

    /// <summary>A fish got to its bag first.</summary>
    internal void FishReachedBag(Bag bag)
    {
        fishArrived++;
        Main.Instance?.OnAnswerWrongLevel(this);
        Log.Info("Fish picked up a plastic bag!!!");
        bag.anim?.Play(Bag.DisappearState);
        if (bag.col != null)
        {
            bag.col.enabled = false;
        }
        RemoveHeart();
        if (bag.fish != null && !bag.fish.isDestroyed)
        {
            bag.fish.Ded();
        }
        UnUseBagColumn(bag.spot);
        SceneObject.Destroy(bag.sceneObject, 1f);
    }

    public void UnUseBagColumn(Transform? spot)
    {
        var column = spot?.parent;
        Log.Info("PARENT COLUMN IS: " + (column?.sceneObject.name ?? "none"));
        for (var i = 0; i < bagPositions.Length; i++)
        {
            if (column != null && bagPositions[i].col == column)
            {
                bagPositions[i].colUsed = false;
                currentBags -= 1;
            }
        }
    }

    public void PickBag()
    {
        // After the last bag the win is on its way; later taps change nothing.
        if (gameFinished || currentLevel >= iterations)
        {
            return;
        }
        Next();
        bar?.SetAmount(currentLevel / (float)iterations);
    }

    public void RemoveHeart()
    {
        if (gameFinished || currentLevel >= iterations || lives <= 0)
        {
            return;
        }
        var heart = lives - 1 < hearts.Length ? hearts[lives - 1] : null;
        if (heart != null)
        {
            heart.sprite = heartBroken;
        }
        lives -= 1;
        if (lives <= 0)
        {
            End(false);
        }
    }
}
