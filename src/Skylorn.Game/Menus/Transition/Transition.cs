using System.Collections;
using System.Globalization;
using Skylorn.Engine;

/// <summary>
/// The screen change: a cover fades in over the screen, the next scene loads behind it in single
/// mode, and the cover fades out again. It counts real time, so a game left paused (time scale 0)
/// cannot freeze the change of screen.
/// </summary>
public sealed class Transition : Component
{
    public const string SceneName = "Transition";

    public Image? image;

    /// <summary>Shown with the cover, at the cover's strength.</summary>
    public Image? loadingSign;
    public float fadeTime = 0.42f;

    /// <summary>The scene the next transition loads.</summary>
    public static string sceneToLoad = "Menu";

    private static bool running;

    /// <summary>
    /// A game played again through a transition finds the counter as its last play left it: no game
    /// decides about the counter itself, so without this a replay would lose it.
    /// </summary>
    private static bool starsBackAfterReplay;

    static Transition()
    {
        Runtime.ResetHooks += () =>
        {
            running = false;
            starsBackAfterReplay = false;
            sceneToLoad = "Menu";
        };
    }

    /// <summary>A transition is on screen; another request waits for nothing and is dropped.</summary>
    public static bool IsRunning => running;

    public static void Load(string scene)
    {
        if (running)
        {
            // A second tap during a change would load twice and fade twice.
            Log.Warning($"Transition: already changing to '{sceneToLoad}', '{scene}' is ignored");
            return;
        }
        var op = ManagerScenes.LoadSceneAdditive(SceneName);
        starsBackAfterReplay = scene == ManagerScenes.activeScene && (Main.Instance?.StarsShown ?? false);
        Main.Instance?.EnableStars(false);
        sceneToLoad = scene;
        if (op.failed)
        {
            // Without its cover the change still has to happen.
            ManagerScenes.LoadScene(scene);
            return;
        }
        running = true;
    }

    protected override void Start() => StartSequence(Run());

    private IEnumerator Run()
    {
        Log.Info("Transition: Start");
        SceneObject.DontDestroyOnLoad(sceneObject);

        var t = 0f;
        while (t < fadeTime)
        {
            SetCover(Mathx.Clamp01(t / fadeTime));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        SetCover(1);

        var op = ManagerScenes.LoadScene(sceneToLoad);
        op.allowSceneActivation = false;
        while (op.progress < 0.9f)
        {
            Log.Info("loading... " + op.progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        Log.Info("Transition: Unloading previous scene..");
        op.allowSceneActivation = true;
        while (op.progress < 1f)
        {
            Log.Info("LOADING... " + op.progress.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
        Log.Info("Transition: Completed!");
        if (starsBackAfterReplay)
        {
            starsBackAfterReplay = false;
            Main.Instance?.EnableStars(true);
        }

        t = 0f;
        while (t < fadeTime)
        {
            SetCover(1 - Mathx.Clamp01(t / fadeTime));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        SetCover(0);
        running = false;
        SceneObject.Destroy(sceneObject);
    }

    private void SetCover(float x)
    {
        if (image != null)
        {
            image.color = new Color(x, x, x, x);
        }
        if (loadingSign != null)
        {
            loadingSign.color = new Color(1, 1, 1, x);
        }
    }

    protected override void OnDestroy() => running = false;
}
