using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The mission map: every mission at the end of its path segment, and Orlan's panel, in which the
/// mentor tells about the mission tapped and whose play button starts it after the forced ad.
/// </summary>
public sealed class MissionMenu : Component
{
    public const string SceneName = "MissionsMenu";

    /// <summary>How long the panel takes to close; a tap on a mission meanwhile changes nothing.</summary>
    public const float HideTime = 0.4446667f;

    /// <summary>Orlan's panel; triggers "Show" and "Hide".</summary>
    public Animator? orlanAnim;

    /// <summary>The panel is open, or still closing.</summary>
    public bool orlanActive;

    public AudioClip? introMenu;
    public AudioClip? introMenu2;
    public AudioClip? audioBG;

    /// <summary>Orlan's narration for each mission, by the mission's index.</summary>
    public AudioClip?[] orlanAudios = [];

    /// <summary>The scene of the mission in the panel; empty while the panel is closed.</summary>
    public string nextLoad = "";

    /// <summary>Orlan in the panel: he talks while his narration plays.</summary>
    public SkeletonAnimation? orlan;

    /// <summary>The mission's name in the panel.</summary>
    public AutotranslatedRichText? panelTitle;

    /// <summary>The mission's picture in the panel, beside its name.</summary>
    public Image? panelIcon;

    /// <summary>Shown in the panel for a mission already won.</summary>
    public SceneObject? wonBadge;

    /// <summary>The play button's answer when the mission's scene is not in the game yet.</summary>
    public Wobble? playWobble;

    /// <summary>The missions on the map, in play order.</summary>
    public Mission[] missions = [];

    private ManagerSoundSource? orlanVoice;
    private bool starting;

    protected override void Awake()
    {
        Mission.mm = this;
        Main.Instance?.EnableStars(true);
    }

    protected override void OnDestroy()
    {
        if (Mission.mm == this)
        {
            Mission.mm = null;
        }
    }

    protected override void Start()
    {
        MenuAds.HideMoreAppsButton();
        Desplegable.Instance?.SetMode(DesplegableMode.BACK);
        var user = ManagerUser.UserInfo;
        if (user.FirstMission)
        {
            user.FirstMission = false;
            ManagerSound.PlayNarration(introMenu);
        }
        else
        {
            ManagerSound.PlayNarration(introMenu2);
        }
        ManagerSound.PlayBackground(audioBG);
    }

    protected override void Update()
    {
        // Developer keys: stars to try the shop with, and a way to spend them again.
        if (Developer.Enabled && Input.GetKeyDown(Key.Space))
        {
            Main.Instance?.Collect(1000);
        }
        if (Developer.Enabled && Input.GetKey(Key.Down))
        {
            Main.Instance?.Substract(100, 0.1f);
        }
        if (orlanActive && nextLoad.Length > 0 && Input.GetKeyDown(Key.Escape))
        {
            ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
            CloseOrlan();
        }
        if (orlan != null && orlanActive)
        {
            var talking = orlanVoice != null && !orlanVoice.isStopped && orlanVoice.isPlaying;
            orlan.AnimationName = talking ? "Orlan_Talk" : "Orlan_Idle";
        }
    }

    /// <summary>The first mission along the trail that has not been won yet and can be played, or null.</summary>
    public Mission? NextMission()
    {
        var won = ManagerUser.UserInfo.gamesCompleted;
        foreach (var m in missions)
        {
            if (m != null && !won.Contains(m.gameName) && Scenes.Exists(m.gameName))
            {
                return m;
            }
        }
        return null;
    }

    public void OpenOrlan(int index, string name)
    {
        if (orlanActive)
        {
            return;
        }
        orlanActive = true;
        if (orlanAnim != null)
        {
            orlanAnim.sceneObject.SetActive(true);
            orlanAnim.SetTrigger("Show");
        }
        orlanVoice = ManagerSound.PlayNarration(index >= 0 && index < orlanAudios.Length ? orlanAudios[index] : null);
        nextLoad = name;

        if (panelTitle != null)
        {
            panelTitle.translations = UiTexts.Translations(UiTexts.GameTitleKey(name));
            panelTitle.UpdateText();
        }
        wonBadge?.SetActive(ManagerUser.UserInfo.gamesCompleted.Contains(name));
        if (panelIcon != null)
        {
            panelIcon.sprite = GameCatalog.Icon(name);
        }
    }

    public void CloseOrlan()
    {
        if (!orlanActive || nextLoad.Length == 0)
        {
            return;
        }
        StartSequence(Hide());
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
        nextLoad = "";
    }

    private IEnumerator Hide()
    {
        orlanAnim?.SetTrigger("Hide");
        yield return new WaitSeconds(HideTime);
        orlanActive = false;
        orlanAnim?.sceneObject.SetActive(false);
    }

    public void Play()
    {
        if (starting || string.IsNullOrEmpty(nextLoad))
        {
            return;
        }
        if (!Scenes.Exists(nextLoad))
        {
            Log.Info($"Mission map: '{nextLoad}' is not built yet; staying on the map");
            playWobble?.Play();
            return;
        }
        starting = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        MenuAds.TriggerInterstitialWaterfall(StartMission);
    }

    private void StartMission()
    {
        if (isDestroyed)
        {
            return;
        }
        if (string.IsNullOrEmpty(nextLoad))
        {
            // The panel was closed while the ad showed.
            starting = false;
            return;
        }
        ManagerScenes.LoadScene(nextLoad);
    }
}
