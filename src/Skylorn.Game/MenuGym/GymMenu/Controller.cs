using Skylorn.Engine;

namespace GymMenu;

/// <summary>
/// The gym: six heroes, each in front of the button of its own quick game. A chosen game comes to
/// the front with its hero, who says what it is; a moment later the forced ad is asked for and the
/// game loads.
/// </summary>
public sealed class Controller : Component
{
    public const string SceneName = "MenuGym";

    /// <summary>The gym was visited in this run of the app.</summary>
    public static bool hasInGym;

    // The rest pose each hero goes back to after its reaction, by hero index.
    private static readonly (string reaction, string rest)[] Reactions =
    {
        ("Kiro_Happy", "Kiro_Idle"),
        ("Mistra_Happy", "Mistra_Idle"),
        ("Zarek_Happy", "Zarek_Idle"),
        ("Gustel_Ok", "Gustel_Idle"),
        ("Solko_Happy", "Solko_Idle"),
        ("Happy", "Idle"),
    };

    public AudioClip? bg;
    public AudioClip? fisrtNarration;
    public AudioClip? secondNarration;

    /// <summary>The heroes, by hero index (Kiro 0 … Drizza 5).</summary>
    public SkeletonAnimation?[] animations = new SkeletonAnimation?[6];

    /// <summary>The game buttons, by the same index.</summary>
    public Image?[] buttons = new Image?[6];

    /// <summary>One narration per game, by the same index.</summary>
    public AudioClip?[] audios = [];

    /// <summary>The scene of the chosen game; empty until one is chosen.</summary>
    public string nextLoad = "";

    /// <summary>Seconds between choosing a game and asking for the ad.</summary>
    public float timeAnim = 2f;

    public float time;
    public bool loading;

    /// <summary>The drawing order the next pair brought to the front gets.</summary>
    public int spriteOrder = 3;

    /// <summary>The drawing order each pair was last given (0: never brought forward).</summary>
    public int[] drawOrder = new int[6];

    static Controller()
    {
        Runtime.ResetHooks += () => hasInGym = false;
    }

    /// <summary>The rest animation of a hero index, or null for an index that is no gym hero.</summary>
    public static string? RestAnimation(int index) => index >= 0 && index < Reactions.Length ? Reactions[index].rest : null;

    protected override void Awake() => JumpAnims.cc = this;

    protected override void OnDestroy()
    {
        if (JumpAnims.cc == this)
        {
            JumpAnims.cc = null;
        }
    }

    protected override void Start()
    {
        Main.Instance?.EnableStars(false);
        MenuAds.HideMoreAppsButton();
        Desplegable.Instance?.SetMode(DesplegableMode.BACK);
        if (hasInGym)
        {
            ManagerSound.PlayNarration(secondNarration);
        }
        else
        {
            ManagerSound.PlayNarration(fisrtNarration);
            hasInGym = true;
        }
        ManagerSound.PlayBackground(bg);
    }

    protected override void Update()
    {
        if (!loading)
        {
            return;
        }
        if (time >= timeAnim)
        {
            // Asked once: the time jumps far back so this cannot come round again.
            time = -1000;
            MenuAds.TriggerInterstitialWaterfall(LoadNext);
        }
        time += Time.deltaTime;
    }

    private void LoadNext()
    {
        if (!isDestroyed)
        {
            ManagerScenes.LoadScene(nextLoad);
        }
    }

    /// <summary>Chooses a game; false (logged) when its scene is not in the game yet, and the child stays.</summary>
    public bool LoadGymGame(string sceneName)
    {
        if (loading)
        {
            return true;
        }
        if (!Scenes.Exists(sceneName))
        {
            Log.Info($"Gym: '{sceneName}' is not built yet; staying in the gym");
            return false;
        }
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        nextLoad = sceneName;
        loading = true;
        return true;
    }

    /// <summary>A game button: its pair comes forward and its hero says what the game is.</summary>
    public void ChooseGame(int index, string sceneName)
    {
        if (loading)
        {
            return;
        }
        if (!LoadGymGame(sceneName))
        {
            if (index >= 0 && index < buttons.Length)
            {
                buttons[index]?.GetComponent<Wobble>()?.Play();
            }
            return;
        }
        // The hero speaks now rather than after the gym's greeting.
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        ButtClicked(index);
        JumpAnimation(index);
    }

    /// <summary>Brings button and hero <paramref name="index"/> in front of every pair brought before.</summary>
    public void ButtClicked(int index)
    {
        if (index < 0 || index >= buttons.Length)
        {
            return;
        }
        // Interface elements draw in hierarchy order: the pair's station goes last, and in it the hero after its button.
        buttons[index]?.transform.parent?.SetAsLastSibling();
        if (index < animations.Length)
        {
            animations[index]?.transform.SetAsLastSibling();
        }
        if (index < drawOrder.Length)
        {
            drawOrder[index] = spriteOrder;
        }
        spriteOrder++;
    }

    public void JumpAnimation(int index)
    {
        if (!string.IsNullOrEmpty(nextLoad) && index >= 0 && index < audios.Length)
        {
            ManagerSound.PlayNarration(audios[index]);
        }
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
}

/// <summary>A tappable hero of the gym.</summary>
public sealed class JumpAnims : Component, IPointerDownHandler
{
    /// <summary>The gym, set when it wakes.</summary>
    public static Controller? cc;

    public int index;
    public AudioClip? sound;

    static JumpAnims()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        ManagerSound.PlayEffect(sound);
        cc?.JumpAnimation(index);
    }
}
