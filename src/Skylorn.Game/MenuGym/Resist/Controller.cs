using System.Numerics;
using Skylorn.Engine;

namespace Resist;

/// <summary>
/// Resist: Gustel is caught in a wind that pushes him toward the rock. The child turns the knob
/// around the oval track; each time it passes the mark Gustel blows back with a burst of wind, a
/// sound and a step on the bar. Enough turns win; the game cannot be lost.
/// </summary>
public sealed class Controller : GymLevel
{
    public const string SceneName = "Resist";
    public const string TagFinish = "Finish";

    /// <summary>How long a burst pushes Gustel back.</summary>
    public const float PushSeconds = 0.3f;

    public GustelResist? gustel;
    public SkeletonAnimation? gustelAnim;
    public AudioClip? windBoost;
    public bool canStart;
    public ParticleSystem? air1;
    public ParticleSystem? air2;
    public ParticleSystem? air3;

    /// <summary>The burst Gustel blows with each counted turn.</summary>
    public ParticleSystem? burst;

    public SliderForce? knob;
    public CircleDetector? detector;

    /// <summary>The points the hand traces round the track (world points), and the gesture built from them.</summary>
    public Transform[] path = [];
    public Pair[] handPath = [];

    /// <summary>Said at the first turn that blows the wind back.</summary>
    public AudioClip? firstPushNarration;

    private bool saidFirstPush;

    static Controller()
    {
        Runtime.ResetHooks += () =>
        {
            SliderForce.cc = null;
            CircleDetector.cc = null;
            GustelResist.cc = null;
        };
    }

    protected override void Awake()
    {
        base.Awake();
        SliderForce.cc = this;
        CircleDetector.cc = this;
        GustelResist.cc = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (SliderForce.cc == this)
        {
            SliderForce.cc = null;
            CircleDetector.cc = null;
            GustelResist.cc = null;
        }
    }

    // ---- the game's hooks ----

    protected override void Start2()
    {
        canStart = false;
        handPath = new Pair[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            handPath[i] = new Pair(path[i].position);
        }
    }

    protected override void OnCountdown()
    {
        var h = ShowHand();
        if (h != null && handPath.Length > 0)
        {
            // Holding the knob and taking it round the track.
            h.HoldAndTrace(handPath, HandSpeed, 0);
        }
    }

    /// <summary>The hand's speed round the track, in world units per second.</summary>
    public const float HandSpeed = 4f;

    protected override void Begin()
    {
        canStart = true;
        air1?.Play();
        air2?.Play();
        air3?.Play();
    }

    protected override void Next2() => ShowProgress();

    protected override void Restart2() => ManagerScenes.LoadScene(SceneName);

    /// <summary>One turn counted: Gustel blows back with a burst, and the bar moves on.</summary>
    public void AddResistForce()
    {
        DestroyHand();
        if (gustelAnim != null)
        {
            gustelAnim.AnimationState.SetAnimation(0, "Gustel_Air_Force", false);
            gustelAnim.AnimationState.AddAnimation(0, "Gustel_Air", true, 0);
        }
        ManagerSound.PlayEffect(windBoost);
        gustel?.PushBack(PushSeconds);
        if (gustel != null)
        {
            burst?.Emit(16, gustel.transform.position + new Vector2(0.7f, 0.9f));
        }
        if (!saidFirstPush)
        {
            saidFirstPush = true;
            ManagerSound.PlayNarration(firstPushNarration);
        }
        AddScore(10);
        Next();
        if (currentLevel >= iterations)
        {
            // The winning turn ends the game without a round of its own: the bar still fills.
            ShowProgress();
        }
    }
}
