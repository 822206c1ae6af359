using Quorvel;
using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The maker's other apps inside the game: a full-screen banner of one of them, which the ad
/// manager shows in place of a missing ad, and the more-apps button of the main menu, which cycles
/// their icons and opens the panel that lists them. The listing comes from the address in the
/// setting "cross_promo_url" (none by default, so nothing leaves the machine unless a parent or a
/// packager sets one) and is fetched again every 10 s until it arrives; each picture is fetched
/// once and kept in the data folder. Every store link goes through the parental gate.
/// </summary>
public sealed class CrossPromoManager : Component, ICrossPromotion
{
    public const string UrlSetting = "cross_promo_url";

    /// <summary>This game's own entry in the listing, which is never promoted to itself.</summary>
    public const string OwnBundleId = "org.skylorn.kids";

    /// <summary>Seconds of game time before a failed listing download is tried again.</summary>
    public const float RetrySeconds = 10f;

    /// <summary>Real seconds a listing or picture may take to arrive.</summary>
    public const float RequestSeconds = 15f;

    public const string IconSuffix = "_icon";
    public const string BannerSuffix = "_banner";

    /// <summary>Set once the first app has been accepted.</summary>
    public static bool moreAppsReady;

    public bool useMoreAppsPanel = true;
    public string serverFileURI = "";

    /// <summary>Seconds each icon stays on the more-apps button.</summary>
    public float showTime = 2f;

    public SceneObject? appHolderTemplate;
    public SceneObject? moreAppsPanel;
    public SceneObject? appsButtonGameObject;
    public SceneObject? fullScreenBannerObject;

    /// <summary>The picture on the more-apps button.</summary>
    public Image? showImage;

    public Image? bannerImage;
    public Button? bannerButton;
    public ScrollView? panelScroll;

    public List<PrepackedBanner> PrepackedBanners = new();
    public GameApp? currentFullScreenBannerApp;
    public List<ButtonApp> appsButton = new();
    public List<GameApp> appsPanel = new();
    public List<int> bannerActiveIndexes = new();
    public bool isMoreAppsPanelOpen;
    public string persistencePath = "";
    public string language = "en";
    public CrossPromoGoal currentGoal;

    /// <summary>The panel's entries by app id, to put their titles in another language.</summary>
    private readonly Dictionary<string, Label> listingTitles = new(StringComparer.Ordinal);

    private Sequence? buttonCycle;
    private Sequence? preload;

    /// <summary>The icon the more-apps button shows now.</summary>
    public int shownIcon { get; private set; } = -1;

    static CrossPromoManager()
    {
        Runtime.ResetHooks += () => moreAppsReady = false;
    }

    public bool HasBannerApp => currentFullScreenBannerApp?.fullScreenBanner != null;

    bool ICrossPromotion.IsMoreAppsPanelOpen => isMoreAppsPanelOpen;

    public bool IsMoreAppsPanelOpen() => isMoreAppsPanelOpen;

    public bool IsCrossPromoReady() => moreAppsReady;

    protected override void Awake()
    {
        moreAppsPanel?.SetActive(false);
        appHolderTemplate?.SetActive(false);
        appsButtonGameObject?.SetActive(false);
        fullScreenBannerObject?.SetActive(false);
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Scenes.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        persistencePath = AppData.DataPath;
        if (string.IsNullOrWhiteSpace(serverFileURI))
        {
            serverFileURI = Settings.GetString(UrlSetting, "").Trim();
        }
        if (serverFileURI.Length == 0)
        {
            Log.Info($"Cross-promotion: no listing address (setting {UrlSetting}); nothing is fetched");
            return;
        }
        StartSequence(Run());
    }

    private IEnumerator Run()
    {
        yield return StartSequence(DownloadListing());
        PreloadNextFullScreenPromo();
    }

    protected override void Update()
    {
        if (Developer.Enabled && Input.GetKeyDown(Key.P))
        {
            ShowFullScreenBanner(CrossPromoGoal.None);
        }
    }

    // ---- the listing ----

