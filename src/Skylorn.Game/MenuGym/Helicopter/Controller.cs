using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace PlatformShapes;

/// <summary>
/// The platform shapes: Mistra floats at the left, rising while a finger is held and sinking when
/// it is lifted; a dispenser wanders about the right of the sky and shoots a shape each time it
/// stops. Every shape Mistra touches counts; after <see cref="Level.iterations"/> shapes she has
/// won. Missed shapes drift away and cost nothing.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Helicopter";
    public const string IdleAnimation = "idle";
    public const string PickAnimation = "idle2";
    public const string ShootAnimation = "shoot";

    public SceneObject[] shapes = [];
    public SceneObject? dispenser;
    public Transform? dispenserSpawn;
    public float dispenserTime = 2f;
    public float dispenserFreq = 2.6f;
    public float marginY = 5f;
    public Vector2 marginX = new(2.5f, 5.5f);
    public bool canMove = true;
    public SkeletonAnimation? mistra;
    public SkeletonAnimation? dispenserAnim;
    public AudioClip? shapeSpawnSFX;
    public ParticleSystem? mistraParticles;
    public float currgravity = 0.75f;
    public NewProgressBarUI? bar;
    public Hand? hand;
    public float timeHand = 0.6f;
    public bool counterFinish;
    public bool pressed;
    public bool started;
    public Body? boyRB;
    public float boyNormalForce = 900f;
    public float countdownTimer = 3f;
    public Label? countdown;
    public AudioClip? countdownSFX;
    public AudioClip? countdownGoSFX;
    public SceneObject? playButton;

    /// <summary>Where the hand shows the child to hold (reference-screen point).</summary>
    public Vector2 handPoint = new(760, 430);

    /// <summary>Copies of each shape template, made when the scene starts and shot again and again.</summary>
    public int copiesPerShape = 3;

    /// <summary>Shapes shot, and shapes Mistra touched.</summary>
    public int shots;
    public int picks;

    /// <summary>The push is on: a finger is held.</summary>
    public bool pushing;

    private List<Shape>[] pools = [];
    private bool countdownStarted;
    private bool pushWarned;

    protected override void Awake()
    {
        if (boyRB != null)
        {
            boyRB.gravityScale = 0;
        }
        Shape.cc = this;
        countdown?.sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Shape.cc == this)
        {
            Shape.cc = null;
        }
    }

    protected override void Start2()
    {
        if (boyRB != null)
        {
            boyRB.gravityScale = 0;
            boyRB.velocity = Vector2.Zero;
        }
        MakeShapes();
        bar?.SetAmountInstant(0);
    }

    protected override void End2()
    {
        canMove = false;
        pushing = pressed = false;
        if (hand != null)
        {
            SceneObject.Destroy(hand.sceneObject);
            hand = null;
        }
    }

    protected override void Restart2() => ManagerScenes.LoadScene(SceneName);

    // ---- the countdown and the start ----

    /// <summary>The play button.</summary>
    public void Countdown()
    {
        if (countdownStarted)
        {
            return;
        }
        countdownStarted = true;
        playButton?.SetActive(false);
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        StartSequence(global::Countdown.Run(countdown, countdownTimer, countdownSFX, countdownGoSFX, () =>
        {
            counterFinish = true;
            Begin();
        }));
    }

    public void Begin()
    {
        started = true;
        if (hand != null)
        {
            if (firstTime)
            {
                hand.sceneObject.SetActive(true);
                hand.Pos(handPoint);
                hand.ClickStatic(timeHand);
            }
            else
            {
                HideHand();
            }
        }
        if (boyRB != null)
        {
            boyRB.bodyType = BodyType.Dynamic;
            boyRB.gravityScale = currgravity;
        }
        dispenserAnim?.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        StartSequence(Dispense());
    }

    private void HideHand()
    {
        if (hand != null)
        {
            SceneObject.Destroy(hand.sceneObject);
            hand = null;
        }
    }

    // ---- the dispenser ----

    /// <summary>
    /// The dispenser's life: glide to a point of its band for a second, rest, shoot, and start again
    /// every <see cref="dispenserFreq"/> seconds. One sequence for the whole game, so the dispenser
    /// costs nothing from one move to the next.
    /// </summary>
    private IEnumerator Dispense()
    {
        // A move never starts before the last one has shot, so two never pull the dispenser at once.
        var lap = MathF.Max(dispenserFreq, dispenserTime + 0.2f);
        while (canMove && !gameFinished)
        {
            if (dispenser == null)
            {
                yield break;
            }
            var target = new Vector2(Rng.Range(marginX.X, marginX.Y), Rng.Range(0f, marginY));
            var start = dispenser.transform.localPosition;
            var t = 0f;
            for (; t < dispenserTime; t += Time.deltaTime)
            {
                dispenser.transform.localPosition = start + (target - start) * Mathx.Clamp01(t);
                yield return null;
            }
            dispenser.transform.localPosition = target;
            for (; t < dispenserTime + 0.2f; t += Time.deltaTime)
            {
                yield return null;
            }
            if (!canMove || gameFinished)
            {
                yield break;
            }
            SpawnShape();
            for (; t < lap; t += Time.deltaTime)
            {
                yield return null;
            }
        }
    }

    public void SpawnShape()
    {
        Log.Info("SpawningShape");
        if (pools.Length == 0)
        {
            return;
        }
        dispenserAnim?.AnimationState.SetAnimation(0, ShootAnimation, false);
        dispenserAnim?.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        ManagerSound.PlayEffect(shapeSpawnSFX);
        var pool = pools[Rng.Range(0, pools.Length)];
        Shape? shape = null;
        foreach (var s in pool)
        {
            if (!s.inPlay)
            {
                shape = s;
                break;
            }
        }
        if (shape == null)
        {
            Log.Warning($"{SceneName}: every copy of '{pool[0].name}' is on the screen; one more is made");
            shape = SceneObject.Instantiate(pool[0].sceneObject, pool[0].transform.parent).GetComponent<Shape>()!;
            shape.parking = pool[0].parking + new Vector2(0, -8f * pool.Count);
            pool.Add(shape);
        }
        shape.Launch(dispenserSpawn != null ? dispenserSpawn.position : dispenser?.transform.position ?? Vector2.Zero);
        shots++;
    }

    private void MakeShapes()
    {
        var list = new List<List<Shape>>();
        var root = new SceneObject("Shapes").transform;
        foreach (var template in shapes)
        {
            if (template.GetComponent<Shape>() == null)
            {
                Log.Warning($"{SceneName}: the shape template '{template.name}' has no shape; it is left out");
                continue;
            }
            var pool = new List<Shape>();
            for (var i = 0; i < Math.Max(1, copiesPerShape); i++)
            {
                var copy = SceneObject.Instantiate(template, root).GetComponent<Shape>()!;
                // Each copy waits on a spot of its own, so waiting copies never touch one another.
                copy.parking = new Vector2(-1000f - list.Count * 8f, -1000f - i * 8f);
                copy.Park();
                copy.Rehearse();
                pool.Add(copy);
            }
            list.Add(pool);
        }
        pools = list.ToArray();
        if (pools.Length == 0)
        {
            Log.Error($"{SceneName}: there are no shapes to shoot");
        }
    }

    // ---- what the shapes ask for ----

    public void PickShape()
    {
        if (gameFinished)
        {
            return;
        }
        picks++;
        Main.Instance?.OnAnswerGoodLevel(this);
        HideHand();
        mistra?.AnimationState.SetAnimation(0, PickAnimation, false);
        mistra?.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        Next();
        bar?.SetAmount(iterations > 0 ? (float)currentLevel / iterations : 1f);
    }

    // ---- the push ----

    public void StartUp()
    {
        if (!pushWarned)
        {
            pushWarned = true;
            Log.Warning("START");
        }
        if (!counterFinish || pressed || gameFinished)
        {
            return;
        }
        pressed = true;
        HideHand();
        mistraParticles?.Play();
        if (boyRB != null && boyRB.velocity.Y < 0)
        {
            boyRB.velocity = new Vector2(boyRB.velocity.X, Math.Clamp(boyRB.velocity.Y, -4.5f, -0.1f));
        }
        pushing = true;
    }

    public void EndUp()
    {
        if (!pushing && !pressed)
        {
            return;
        }
        mistraParticles?.Stop();
        Log.Info("EndUp");
        pressed = false;
        pushing = false;
    }

    protected override void Update2()
    {
        // A release the touch area did not hear (the finger left the window) still ends the push.
        if (pressed && Input.pointers.Count == 0)
        {
            EndUp();
        }
    }

    protected override void FixedUpdate()
    {
        if (boyRB == null || !started)
        {
            return;
        }
        // She floats up and down only; the sky does the rest.
        boyRB.velocity = new Vector2(0, boyRB.velocity.Y);
        if (pushing && !gameFinished)
        {
            boyRB.AddForce(new Vector2(0, boyNormalForce * Time.fixedDeltaTime));
        }
    }
}
