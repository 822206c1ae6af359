using Quorvel;
using Skylorn.Engine;

namespace Runner;

/// <summary>
/// The runner: Zarek runs on the spot, and the child makes him faster by tapping the left and
/// the right button in turn. Each right alternation is a step: his run, the track and the sound of
/// his feet speed up, lightning grows round him and the bar moves on. The same side twice, or a
/// pause, slows him down and takes a step back. Enough steps win; the game cannot be lost.
/// </summary>
public sealed class Controller : GymLevel
{
    public const string SceneName = "Runner";

    /// <summary>A count the steps never reach: at it, stepping and slowing stop.</summary>
    public const int StepCap = 100;

    public bool leftRun;
    public bool canStart;
    public SkeletonAnimation? anim;
    public Floor? floor;
    public SkeletonAnimation? lightning;
    public float slowDown = 2f;
    public float slowTimer;
    public AudioClip? superflash;
    public AudioClip? electricitySlow;
    public AudioClip?[] sparks = [];
    public float zarrekTopSpeed = 10f;

    /// <summary>The running sound's loop; its pitch follows <see cref="runPitch"/>.</summary>
    public AudioPlayer? run;
    public float runSFXSpeed = 0.03f;

    /// <summary>The pitch the feet run at; at 0 (standing) they are silent.</summary>
    public float runPitch;

    public SceneObject? leftBut;
    public SceneObject? rightBut;

    /// <summary>Said the first time the child taps the wrong side, and the first time Zarek runs fast.</summary>
    public AudioClip? turnsNarration;
    public AudioClip? fastNarration;

    private ManagerSoundSource? buzz;
    private bool saidTurns;
    private bool saidFast;

    static Controller()
    {
        Runtime.ResetHooks += () => RunButton.cc = null;
    }

    protected override void Awake()
    {
        base.Awake();
        RunButton.cc = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (RunButton.cc == this)
        {
            RunButton.cc = null;
        }
    }

    /// <summary>Zarek's running speed: the time scale of his animation.</summary>
    public float speed => anim?.timeScale ?? 0f;

    protected override void Start2()
    {
        SetPitch(runPitch);
        run?.Play();
    }

    protected override void OnCountdown()
    {
        var h = ShowHand();
        if (h != null && leftBut != null && rightBut != null)
        {
            // Left, then over to the right: the way to run.
            h.ClickTravelClick(leftBut.transform.position, rightBut.transform.position, 0.2f);
        }
    }

    protected override void Begin() => canStart = true;

