using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace Menu;

/// <summary>
/// The main menu: the heroes, who react when tapped, and the block of buttons that leads to the
/// mission map, the gym, the lab and the album. The first visit of a new profile is introduced by
/// Orlan, and the first visit after the splash shows a hint at the first button.
/// </summary>
public sealed class MainMenu : Component
{
    public const string SceneName = "Menu";

    /// <summary>From the splash's start until the menu first starts.</summary>
    public static bool gameStart;

    // The rest pose each hero goes back to after its reaction, by hero index.
    private static readonly (string reaction, string rest)[] Reactions =
    {
        ("Kiro_Happy", "Kiro_Idle"),
        ("Mistra_Happy", "Mistra_Idle"),
        ("Zarek_Happy", "Zarek_Idle"),
        ("Gustel_Ok", "Gustel_Idle"),
        ("Solko_Happy", "Solko_Idle"),
        ("Happy", "Idle"),
        ("action", "idle"),
        ("bad", "idle"),
    };

    public AudioClip? intro;
    public AudioClip? MenuBg;

    /// <summary>The block of sub-menu buttons that slides in and out.</summary>
    public UiRect? rect;

    public float buttAnimTime = 0.5f;
    public float initialButtY;

    /// <summary>The heroes, by hero index (Kiro 0 … Orlan 7).</summary>
    public SkeletonAnimation?[] animations = new SkeletonAnimation?[8];

    /// <summary>One narration per sub-menu button: missions, gym, lab, album.</summary>
    public AudioClip?[] buttonsClips = [];

    /// <summary>Shown only on the first visit after the splash.</summary>
    public SceneObject? mac;

    private bool leaving;

    static MainMenu()
    {
        Runtime.ResetHooks += () => gameStart = false;
    }

    /// <summary>The rest animation of a hero index, or null for an index that is no hero.</summary>
    public static string? RestAnimation(int index) => index >= 0 && index < Reactions.Length ? Reactions[index].rest : null;

    protected override void Awake() => JumpMenu.cc = this;

    protected override void OnDestroy()
    {
        if (JumpMenu.cc == this)
        {
            JumpMenu.cc = null;
        }
    }

    protected override void Start()
    {
        MenuAds.ShowMoreAppsButton();
        Main.Instance?.EnableStars(true);
        Desplegable.Instance?.SetMode(DesplegableMode.OPTIONS);
        var user = ManagerUser.UserInfo;
        Log.Info("FirstTime: " + user.FirstTime);
        if (user.FirstTime)
        {
            ManagerSound.PlayNarration(intro);
            user.FirstTime = false;
        }
        ManagerSound.PlayBackground(MenuBg);
        if (rect != null)
        {
            initialButtY = rect.anchoredPosition.Y;
        }
        StartSequence(Slide(true));
        if (gameStart)
        {
            mac?.SetActive(true);
            gameStart = false;
        }
    }

    /// <summary>Asked before the game closes on the back key.</summary>
    public QuitQuestion? quitQuestion;

    protected override void Update()
    {
        // The back key closes an open language menu, gate or panel of other apps first; on the bare
        // menu it asks whether to stop playing, and a second press answers "keep playing".
        if (!Input.GetKeyDown(Key.Escape) || Language.Current != null || ParentalControl.TookBackKey || AdsManager.Instance.IsMoreAppsPanelOpen())
        {
            return;
        }
        if (quitQuestion == null)
        {
            ManagerScenes.ExitGame();
        }
        else if (quitQuestion.IsOpen)
        {
            quitQuestion.Close();
        }
        else
        {
            quitQuestion.Open();
        }
    }

    /// <summary>Leaves for a sub-menu; false (logged) when that screen is not in the game yet, and the child stays.</summary>
    public bool LoadSubMenu(string sceneName)
    {
        if (leaving)
        {
            return true;
        }
        if (!Scenes.Exists(sceneName))
        {
            Log.Info($"Main menu: '{sceneName}' is not built yet; staying on the menu");
            return false;
        }
        leaving = true;
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        StartSequence(Slide(false));
        Transition.Load(sceneName);
        return true;
    }

    public void PlayAudio(int index)
    {
        if (index >= 0 && index < buttonsClips.Length)
        {
            ManagerSound.PlayNarration(buttonsClips[index]);
        }
    }

    public void JumpAnimation(int index)
    {
        if (index < 0 || index >= Reactions.Length || index >= animations.Length)
        {
            return;
        }
        var anim = animations[index];
        if (anim == null || anim.isDestroyed)
        {
            return;
        }
        var (reaction, rest) = Reactions[index];
        var state = anim.AnimationState;
        state.SetAnimation(0, reaction, false);
        state.AddAnimation(0, rest, false, 0);
        // Then on breathing in its idle, so a hero never stands frozen after a tap.
        state.AddAnimation(0, rest, true, 0);
    }

    private IEnumerator Slide(bool slideIn)
    {
        if (rect == null)
        {
            yield break;
        }
        var centre = OriginY();
        var from = slideIn ? rect.anchoredPosition.Y : centre;
        var to = slideIn ? centre : initialButtY;
        var t = 0f;
        while (t < buttAnimTime)
        {
            SetY(from + (to - from) * Mathx.Clamp01(t / buttAnimTime));
            yield return null;
            t += Time.deltaTime;
        }
        SetY(to);
    }

    private void SetY(float y)
    {
        if (rect != null)
        {
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
        }
    }

    /// <summary>Where the main camera shows the world's origin, as the block's anchored y.</summary>
    private static float OriginY()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return 0;
        }
        var reference = Screen.ScreenToReference(cam.WorldToScreenPoint(Vector2.Zero));
        return reference.Y - Screen.ReferenceHeight / 2f;
    }
}

/// <summary>A tappable hero of the main menu.</summary>
public sealed class JumpMenu : Component, IPointerDownHandler
{
    /// <summary>The menu, set when it wakes.</summary>
    public static MainMenu? cc;

    /// <summary>The hero, as in <see cref="MainMenu.animations"/>.</summary>
    public int index;

    public AudioClip? sound;

    /// <summary>The sound is a narration rather than an effect.</summary>
    public bool isOrlan;

    private ManagerSoundSource? speaking;

    static JumpMenu()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (isOrlan)
        {
            // Tapped again while still speaking: he finishes his line instead of queueing it again and again.
            if (speaking == null || speaking.isStopped)
            {
                speaking = ManagerSound.PlayNarration(sound);
            }
        }
        else
        {
            ManagerSound.PlayEffect(sound);
        }
        cc?.JumpAnimation(index);
    }
}
