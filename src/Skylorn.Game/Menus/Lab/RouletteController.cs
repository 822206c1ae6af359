using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Roulette;

/// <summary>
/// The quiz roulette, over the lab: a wheel of the six heroes with one free spin a day and extra
/// spins for a watched video. The hero the wheel stops on asks a question (see
/// <see cref="QuestionController"/>); the countdown shows the time to the next free spin.
/// </summary>
public sealed class RouletteController : Component
{
    public const string SceneName = "Roulette";

    /// <summary>The open roulette, reached by its wheel, pointer and question panel.</summary>
    public static RouletteController? cc;

    public QuestionController? ccQuestions;
    public Animator? animRoulette;
    public AudioClip? spinRoulette;
    public AudioClip? choice;
    public AudioClip? bgAmbient;
    public AudioClip? quiz;
    public Color disableColor = new(0.6f, 0.6f, 0.65f, 1f);
    public Spin? spin;
    public Image? ADbutton;
    public Label? textAD;
    public Label? textSpin;
    public Label? textDaily;
    public SceneObject? watch;
    public SceneObject? dailyBar;

    /// <summary>The countdown bar's fill; its x scale is the part of the day left.</summary>
    public UiRect? mask;

    /// <summary>Makes the free-spin button tappable.</summary>
    public Button? spinCol;

    public float totalSeconds;
    public float barProgress;
    public bool canPlay;
    public bool infinite;
    public bool hasAD;

    /// <summary>Shows the free-spin button until the child has spun once.</summary>
    public Hand? hand;

    /// <summary>Where the hand taps, reference pixels.</summary>
    public Vector2 handTarget;

    private int shownSecond = -1;

    private static int closedOnFrame = -1;

    static RouletteController()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    /// <summary>The back key of this frame belongs to the roulette: the lab under it must not leave too.</summary>
    public static bool TookBackKey => cc != null || closedOnFrame == Time.frameCount;

    protected override void Awake() => cc = this;

    protected override void OnDestroy()
    {
        if (cc == this)
        {
            cc = null;
            closedOnFrame = Time.frameCount;
        }
    }

    protected override void Start()
    {
        totalSeconds = DailySpin.SecondsToMidnight(DailySpin.Now);
        ManagerSound.PlayBackground(bgAmbient);
        DropRoulette();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Exit();
            return;
        }
        totalSeconds -= Time.unscaledDeltaTime;
        if (totalSeconds <= 0)
        {
            // Midnight came while the roulette was open: a new day, a new free spin.
            totalSeconds = DailySpin.SecondsToMidnight(DailySpin.Now);
            if (spin == null || !spin.isRotating)
            {
                CheckSpin();
                CheckDaily();
            }
        }
        barProgress = totalSeconds / DailySpin.SecondsPerDay;
        if (mask != null)
        {
            mask.transform.localScale = new Vector2(barProgress, 1);
        }
        var second = (int)totalSeconds;
        if (textDaily != null && textDaily.sceneObject.activeInHierarchy && second != shownSecond)
        {
            shownSecond = second;
            textDaily.SetText(DailySpin.TimeLeft(totalSeconds));
            // A video may have finished loading since the wheel came in: the button lights up then.
            var ready = AdsManager.IsRewardedVideoReady();
            if (ready != hasAD && (spin == null || !spin.isRotating))
            {
                hasAD = ready;
                CheckDaily();
            }
        }
    }

    /// <summary>The wheel comes in: its narration, its animation, and whether a free or a video spin can be had.</summary>
    public void DropRoulette()
    {
        ManagerSound.PlayNarration(quiz);
        animRoulette?.sceneObject.SetActive(true);
        animRoulette?.Play("RouletteIn");
        CheckSpin();
        hasAD = AdsManager.IsRewardedVideoReady();
        StartSequence(Routines.Do(0.1f, CheckDaily));
        var main = Main.Instance;
        if (hand != null)
        {
            var show = canPlay && (main == null || !main.gamesHandNeeded.Contains(SceneName));
            hand.sceneObject.SetActive(show);
            if (show)
            {
                hand.Click(handTarget);
            }
        }
    }

    public void CheckSpin() => canPlay = DailySpin.CanPlay(ManagerUser.UserInfo.lastDayQuiz, DailySpin.Now, infinite);

    public void CheckDaily()
    {
        if (spinCol != null)
        {
            spinCol.interactable = canPlay;
        }
        dailyBar?.SetActive(!canPlay);
        watch?.SetActive(!canPlay);
        if (!canPlay)
        {
            shownSecond = -1;
        }
        Tint(spin?.spinBut, textSpin, canPlay ? Color.White : disableColor);
        Tint(ADbutton, textAD, canPlay || !hasAD ? disableColor : Color.White);
    }

    /// <summary>A spin for a rewarded video; without a video ready nothing happens.</summary>
    public void ADSpin()
    {
        if (!hasAD || spin == null || spin.isRotating)
        {
            return;
        }
        var wheel = spin;
        AdsManager.Instance.ShowRewardedVideo(() => wheel.SpinRoulette(), "RouletteController", () => Log.Info("Roulette: the video was not watched; no spin"));
    }

    public void Exit()
    {
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>The pointer passed onto a segment: a tick, and the hero it names.</summary>
    public void OnSegment(string heroName)
    {
        ManagerSound.PlayEffect(spinRoulette);
        if (ccQuestions != null)
        {
            ccQuestions.selection = HeroOf(heroName);
        }
    }

    public static Hero HeroOf(string segmentName) => segmentName switch
    {
        "Zarrek" => Hero.Zarrek,
        "Gustel" => Hero.Gustel,
        "Solko" => Hero.Solko,
        "Drizza" => Hero.Drizza,
        "Mistra" => Hero.Mistra,
        "Kiro" => Hero.Kiro,
        _ => Hero.NONE,
    };

    private static void Tint(Image? image, Label? label, Color c)
    {
        if (image != null)
        {
            image.color = c;
        }
        if (label != null)
        {
            label.color = c;
        }
    }
}

