using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Helicopter;

/// <summary>
/// The helicopter flight: the boy keeps his place near the left edge while the sky streams past;
/// a finger held down lifts him and letting go lets him sink, coins burst into stars, and clouds
/// and rocks bump him back a little. After enough counted flight the end area comes in, and its
/// trigger starts the glide to a stop and the win. The flight cannot be lost.
/// </summary>
public sealed class Controller : ScrollLevel
{
    public const string SceneName = "Platformer";
    public const string TagPlayer = AreaProp.TagPlayer;
    public const string IdleAnimation = "idle";
    public const string HitAnimation = "hit";

    /// <summary>Seconds between two propeller puffs while the boy climbs.</summary>
    public const float WhirrEvery = 0.28f;

    public float timeHand = 0.1f;
    public AudioClip? bubble;
    public AudioClip? red;
    public AudioClip? alphaWater;
    public AudioClip?[] bubblesSounds = [];

    public float DurationToRest = 3f;


    public float boyScreenOffset = 3f;
    public float boyGravityScale = 1.5f;
    public float boyNormalForce = 1500f;
    public float boyTiltMax = 30f;
    public float ascendingVelocity = 5f;
    public Transform? boyTrans;
    public ParticleSystem? bubblesPropulsor;

    public float durationRespawn = 4f;
    public float incrementVelocity = 3f;
    public float posRespawnX = -16f;
    public float BackDistance = 10f;
    public int maxAlphaHits = 6;
    public float maxAlphaDelay = 0.2f;
    public float changeSpeedDuration = 1f;

    /// <summary>Said after a bump, the first few times, so the child learns what to fly around.</summary>
    public AudioClip? bumpNarration;
    public int bumpNarrations = 2;

    /// <summary>Where the hand taps on the sky (reference-screen point).</summary>
    public Vector2 handPoint = new(760, 430);

    /// <summary>The sky's layers, stopped when the glide ends.</summary>
    public ParallaxHelicopter[] layers = [];

    // ---- runtime ----

    public Body? boyRB;
    public Collider? boyCollider;
    public SkeletonAnimation? boyAnim;
    public bool boyInvencible;
    public bool respawning;
    public bool movementDistance;
    public bool pressed;
    public bool isRoutineRunning;
    public Sequence? speedRoutine;
    public Vector2 startLocalPos;

    /// <summary>The push is on: a finger is held and the boy can be steered.</summary>
    public bool pushing;

    /// <summary>Hits taken, and coins taken, in this flight.</summary>
    public int hits;
    public int coins;

    private float whirrClock;
    private int lastWhirr = -1;

    protected override void Awake()
    {
        if (boyTrans != null)
        {
            boyRB = boyTrans.sceneObject.GetComponent<Body>();
            boyCollider = boyTrans.sceneObject.GetComponentInChildren<Collider>();
            boyAnim = boyTrans.sceneObject.GetComponentInChildren<SkeletonAnimation>();
        }
        boyAnim?.AnimationState.SetAnimation(0, IdleAnimation, true);
        Area.controller = this;
        TopSkyCollider.controller = this;
        bubblesPropulsor?.Play();
    }

