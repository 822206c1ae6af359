using System.Globalization;
using Skylorn.Engine;

/// <summary>
/// The parents' corner, an overlay merged over the screen it was opened on, only ever through the
/// parental gate: sound volumes, the daily play-time limit, the child's progress, comfort
/// switches and the data kept on this computer, one page each. Every change is saved at once.
/// </summary>
public sealed class ParentsCorner : Component
{
    public const string SceneName = "Parents";

    public static ParentsCorner? Current { get; private set; }

    public static bool IsOpen => Current is { isDestroyed: false };

    /// <summary>The pages, in the order of their tabs.</summary>
    public SceneObject[] pages = [];

    public Button[] tabs = [];

    /// <summary>Repaints what a page shows from the settings and the profile (the scene builder sets it).</summary>
    public Action? refresh;

    public int page { get; private set; }

    private bool closing;

    static ParentsCorner()
    {
        Runtime.ResetHooks += () => Current = null;
    }

    /// <summary>The way in: the gate first, the corner after a right answer.</summary>
    public static void OpenThroughGate()
    {
        if (IsOpen || ParentalControl.parentalControlOpened)
        {
            return;
        }
        Log.Info("Parents: the gate is asked");
        ParentalControl.solutionCallback = Open;
        ManagerScenes.LoadSceneAdditiveMerge(ParentalControl.SceneName);
    }

    private static void Open()
    {
        if (IsOpen)
        {
            return;
        }
        Log.Info("Parents: the corner opens");
        ManagerScenes.LoadSceneAdditiveMerge(SceneName);
    }

    protected override void Awake()
    {
        if (IsOpen && Current != this)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void Start() => Show(0);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !ParentalControl.TookBackKey)
        {
            Close();
        }
    }

    public void Show(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
        }
        for (var i = 0; i < tabs.Length; i++)
        {
            ParentsScene.SetFace(tabs[i], i == page ? "button_wide_green" : "button_wide_blue");
        }
        refresh?.Invoke();
    }

    public void Close()
    {
        if (closing)
        {
            return;
        }
        closing = true;
        ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
        Log.Info("Parents: the corner closes");
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>The interface text of <paramref name="key"/> in the profile's language (English when missing), with {0} and {1} filled in.</summary>
    public static string Text(string key, params object[] args)
    {
        var text = UiTexts.Get(key, ManagerUser.UserInfo.Language) ?? UiTexts.Get(key, "en") ?? key;
        for (var i = 0; i < args.Length; i++)
        {
            text = text.Replace("{" + i + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>Whole minutes, rounded down, of <paramref name="seconds"/>.</summary>
    public static int Minutes(float seconds) => (int)MathF.Floor(MathF.Max(0, seconds) / 60f);
}