    protected override void Update2()
    {
        slowTimer += Time.deltaTime;
        if (slowTimer >= slowDown)
        {
            SlowDown();
            slowTimer = 0;
        }
        if (Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.Right))
        {
            Run(false);
        }
        if (Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.Left))
        {
            Run(true);
        }
    }

    protected override void Next2()
    {
        ManagerSound.PlayEffect(sparks.Length > 0 ? sparks[Rng.Range(0, sparks.Length)] : null);
        RunAnimation();
        if (anim != null && anim.timeScale < zarrekTopSpeed)
        {
            anim.timeScale += 0.1f;
        }
        if (floor != null && floor.timeScale < zarrekTopSpeed)
        {
            floor.timeScale += 0.25f;
        }
        if (runPitch < 2f)
        {
            SetPitch(runPitch + runSFXSpeed);
        }
        ShowProgress();
        LightningState();
    }

    protected override void End2()
    {
        if (run != null)
        {
            run.Stop();
            run.enabled = false;
        }
        StopBuzz();
        ManagerSound.PlayEffect(superflash);
    }

    protected override void Restart2() => ManagerScenes.LoadScene(SceneName);

    // ---- the two buttons ----

    /// <summary>A tap on a button: true for the left one.</summary>
    public void Run(bool isLeft)
    {
        if (gameFinished)
        {
            return;
        }
        DestroyHand();
        if (!canStart)
        {
            return;
        }
        slowTimer = 0;
        if (isLeft)
        {
            if (leftRun)
            {
                WrongSide();
                return;
            }
            leftRun = true;
        }
        else
        {
            if (!leftRun || currentLevel >= StepCap)
            {
                WrongSide();
                return;
            }
            leftRun = false;
        }
        Next();
        if (currentLevel >= iterations)
        {
            // The winning step ends the game without a round of its own: the bar still fills.
            ShowProgress();
        }
    }

    private void WrongSide()
    {
        SlowDown();
        if (!saidTurns)
        {
            saidTurns = true;
            ManagerSound.PlayNarration(turnsNarration);
        }
    }

    /// <summary>Slower, and a step back (never below none).</summary>
    public void SlowDown()
    {
        if (currentLevel == StepCap)
        {
            return;
        }
        if (currentLevel > 0)
        {
            currentLevel -= 1;
        }
        if (anim != null && anim.timeScale > 0.3f)
        {
            anim.timeScale -= 0.4f;
        }
        if (floor != null && floor.timeScale > 0.5f)
        {
            floor.timeScale -= 0.8f;
        }
        if (runPitch > 0)
        {
            SetPitch(MathF.Max(0, runPitch - 6 * runSFXSpeed));
        }
        ShowProgress();
        RunAnimation();
        LightningState();
    }

    /// <summary>"Fast" from a third of the top speed, "Slow" below it, "Idle" when he hardly moves.</summary>
    private void RunAnimation()
    {
        if (anim == null)
        {
            return;
        }
        var s = anim.timeScale;
        if (s <= 0.5f)
        {
            SetLoop(anim, "Idle");
            anim.timeScale = 0.5f;
            if (floor != null)
            {
                floor.timeScale = 0;
            }
            return;
        }
        var fast = s >= zarrekTopSpeed / 3f;
        SetLoop(anim, fast ? "Fast" : "Slow");
        if (fast && !saidFast)
        {
            saidFast = true;
            ManagerSound.PlayNarration(fastNarration);
        }
    }

    /// <summary>The lightning round Zarek grows with his speed.</summary>
    public void LightningState()
    {
        if (!canStart || lightning == null)
        {
            return;
        }
        var s = speed;
        if (s == 0)
        {
            lightning.AnimationState.SetEmptyAnimation(0, 0);
            ManagerSound.StopType(ManagerSound.TYPE_EFFECT, 0);
            return;
        }
        if (s <= 0.5f)
        {
            lightning.sceneObject.SetActive(false);
            // Hidden lightning does not hum on.
            StopBuzz();
            return;
        }
        lightning.sceneObject.SetActive(true);
        if (s < zarrekTopSpeed * 0.5f)
        {
            if (Playing(lightning) != "phase1")
            {
                lightning.AnimationState.SetAnimation(0, "phase1", true);
                StopBuzz();
                buzz = ManagerSound.PlaySound(electricitySlow, true, 1, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
            }
            return;
        }
        SetLoop(lightning, s < zarrekTopSpeed ? "phase2" : "idle");
    }

    private void StopBuzz()
    {
        if (buzz != null)
        {
            ManagerSound.StopSound(buzz);
            buzz = null;
        }
    }

    private void SetPitch(float p)
    {
        runPitch = p;
        if (run == null)
        {
            return;
        }
        // At a standstill the feet are quiet rather than a slow rumble.
        run.Volume = p > 0.05f ? ManagerSound.VOLUME_GLOBAL * ManagerSound.VOLUME_EFFECTS : 0f;
        run.Pitch = MathF.Max(0.05f, p);
    }

    /// <summary>Sets a looping animation unless it already plays, so a step never restarts the stride.</summary>
    private static void SetLoop(SkeletonAnimation a, string name)
    {
        if (Playing(a) != name)
        {
            a.AnimationState.SetAnimation(0, name, true);
        }
    }

    private static string? Playing(SkeletonAnimation a) => a.AnimationState.GetCurrent(0)?.Animation.Name;
}
