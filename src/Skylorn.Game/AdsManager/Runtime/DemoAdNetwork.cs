using Quorvel;
using System.Collections;
using System.Globalization;
using Skylorn.Engine;

/// <summary>
/// The built-in demo network, behind both ad interfaces, with no network at all: an ad "loads" a
/// moment after it is asked for (or fails to, at the chosen rate), and shows as a full-screen card
/// of our own art with a countdown and a close button. A video pays only when it is watched to the
/// end; closing it early pays nothing. It lets a person, and the end-to-end runs, see every branch
/// of the ad waterfall in the window.
/// </summary>
public sealed class DemoAdNetwork : Component, IMediationAds, IKidSafeAds
{
    /// <summary>Real seconds an ad takes to load.</summary>
    public float loadSeconds = 1f;

    /// <summary>How long a card counts down: an interstitial closes itself then, a video has then been watched.</summary>
    public float interstitialSeconds = 3f;
    public float videoSeconds = 5f;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public float failRate;

    public const int CardOrder = CanvasOrder.Transition + 100;

    private readonly Random random = new(20270104);
    private readonly HashSet<int> kidSafeLoaded = new();
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private IMediationListener? mediation;
    private IKidSafeListener? kidSafe;
    private bool interstitialLoaded;
    private bool rewardedLoaded;
    private bool interstitialLoading;
    private bool rewardedLoading;

    /// <summary>The card on screen, or null.</summary>
    public DemoAdCard? card { get; private set; }

    public IReadOnlyDictionary<string, string> MetaData => metaData;

    // ---- mediation ----

    public void SetMetaData(string key, string value) => metaData[key] = value;

    public void Init(string appKey, IMediationListener listener, Action onInitialized, Action<string> onInitFailed)
    {
        mediation = listener;
        // Nothing to reach: the demo is ready on the next frame, as a real network answers later.
        StartSequence(Routines.Do(0f, onInitialized));
    }

    public bool IsInterstitialReady() => interstitialLoaded && card == null;

    public void LoadInterstitial()
    {
        if (interstitialLoaded || interstitialLoading)
        {
            return;
        }
        interstitialLoading = true;
        StartSequence(AfterLoad(ok =>
        {
            interstitialLoading = false;
            interstitialLoaded = ok;
            if (ok)
            {
                mediation?.OnInterstitialReady("demo interstitial");
            }
            else
            {
                mediation?.OnInterstitialLoadFailed("demo: no fill");
            }
        }));
    }

    public void ShowInterstitial()
    {
        if (!interstitialLoaded || card != null)
        {
            mediation?.OnInterstitialShowFailed("demo: nothing loaded");
            return;
        }
        interstitialLoaded = false;
        Show(interstitialSeconds, false, _ => mediation?.OnInterstitialClosed());
    }

    public bool IsRewardedVideoAvailable() => rewardedLoaded && card == null;

    public void LoadRewardedVideo()
    {
        if (rewardedLoaded || rewardedLoading)
        {
            return;
        }
        rewardedLoading = true;
        StartSequence(AfterLoad(ok =>
        {
            rewardedLoading = false;
            rewardedLoaded = ok;
            if (ok)
            {
                mediation?.OnRewardedAvailable("demo video");
            }
            else
            {
                mediation?.OnRewardedUnavailable();
            }
        }));
    }

    public void ShowRewardedVideo()
    {
        if (!rewardedLoaded || card != null)
        {
            mediation?.OnRewardedShowFailed("demo: nothing loaded");
            return;
        }
        rewardedLoaded = false;
        Show(videoSeconds, true, watched =>
        {
            if (watched)
            {
                mediation?.OnRewardedEarned();
            }
            mediation?.OnRewardedClosed();
        });
    }

    public void SetPaused(bool paused)
    {
    }

    // ---- kid-safe ----

    public void Init(bool logging, IKidSafeListener listener) => kidSafe = listener;

