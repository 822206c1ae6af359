using Quorvel;
using Skylorn.Engine;

/// <summary>
/// The parental gate, an overlay merged into the screen it guards: the product of two numbers
/// from 1 to 8, typed on a digit pad. Only the exact answer runs the guarded action (after a
/// short pause, so the grown-up sees the answer taken); a wrong one brings a new question, and
/// closing runs nothing.
/// </summary>
public sealed class ParentalControl : Component
{
    public const string SceneName = "ParentalControl";

    /// <summary>Real seconds between a right answer and the action.</summary>
    public const float SolveDelay = 0.42f;

    /// <summary>Long enough for any product of the question and a slip of the finger.</summary>
    public const int MaxDigits = 3;

    /// <summary>What a right answer runs; the opener sets it.</summary>
    public static Action? solutionCallback;

    public static bool parentalControlOpened;

    private static int closedOnFrame = -1;

    /// <summary>The back key of this frame belongs to the gate: an overlay under it must not close too.</summary>
    public static bool TookBackKey => parentalControlOpened || closedOnFrame == Time.frameCount;

    public Label? firstNumb;
    public Label? secondNumb;
    public Label? awnser;
    public Operation op = new();
    public AudioClip? narration;
    public AudioClip? wrongSound;

    private bool solving;

    static ParentalControl()
    {
        Runtime.ResetHooks += () =>
        {
            solutionCallback = null;
            parentalControlOpened = false;
        };
    }

    protected override void Awake() => parentalControlOpened = true;

    protected override void OnDestroy() => parentalControlOpened = false;

    protected override void Start()
    {
        SetOperation();
        ManagerSound.PlayNarration(narration);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            CallbackClose();
        }
    }

    /// <summary>A new question: each factor from 1 to 8.</summary>
    public void SetOperation()
    {
        var a = Rng.Range(1, 9);
        var b = Rng.Range(1, 9);
        op = Operations.Multiplication(a, b);
        firstNumb?.SetText(op.x);
        secondNumb?.SetText(op.y);
    }

    public void CallbackNumber(int value)
    {
        if (solving || awnser == null || value is < 0 or > 9 || awnser.text.Length >= MaxDigits)
        {
            return;
        }
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        awnser.text += value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The typed text against the product's decimal text, exactly: "042" is not 42.</summary>
    public static bool IsRight(string typed, Operation op) => typed == op.z.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void CheckAwnser()
    {
        if (solving)
        {
            return;
        }
        if (IsRight(awnser?.text ?? "", op))
        {
            solving = true;
            Log.Info("Parental gate: right answer");
            ManagerSound.PlayEffect(Main.Instance?.goodAnswer);
            StartSequence(Routines.Do(SolveDelay, Solve));
            return;
        }
        Log.Info("Parental gate: wrong answer, a new question");
        ManagerSound.PlayEffect(wrongSound);
        SetOperation();
        ResetAwnser();
    }

    public void ResetAwnser()
    {
        if (awnser != null && !solving)
        {
            awnser.text = "";
        }
    }

    /// <summary>Closes the gate and runs nothing; the back key does the same.</summary>
    public void CallbackClose()
    {
        if (solving)
        {
            return;
        }
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        Close();
    }

    private void Solve()
    {
        var action = solutionCallback;
        solutionCallback = null;
        Close();
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Parental gate: the guarded action failed: " + e.Message);
        }
    }

    private void Close()
    {
        parentalControlOpened = false;
        closedOnFrame = Time.frameCount;
        SceneObject.Destroy(sceneObject);
    }
}

/// <summary>
/// A button whose address leaves the game: it opens the parental gate, and only a right answer
/// hands the address to the system's browser. Addresses must be https; anything else is refused
/// with a log line.
/// </summary>
public sealed class UrlButton : Component
{
    /// <summary>The setting naming the maker's site; the privacy page lies under it.</summary>
    public const string SiteSetting = "maker_site";

    /// <summary>The project's own page: no real company's.</summary>
    public const string DefaultSite = "https://skylorn.example";

    public const string PrivacyPath = "/privacy-policy/";

    public string url = "";

    /// <summary>The maker's site from the settings when it is a plain https address, else the project's default.</summary>
    public static string Site
    {
        get
        {
            var site = Settings.GetString(SiteSetting, DefaultSite).Trim().TrimEnd('/');
            if (site != DefaultSite && Safe(site) == null)
            {
                Log.Warning($"The setting {SiteSetting} '{site}' is not a plain https address; {DefaultSite} is used");
                return DefaultSite;
            }
            return site;
        }
    }

    public static string PrivacyPolicyUrl => Site + PrivacyPath;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(url))
        {
            url = PrivacyPolicyUrl;
        }
        var button = GetComponent<Button>() ?? sceneObject.AddComponent<Button>();
        button.onClick.AddListener(ButtonCallback);
    }

    public void ButtonCallback() => OpenGuarded(url);

    /// <summary>
    /// The only way an address leaves the game: the gate first, the browser after a right answer.
    /// An address that is not https (or carries a user name) is refused and no gate opens.
    /// </summary>
    public static void OpenGuarded(string address)
    {
        var safe = Safe(address);
        if (safe == null)
        {
            Log.Warning($"Not opening '{address}': only plain https addresses leave the game");
            return;
        }
        if (ParentalControl.parentalControlOpened)
        {
            return;
        }
        ParentalControl.solutionCallback = () => Platform.OpenUrl(safe);
        ManagerScenes.LoadSceneAdditiveMerge(ParentalControl.SceneName);
    }

    /// <summary>The address as it will be opened, or null unless it is an absolute https address with a host and no user name.</summary>
    public static string? Safe(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return null;
        }
        return uri.AbsoluteUri;
    }
}

/// <summary>The privacy-policy button, where a parent looks for it: the maker's page behind the gate.</summary>
public sealed class PrivacyPolicy : Component
{
    public void OpenPrivacyLink() => UrlButton.OpenGuarded(UrlButton.PrivacyPolicyUrl);
}

/// <summary>Builds the privacy-policy button into a menu a parent opens.</summary>
public static class PrivacyPolicyButton
{
    public static Button Add(Transform parent, float x, float y)
    {
        var button = MenuKit.SpriteButton(parent, "PrivacyPolicy", "button_wide_blue", null, x, y, 300, 80, 0);
        var label = MenuKit.Text(button.transform, "Label", "privacy_policy", 150, 36, 270, 50, 30);
        label.raycastTarget = true;
        var link = button.sceneObject.AddComponent<PrivacyPolicy>();
        button.onClick.AddListener(link.OpenPrivacyLink);
        return button;
    }
}
