using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Lives as long as the game: counts the child's play time while the window is in use, and when
/// today's limit is reached ends the current game gently with the rest screen; the rest screen
/// gives way to the main menu on a new day or when a parent lifts the limit.
/// </summary>
public sealed class PlayTimeKeeper : Component
{
    /// <summary>Without a touch, click or mouse move for this long, the window is not in use and nothing is counted.</summary>
    public const float IdleSeconds = 300f;

    /// <summary>One frame counts for no more than this, so a stalled or suspended window is not play.</summary>
    public const float MaxFrameSeconds = 1f;

    private static PlayTimeKeeper? instance;

    private float idle;
    private Vector2 lastMouse;
    private bool sent;

    static PlayTimeKeeper()
    {
        Runtime.ResetHooks += () => instance = null;
    }

    /// <summary>Starts the keeper once; it survives every screen change.</summary>
    public static void Create()
    {
        if (instance != null && !instance.isDestroyed)
        {
            return;
        }
        var o = new SceneObject("PlayTimeKeeper");
        SceneObject.DontDestroyOnLoad(o);
        instance = o.AddComponent<PlayTimeKeeper>();
    }

    protected override void OnEnable()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Scenes.sceneLoaded -= OnSceneLoaded;

    // A screen change already allocates; the count is written there rather than in steady play.
    private static void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (PlayTime.Unsaved > 0)
        {
            PlayTime.Save();
        }
    }

    protected override void Update()
    {
        var scene = ManagerScenes.activeScene;
        var resting = scene == RestScreen.SceneName;
        if (Input.pressedThisFrame.Count > 0 || Input.pointerCount > 0 || Input.mousePosition != lastMouse)
        {
            idle = 0;
            lastMouse = Input.mousePosition;
        }
        else
        {
            idle += Time.unscaledDeltaTime;
        }
        // The grown-ups' own time in their corner and at the gate is not the child's play.
        var counting = !resting && idle < IdleSeconds && scene != SplashScene.Name && !ParentsCorner.IsOpen && !ParentalControl.parentalControlOpened;
        if (counting)
        {
            PlayTime.Add(MathF.Min(Time.unscaledDeltaTime, MaxFrameSeconds));
        }
        if (Transition.IsRunning || scene == SplashScene.Name)
        {
            return;
        }
        var reached = PlayTime.LimitReached;
        if (reached && !resting && !sent && !Finishing())
        {
            sent = true;
            Log.Info($"Play time: today's limit of {ParentsSettings.LimitMinutes} minutes is reached");
            PlayTime.Save();
            ParentsCorner.Current?.Close();
            ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
            ManagerSound.StopType(ManagerSound.TYPE_EFFECT);
            Transition.Load(RestScreen.SceneName);
        }
        else if (!reached && resting && !sent)
        {
            sent = true;
            Log.Info("Play time: the rest is over");
            Transition.Load(Menu.MainMenu.SceneName);
        }
        else if (reached == resting)
        {
            sent = false;
        }
    }

    /// <summary>A game that was just won keeps its finish screen (and the stars on it) before the rest.</summary>
    private static bool Finishing() =>
        SceneObject.FindFirst<FinishScreen>() != null || SceneObject.FindFirst<Level>() is { gameFinished: true, isDestroyed: false };

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            PlayTime.Save();
            instance = null;
        }
    }
}