/// <summary>
/// The wheel. A spin turns it by <see cref="ammount"/> degrees a frame, slowing by a random bit
/// each frame from the second on; the pointer ticks on every segment it passes. Ten seconds
/// after the spin (and once the wheel has stopped) the lights blink, two seconds later the wheel
/// goes out and the question comes in.
/// </summary>
public sealed class Spin : Component
{
    public const float WaitAfterSpin = 10f;
    public const float WaitBeforeQuestion = 2f;

    /// <summary>The segments clockwise from the top, each named after its hero.</summary>
    public static readonly string[] Segments = { "Kiro", "Gustel", "Solko", "Drizza", "Mistra", "Zarrek" };

    public bool spin = true;
    public bool isRotating;
    public float ammount = 10f;
    public Image? spinBut;
    public Animator? thisAnim;
    public SkeletonAnimation? anim;
    public SceneObject? question;

    /// <summary>The part that turns.</summary>
    public Transform? wheel;

    private int segment = -1;

    /// <summary>How far the wheel has turned clockwise, degrees.</summary>
    public float turned { get; private set; }

    /// <summary>The segment under the pointer at the top when the wheel has turned <paramref name="clockwise"/> degrees.</summary>
    public static int SegmentAt(float clockwise)
    {
        var a = ((-clockwise % 360f) + 360f + 30f) % 360f;
        return (int)(a / 60f) % Segments.Length;
    }

    public void SpinRoulette()
    {
        if (isRotating)
        {
            return;
        }
        isRotating = true;
        anim?.AnimationState.SetAnimation(0, "rotate", true);
        ammount = 10f;
        StartSequence(Turning());
        StartSequence(Stopping());
        var user = ManagerUser.UserInfo;
        user.lastDayQuiz = DailySpin.Encode(DailySpin.Now);
        ManagerUser.DataSave();
        var main = Main.Instance;
        if (main != null && !main.gamesHandNeeded.Contains(RouletteController.SceneName))
        {
            main.gamesHandNeeded.Add(RouletteController.SceneName);
        }
        RouletteController.cc?.hand?.sceneObject.SetActive(false);
        Log.Info("Roulette: spin; lastDayQuiz " + user.lastDayQuiz);
    }

    private IEnumerator Turning()
    {
        spin = true;
        var c = RouletteController.cc;
        if (c?.spinCol != null)
        {
            c.spinCol.interactable = false;
        }
        while (ammount > 0)
        {
            Turn(ammount);
            if (!spin)
            {
                ammount -= Rng.Range(0.01f, 0.04f);
            }
            yield return null;
        }
        ManagerSound.PlayEffect(c?.choice);
    }

    private void Turn(float degrees)
    {
        turned = (turned + degrees) % 360f;
        if (wheel != null)
        {
            // The interface turns counter-clockwise for positive angles; the wheel turns clockwise.
            wheel.localRotation = -turned;
        }
        var now = SegmentAt(turned);
        if (now != segment)
        {
            segment = now;
            RouletteController.cc?.OnSegment(Segments[now]);
        }
    }

    private IEnumerator Stopping()
    {
        spin = false;
        yield return new WaitSeconds(WaitAfterSpin);
        while (ammount > 0)
        {
            yield return null;
        }
        anim?.AnimationState.SetAnimation(0, "onoff", true);
        isRotating = false;
        if (spinBut != null)
        {
            spinBut.color = Color.White;
        }
        yield return new WaitSeconds(WaitBeforeQuestion);
        thisAnim?.Play("RouletteOut");
        question?.SetActive(true);
        yield return new WaitSeconds(0.5f);
        thisAnim?.sceneObject.SetActive(false);
    }
}