    private IEnumerator DownloadListing()
    {
        while (true)
        {
            WebResult<string>? answer = null;
            var request = Web.GetText(serverFileURI, RequestSeconds, r => answer = r);
            while (!request.isDone)
            {
                yield return null;
            }
            List<GameApp>? apps = null;
            string? why = answer!.success ? null : answer.message;
            if (answer.success)
            {
                apps = CrossPromoListing.Parse(answer.value ?? "", OwnBundleId, useMoreAppsPanel, out why);
            }
            if (apps == null)
            {
                Log.Warning("Cross-promotion: " + why);
                Log.Warning("Error downloading panel apps, retrying in 10 seconds...");
                yield return new WaitSeconds(RetrySeconds);
                continue;
            }
            foreach (var app in apps)
            {
                if (useMoreAppsPanel && app.isIconActive)
                {
                    Sprite? icon = null;
                    yield return StartSequence(LoadPicture(app.id + IconSuffix, app.iconsrc, s => icon = s));
                    app.icon = icon;
                    // The button cycles only icons it has; an app without one is still listed.
                    if (icon != null)
                    {
                        appsButton.Add(new ButtonApp { id = app.id, sprite = icon });
                    }
                    SetupListing(app);
                }
                if (app.isBannerActive)
                {
                    bannerActiveIndexes.Add(appsPanel.Count);
                }
                appsPanel.Add(app);
                moreAppsReady = true;
            }
            Log.Info($"Cross-promotion: {appsPanel.Count} apps listed, {appsButton.Count} icons, {bannerActiveIndexes.Count} banners");
            yield return null;
            if (bannerActiveIndexes.Count > 0)
            {
                currentFullScreenBannerApp = appsPanel[bannerActiveIndexes[Rng.Range(0, bannerActiveIndexes.Count)]];
            }
            yield break;
        }
    }

    /// <summary>
    /// A picture from the cache when it is there, else downloaded and kept; <paramref name="done"/>
    /// gets null when neither gives a picture (logged: the app goes on without it).
    /// </summary>
    private IEnumerator LoadPicture(string name, string address, Action<Sprite?> done)
    {
        var cached = SaveUtils.Load(name);
        if (cached != null)
        {
            var texture = Web.DecodePicture(cached, name, out var error);
            if (texture != null)
            {
                done(Sprite.Create(texture, 100f, name));
                yield break;
            }
            Log.Warning($"Cross-promotion: the cached picture {name} is not a picture ({error}); it is fetched again");
            SaveUtils.Forget(name);
        }
        if (address.Length == 0)
        {
            Log.Warning($"Cross-promotion: {name} has no picture address; it is shown without it");
            done(null);
            yield break;
        }
        WebResult<Texture>? answer = null;
        var request = Web.GetTexture(address, RequestSeconds, r => answer = r);
        while (!request.isDone)
        {
            yield return null;
        }
        if (!answer!.success || answer.value == null)
        {
            Log.Warning($"Cross-promotion: the picture {name} could not be had ({answer.message}); it is left out");
            done(null);
            yield break;
        }
        SaveUtils.SaveImage(name, answer.bytes!);
        answer.value.name = name;
        done(Sprite.Create(answer.value, 100f, name));
    }