    protected override void OnDestroy()
    {
        if (Area.controller == this)
        {
            Area.controller = null;
            TopSkyCollider.controller = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        SetUpWorld();
        if (boyRB != null)
        {
            boyRB.gravityScale = 0;
            boyRB.velocity = Vector2.Zero;
        }
        SetCollider(false);
        pressed = respawning = false;
        boyInvencible = true;
        gameFinished = true;

        var cam = Camera.main;
        var left = cam != null ? cam.ScreenToWorldPoint(new Vector2(0, 0)).X : -6.67f;
        var right = cam != null ? cam.ScreenToWorldPoint(new Vector2(Screen.width, 0)).X : 6.67f;
        if (boyTrans != null)
        {
            boyTrans.localPosition = new Vector2(left + boyScreenOffset, boyTrans.localPosition.Y);
            startLocalPos = boyTrans.localPosition;
        }
        offScreenRight = right - left;

        StartSequence(Routines.Do(countdownTimer * 0.5f, LoadArea));
        StartSequence(Routines.Do(3f, () =>
        {
            boyInvencible = false;
            finished = false;
            currDuration = 0;
            gameFinished = false;
            lastWall = false;
        }));
    }

    protected override void Update2()
    {
        if (!movementEnabled)
        {
            return;
        }
        // A release the hidden touch area could not hear (during a bump's return) still ends the push.
        if (pressed && Input.pointers.Count == 0)
        {
            EndUp();
        }
        var dt = Time.deltaTime;
        if (movementDistance)
        {
            currDuration += dt;
        }
        if (!finished)
        {
            finished = currDuration >= TimeToEndStart;
        }
        if (boyTrans != null && boyRB != null)
        {
            var k = Mathx.Clamp01((ascendingVelocity + boyRB.velocity.Y) / 20f);
            boyTrans.localRotation = 2 * boyTiltMax * k - boyTiltMax;
        }
        MoveWorld(dt);
    }

    // The landing ends the flight: a hand never waved away goes with it.
    protected override void End2() => HideHand();

    // ---- the controls ----

    protected override void Begin()
    {
        if (hand != null && !hand.isDestroyed)
        {
            if (!firstTime)
            {
                HideHand();
            }
            else
            {
                hand.sceneObject.SetActive(true);
                hand.Pos(handPoint);
                hand.ClickStatic(timeHand > 0.3f ? timeHand : 0.6f);
            }
        }
        Start3();
        StartMove();
        Log.Warning("START (movement)");
    }

    /// <summary>The boy can be steered: controls, collider and gravity on.</summary>
    private void Start3()
    {
        movementEnabled = true;
        touchDetection?.SetActive(true);
        respawning = false;
        SetCollider(true);
        movementDistance = true;
        if (boyRB != null)
        {
            boyRB.gravityScale = boyGravityScale;
        }
        // A finger held all through a bump takes over again at once.
        pressed = false;
        if (Input.pointers.Count > 0)
        {
            StartUp();
        }
    }

    /// <summary>A finger comes down on the sky.</summary>
    public void StartUp()
    {
        if (lastWall || pressed || !movementEnabled)
        {
            return;
        }
        pressed = true;
        HideHand();
        if (boyRB != null && boyRB.velocity.Y < 0)
        {
            boyRB.velocity = new Vector2(boyRB.velocity.X, boyRB.velocity.Y * 0.5f);
        }
        pushing = true;
        whirrClock = WhirrEvery;
    }

    /// <summary>The last finger leaves the sky.</summary>
    public void EndUp()
    {
        pressed = false;
        pushing = false;
    }

    protected override void FixedUpdate()
    {
        if (boyRB == null || gameFinished)
        {
            return;
        }
        if (movementEnabled && !respawning && !lastWall)
        {
            // The boy keeps his place across the screen; only the world moves.
            boyRB.velocity = new Vector2(0, boyRB.velocity.Y);
        }
        if (!pushing || respawning)
        {
            return;
        }
        boyRB.AddForce(new Vector2(0, boyNormalForce * Time.fixedDeltaTime));
        whirrClock += Time.fixedDeltaTime;
        if (whirrClock >= WhirrEvery && bubblesSounds.Length > 0)
        {
            // A puff every few steps rather than every step: sixty a second would be a buzz.
            whirrClock = 0;
            var i = Rng.Range(0, bubblesSounds.Length);
            if (i == lastWhirr && bubblesSounds.Length > 1)
            {
                i = (i + 1) % bubblesSounds.Length;
            }
            lastWhirr = i;
            ManagerSound.PlayEffect(bubblesSounds[i]);
        }
    }

    // ---- the world's speed ----

    public void StartMove()
    {
        if (respawning)
        {
            return;
        }
        speedRoutine?.Stop();
        speedRoutine = StartSequence(ChangeSpeed(speed));
        bubblesPropulsor?.Play();
    }

    public void StopMove()
    {
        if (!respawning)
        {
            speedRoutine?.Stop();
            speedRoutine = StartSequence(ChangeSpeed(0));
        }
        bubblesPropulsor?.Stop();
    }

    private IEnumerator ChangeSpeed(float targetSpeed)
    {
        isRoutineRunning = true;
        var s0 = ParallaxHelicopter.speedScale;
        var target = targetSpeed != 0 ? 1f : 0f;
        var t = 0f;
        while (t < changeSpeedDuration)
        {
            // Time is counted only while the world moves at more than half its speed.
            movementDistance = ParallaxHelicopter.speedScale > 0.5f;
            ParallaxHelicopter.speedScale = s0 + (target - s0) * Mathx.Clamp01(t / changeSpeedDuration);
            t += Time.deltaTime;
            yield return null;
        }
        ParallaxHelicopter.speedScale = target;
        movementDistance = target > 0.5f && !respawning;
        isRoutineRunning = false;
    }

    // ---- what the props ask for ----

    public void Hit(Prop p, Vector2 pos)
    {
        p.Resolve();
        // The way on never waits for the blinking: a loading trigger always brings the next area.
        if (p.type == Prop.Type.Loading)
        {
            LoadArea();
            p.Hit();
            return;
        }
        if (boyInvencible || lastWall)
        {
            return;
        }
        switch (p.type)
        {
            case Prop.Type.Coin:
                HitCoin(pos);
                break;
            case Prop.Type.Enemy:
            case Prop.Type.Terrain:
                HitTerrain(p);
                break;
        }
        p.Hit();
    }

    private void HitCoin(Vector2 position)
    {
        coins++;
        Wallet.instance?.StarsExplosion(10, position, true);
        ManagerSound.PlayEffect(bubble);
    }

    protected override float NextAreaNotBefore() => (boyTrans?.position.X ?? 0f) + offScreenRight;

    protected override void LoadEndArea()
    {
        // Whatever a bump had under way gives way to the landing.
        StopAllSequences();
        speedRoutine = null;
        respawning = false;
        boyInvencible = true;
        pushing = pressed = false;
        touchDetection?.SetActive(false);
        if (boyRB != null)
        {
            boyRB.velocity = Vector2.Zero;
            boyRB.gravityScale = 0;
        }
        SetBoyAlpha(1f);
        StartSequence(Finish());
    }

    private IEnumerator Finish()
    {
        if (boyTrans == null)
        {
            yield break;
        }
        yield return ScrollGlide.ToStop(boyTrans);
        foreach (var layer in layers)
        {
            layer.StopParallax();
        }
        boyAnim?.AnimationState.SetAnimation(0, "Zarek_Happy", false);
        boyAnim?.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
        End(true);
    }

    // ---- a bump ----

    private void HitTerrain(Prop p)
    {
        hits++;
        ManagerSound.PlayEffect(red);
        if (hits <= bumpNarrations)
        {
            ManagerSound.PlayNarration(bumpNarration);
        }
        respawning = true;
        p.anim?.SetTrigger(Prop.CollisionTrigger);
        boyInvencible = true;
        var main = Main.Instance;
        var fade = Fade.Instance;
        if (main != null && fade != null)
        {
            fade.StartSequence(fade.Routine(main.wrongColorStart, main.wrongColor, Fade.Option.Standard, 0.05f, 0f, null, null, null));
        }
        boyAnim?.AnimationState.SetAnimation(0, HitAnimation, false);
        StopAllSequences();
        pushing = false;
        speedRoutine = StartSequence(ChangeSpeed(0));
        StartSequence(PullTo(p.transform.position));
        movementDistance = false;
        StartSequence(Routines.Do(durationRespawn, CheckpointReturn));
    }

    private IEnumerator PullTo(Vector2 prop)
    {
        if (boyRB == null || boyTrans == null)
        {
            yield break;
        }
        boyRB.gravityScale = 0;
        bubblesPropulsor?.Stop();
        isRoutineRunning = true;
        var t = 0f;
        while (t < durationRespawn)
        {
            boyRB.velocity = Vector2.Zero;
            var k = Mathx.Clamp01(t / durationRespawn);
            var at = boyTrans.position;
            boyTrans.position = new Vector2(at.X + (prop.X + 1 - at.X) * k, at.Y + (prop.Y - at.Y) * k);
            t += Time.deltaTime;
            yield return null;
        }
        isRoutineRunning = false;
    }

    private void CheckpointReturn()
    {
        touchDetection?.SetActive(false);
        bubblesPropulsor?.Stop();
        var v = durationRespawn > 0 ? BackDistance / durationRespawn * incrementVelocity : 0f;
        StartSequence(CarryBack(v));
        StartSequence(Routines.Do(2f, () =>
        {
            speedRoutine?.Stop();
            speedRoutine = StartSequence(ChangeSpeed(speed));
        }));
        StartSequence(Routines.Do(2.5f, () =>
        {
            boyAnim?.AnimationState.AddAnimation(0, IdleAnimation, true, 0);
            StartSequence(Blinks());
        }));
        StartSequence(Routines.Do(6.5f, Start3));
        bubblesPropulsor?.Play();
    }

    private IEnumerator CarryBack(float v)
    {
        if (boyTrans == null)
        {
            yield break;
        }
        // The world always goes back against its scroll, hit after hit, never on ahead.
        var d = new Vector2(speed < 0 ? 1f : -1f, 0f);
        var towards = new Vector2(posRespawnX, 0) - boyTrans.position;
        var db = towards.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(towards);
        var c0 = currDuration;
        var timer = 0f;
        while (timer < durationRespawn * 0.5f)
        {
            var dt = Time.deltaTime;
            var p = boyTrans.localPosition + db * v * 0.5f * dt;
            timer += dt;
            var x = Math.Clamp(p.X, MathF.Min(startLocalPos.X, 0), MathF.Max(startLocalPos.X, 0));
            var y = p.Y + (0 - p.Y) * Mathx.Clamp01(timer / (2 * durationRespawn));
            boyTrans.localPosition = new Vector2(x, y);
            currDuration = TakeBack(currDuration, c0, DurationToRest, MaxTimeDuration);
            transform.localPosition += d * v * dt;
            yield return null;
        }
        // A short carry may leave him ahead of his place: he drifts home before he can steer again.
        var home = MathF.Max(2f, v * 0.5f);
        while (boyTrans.localPosition.X > startLocalPos.X + 0.001f)
        {
            var p = boyTrans.localPosition;
            var x = MathF.Max(startLocalPos.X, p.X - home * Time.deltaTime);
            boyTrans.localPosition = new Vector2(x, p.Y * (1 - Mathx.Clamp01(Time.deltaTime)));
            yield return null;
        }
    }

    /// <summary>
    /// One frame's worth of counted time taken back: never more than <paramref name="most"/> below
    /// <paramref name="before"/>, never below 0, never above <paramref name="cap"/>. Time counted past
    /// the cap (the bar already full) comes down to it rather than making the bounds cross.
    /// </summary>
    public static float TakeBack(float current, float before, float most, float cap)
    {
        var floor = MathF.Max(0f, MathF.Min(before - most, cap));
        return Math.Clamp(current - 0.1f, floor, MathF.Max(floor, cap));
    }

    private IEnumerator Blinks()
    {
        for (var i = 0; i < maxAlphaHits; i++)
        {
            // Counted frame by frame: the blinks go on while the boy flies, and a wait made each time would cost every blink.
            SetBoyAlpha(0f);
            ManagerSound.PlayEffect(alphaWater);
            for (var t = 0f; t < maxAlphaDelay; t += Time.deltaTime)
            {
                yield return null;
            }
            SetBoyAlpha(1f);
            for (var t = 0f; t < maxAlphaDelay; t += Time.deltaTime)
            {
                yield return null;
            }
        }
        boyInvencible = false;
    }

    private void SetBoyAlpha(float a) => boyAnim?.Skeleton.SetColor(new Color(1, 1, 1, a));

    private void SetCollider(bool on)
    {
        if (boyCollider != null)
        {
            boyCollider.enabled = on;
        }
    }
}
