using Skylorn.Engine;

/// <summary>
/// The game's scene loads: keeps track of the scene on screen and the one before it, and merges
/// overlays (the finish screen, the language menu, the drop-down menu) into the scene on screen so
/// that they go away with it.
/// </summary>
public static class ManagerScenes
{
    public static string? previousScene;
    public static string? activeScene;
    public static Scene? activeSceneObject;
    public static Scene? lastAdditive;

    /// <summary>One action, run once when the next load completes.</summary>
    public static Action? actionOnLoad;

    static ManagerScenes()
    {
        Runtime.ResetHooks += () =>
        {
            previousScene = activeScene = null;
            activeSceneObject = lastAdditive = null;
            actionOnLoad = null;
        };
    }

    public static void Initialize()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    public static void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (activeScene == null)
        {
            // The app's first scene. An overlay asked for while it woke is still on its way and
            // will be merged when it arrives.
            activeScene = scene.name;
            activeSceneObject = scene;
            return;
        }
        if (mode == LoadMode.Additive)
        {
            lastAdditive = scene;
        }
        else
        {
            previousScene = activeScene;
            activeScene = scene.name;
            activeSceneObject = scene;
        }
        var action = actionOnLoad;
        if (action != null)
        {
            actionOnLoad = null;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"ManagerScenes: the action after loading '{scene.name}' failed: {e}");
            }
        }
    }

    public static LoadOperation LoadScene(string scene) => Scenes.LoadSceneAsync(scene, LoadMode.Single);

    public static LoadOperation LoadSceneAdditive(string scene, bool clearOnChangeScene = false) => Scenes.LoadSceneAsync(scene, LoadMode.Additive);

    public static void LoadSceneAdditiveMerge(string scene)
    {
        var op = Scenes.LoadSceneAsync(scene, LoadMode.Additive);
        if (op.failed)
        {
            // Nothing will arrive: a merge left pending would swallow the next overlay that does.
            return;
        }
        actionOnLoad = MergeLastAdditive;
    }

    private static void MergeLastAdditive()
    {
        if (lastAdditive == null || activeSceneObject == null)
        {
            return;
        }
        Scenes.MergeScenes(lastAdditive, activeSceneObject);
    }

    public static LoadOperation? ReloadScene()
    {
        if (activeScene == null)
        {
            Log.Warning("ManagerScenes.ReloadScene: no scene has been loaded yet");
            return null;
        }
        return LoadScene(activeScene);
    }

    public static void UnloadScene()
    {
        if (activeSceneObject != null)
        {
            Scenes.UnloadScene(activeSceneObject);
        }
    }

    public static void UnloadScene(string scene) => Scenes.UnloadScene(scene);

    public static void ExitGame() => Runtime.Quit();
}