    public void Load(int placement) => StartSequence(AfterLoad(ok =>
    {
        if (ok)
        {
            kidSafeLoaded.Add(placement);
            kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.Loaded, "");
        }
        else
        {
            kidSafeLoaded.Remove(placement);
            kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.FailedToLoad, "demo: no fill");
        }
    }));

    public bool IsAvailable(int placement) => kidSafeLoaded.Contains(placement) && card == null;

    public void Play(int placement)
    {
        if (!kidSafeLoaded.Remove(placement) || card != null)
        {
            kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.FailedToShow, "demo: nothing loaded");
            return;
        }
        var video = placement == AdsSettings.Instance.KidSafeRewardedVideoID && placement != AdsSettings.Instance.KidSafeInterstitialID;
        kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.Shown, "");
        Show(video ? videoSeconds : interstitialSeconds, video, watched =>
        {
            if (watched)
            {
                kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.Ended, "");
            }
            kidSafe?.OnKidSafeEvent(placement, KidSafeEvent.Closed, "");
        });
    }

    // ---- loading and showing ----

    private IEnumerator AfterLoad(Action<bool> done)
    {
        yield return new WaitRealSeconds(loadSeconds);
        var ok = failRate <= 0 || random.NextDouble() >= failRate;
        done(ok);
    }

    private void Show(float seconds, bool video, Action<bool> closed)
    {
        AdsManager.AdsPrint($"Demo network: showing a {(video ? "video" : "card")} for {seconds.ToString(CultureInfo.InvariantCulture)} s");
        card = DemoAdCard.Build(transform, seconds, video, watched =>
        {
            card = null;
            closed(watched);
        });
    }
}

/// <summary>
/// The demo network's full-screen card: our own sky with Wimbo waving, a ring that counts down,
/// and a close button. It holds every tap while it shows.
/// </summary>
public sealed class DemoAdCard : Component
{
    public float seconds;
    public bool video;
    public Label? countdown;
    public SceneObject? check;
    public Action<bool>? closed;

    private float elapsed;
    private bool done;

    public bool watched => elapsed >= seconds;

    public static DemoAdCard Build(Transform parent, float seconds, bool video, Action<bool> closed)
    {
        var root = new SceneObject("DemoAd", parent);
        root.AddComponent<Canvas>(c => c.sortingOrder = DemoAdNetwork.CardOrder);
        var veil = new SceneObject("Veil", root.transform);
        veil.AddComponent<UiRect>().Stretch(-600, -600, -600, -600);
        veil.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.92f));
        MenuKit.Backdrop(root.transform, "Sky", "art/backgrounds/title").color = new Color(1, 1, 1, 0.9f);
        var layer = MenuKit.Layer(root.transform, "Card");
        MenuKit.Picture(layer.transform, "Panel", "art/ui/panel", 667, 390, 760, 470);
        MenuKit.Text(layer.transform, "Title", video ? "ads_demo_video" : "ads_demo_title", 667, 230, 640, 110, 48);
        MenuKit.Hero(layer.transform, "Wimbo", "DemoWimbo", 560, 590, 300, "Wimbo_Idle");
        MenuKit.Picture(layer.transform, "Ring", "art/ui/button_round_yellow", 800, 460, 170, 170);
        var count = MenuKit.Text(layer.transform, "Countdown", "ads_demo_title", 800, 452, 120, 100, 72, MenuKit.Ink, false);
        // A number, not a text of the tables.
        Component.Destroy(count.GetComponent<AutotranslatedRichText>());
        var check = MenuKit.Picture(layer.transform, "Watched", "art/ui/icon_check", 800, 452, 96, 96).sceneObject;
        var close = MenuKit.SpriteButton(layer.transform, "DemoAdClose", "button_round_red", "icon_close", 1015, 175, 104, 104, 66);
        var c = root.AddComponent<DemoAdCard>(d =>
        {
            d.seconds = seconds;
            d.video = video;
            d.countdown = count;
            d.check = check;
            d.closed = closed;
        });
        close.onClick.AddListener(c.Close);
        c.Refresh();
        return c;
    }

    protected override void Update()
    {
        if (done)
        {
            return;
        }
        elapsed += Time.unscaledDeltaTime;
        Refresh();
        // An interstitial leaves by itself; a video waits for the child to close it, watched.
        if (!video && watched)
        {
            Close();
        }
    }

    private void Refresh()
    {
        if (countdown != null)
        {
            var left = (int)MathF.Ceiling(MathF.Max(0, seconds - elapsed));
            countdown.text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        }
        check?.SetActive(watched);
    }

    /// <summary>The close button; before the end of a video it pays nothing.</summary>
    public void Close()
    {
        if (done)
        {
            return;
        }
        done = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        AdsManager.AdsPrint(video ? $"Demo network: video closed, watched to the end: {watched}" : "Demo network: card closed");
        SceneObject.Destroy(sceneObject);
        closed?.Invoke(watched);
    }
}