    /// <summary>Adds the app's entry to the panel: its icon, its title in the panel's language, and its store link behind the gate.</summary>
    private void SetupListing(GameApp app)
    {
        if (appHolderTemplate == null || app.appbundleid == OwnBundleId)
        {
            return;
        }
        appHolderTemplate.SetActive(true);
        var entry = SceneObject.Instantiate(appHolderTemplate, appHolderTemplate.transform.parent);
        appHolderTemplate.SetActive(false);
        entry.name = app.id;
        var n = listingTitles.Count;
        CrossPromoScene.PlaceListing(entry, n);
        if (panelScroll != null)
        {
            panelScroll.contentHeight = CrossPromoScene.ListHeight(n + 1);
        }
        var picture = entry.transform.Find("Icon")?.sceneObject.GetComponent<Image>();
        if (picture != null)
        {
            picture.sprite = app.icon;
            picture.sceneObject.SetActive(app.icon != null);
        }
        var title = entry.transform.Find("Title")?.sceneObject.GetComponent<Label>();
        if (title != null)
        {
            title.text = app.TitleIn(language);
            listingTitles[app.id] = title;
        }
        var button = entry.GetComponent<Button>();
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            var url = app.googleplayurl;
            button.onClick.AddListener(() => StoreLinks.OpenGuarded(url));
        }
    }

    public void SetLanguage(string lang)
    {
        if (string.IsNullOrEmpty(lang) || lang == language)
        {
            return;
        }
        language = lang;
        foreach (var app in appsPanel)
        {
            if (listingTitles.TryGetValue(app.id, out var label))
            {
                label.text = app.TitleIn(language);
            }
        }
    }

    // ---- the banner ----

    /// <summary>Picks the app whose banner shows next and gets its picture ready.</summary>
    public void PreloadNextFullScreenPromo()
    {
        var candidates = bannerActiveIndexes.FindAll(i => !appsPanel[i].bannerFailed);
        if (candidates.Count == 0)
        {
            return;
        }
        var app = appsPanel[candidates[Rng.Range(0, candidates.Count)]];
        currentFullScreenBannerApp = app;
        Log.Info("Loading next banner: " + app.id);
        if (app.fullScreenBanner != null)
        {
            return;
        }
        var prepacked = app.usePrecachedBanner ? PrepackedBanners.Find(b => b.id == app.id && b.sprite != null) : null;
        if (prepacked != null)
        {
            app.fullScreenBanner = prepacked.sprite;
            Log.Info("Banner pre-loaded! " + app.id);
            return;
        }
        preload?.Stop();
        preload = StartSequence(LoadPicture(app.id + BannerSuffix, app.bannersrc, sprite =>
        {
            if (sprite == null)
            {
                app.bannerFailed = true;
                PreloadNextFullScreenPromo();
                return;
            }
            app.fullScreenBanner = sprite;
            Log.Info("Banner pre-loaded! " + app.id);
        }));
    }

    public void ShowBanner(CrossPromoGoal goal) => ShowFullScreenBanner(goal);

    public void ShowFullScreenBanner(CrossPromoGoal goal)
    {
        Log.Warning("ShowBanner");
        currentGoal = goal;
        var app = currentFullScreenBannerApp;
        if (app?.fullScreenBanner != null && fullScreenBannerObject != null)
        {
            if (bannerImage != null)
            {
                bannerImage.sprite = app.fullScreenBanner;
            }
            if (bannerButton != null)
            {
                bannerButton.onClick.RemoveAllListeners();
                var url = app.googleplayurl;
                bannerButton.onClick.AddListener(() => StoreLinks.OpenGuarded(url));
            }
            fullScreenBannerObject.SetActive(true);
            Log.Info("Shown Full Banner: " + app.id);
        }
        else
        {
            Log.Warning("Banner app was null");
            // Whatever waited on the banner goes on without it.
            var forced = AdsManager.InterstitialCallback;
            AdsManager.InterstitialCallback = null;
            forced?.Invoke();
            if (goal == CrossPromoGoal.Rewarded)
            {
                AdsManager.OnRewardedFailOrClosed?.Invoke();
            }
        }
        PreloadNextFullScreenPromo();
    }

    /// <summary>The banner's close button: the request the banner stood in for goes on.</summary>
    public void CloseBanner()
    {
        if (fullScreenBannerObject == null || !fullScreenBannerObject.activeSelf)
        {
            return;
        }
        Log.Warning("CrossPromotion closed");
        fullScreenBannerObject.SetActive(false);
        AdsManager.OnCloseCrossPromotion(currentGoal);
    }

    public bool IsBannerShown => fullScreenBannerObject?.activeSelf ?? false;

    // ---- the more-apps button and panel ----

    public void ShowMoreAppsButton()
    {
        buttonCycle ??= StartSequence(CycleIcons());
        // The menu shows the button again after a change of language.
        Retranslate(appsButtonGameObject);
        if (appsButton.Count > 0)
        {
            appsButtonGameObject?.SetActive(true);
        }
        showButton = true;
    }

    public void HideMoreAppsButton()
    {
        showButton = false;
        appsButtonGameObject?.SetActive(false);
    }

    private bool showButton;

    private IEnumerator CycleIcons()
    {
        while (appsButton.Count == 0)
        {
            yield return null;
        }
        appsButtonGameObject?.SetActive(showButton);
        var i = 0;
        while (true)
        {
            i %= appsButton.Count;
            shownIcon = i;
            if (showImage != null)
            {
                showImage.sprite = appsButton[i].sprite;
            }
            // Counted here rather than waited on, so the cycle costs nothing frame after frame.
            for (var t = 0f; t < showTime; t += Time.deltaTime)
            {
                yield return null;
            }
            i++;
        }
    }

    public void OpenPanel()
    {
        if (moreAppsPanel == null)
        {
            return;
        }
        SetLanguage(ManagerUser.UserInfo.Language ?? "en");
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        moreAppsPanel.SetActive(true);
        Retranslate(moreAppsPanel);
        if (panelScroll != null)
        {
            panelScroll.scrollOffset = 0;
        }
        isMoreAppsPanelOpen = true;
    }

    public void ClosePanel()
    {
        if (moreAppsPanel == null || !isMoreAppsPanelOpen)
        {
            return;
        }
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        moreAppsPanel.SetActive(false);
        isMoreAppsPanelOpen = false;
    }

    private static void Retranslate(SceneObject? part)
    {
        if (part == null || !ManagerUser.READY)
        {
            return;
        }
        foreach (var label in part.GetComponentsInChildren<AutotranslatedRichText>(true))
        {
            label.UpdateText();
        }
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        // The button belongs to the main menu, which shows it again when it starts; a new screen never inherits the panel.
        if (mode != LoadMode.Single)
        {
            return;
        }
        HideMoreAppsButton();
        if (isMoreAppsPanelOpen)
        {
            moreAppsPanel?.SetActive(false);
            isMoreAppsPanelOpen = false;
        }
    }
}
