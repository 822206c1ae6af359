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

    // Overlays asked to be merged, each waiting for its own load and for a loaded scene on screen.
    // Tied to the load and not to "the next load": a screen change's cover that arrives first must
    // not be merged in the overlay's place.
    private static readonly List<LoadOperation> PendingMerges = new();

    /// <summary>Overlays asked for and not merged yet.</summary>
    public static int MergesWaiting => PendingMerges.Count;

    static ManagerScenes()
    {
        Runtime.ResetHooks += () =>
        {
            previousScene = activeScene = null;
            activeSceneObject = lastAdditive = null;
            actionOnLoad = null;
            PendingMerges.Clear();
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
            MergeWaiting();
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
        MergeWaiting();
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

    /// <summary>Loads an overlay and merges it into the scene on screen once both are loaded, so it goes away with that scene.</summary>
    public static void LoadSceneAdditiveMerge(string scene)
    {
        var op = Scenes.LoadSceneAsync(scene, LoadMode.Additive);
        if (op.failed)
        {
            return;
        }
        PendingMerges.Add(op);
    }

    /// <summary>Merges each overlay whose load is done into the scene on screen, if that one is loaded; the rest wait for a later load.</summary>
    private static void MergeWaiting()
    {
        for (var i = 0; i < PendingMerges.Count; i++)
        {
            var op = PendingMerges[i];
            if (!op.isDone)
            {
                continue;
            }
            var overlay = op.scene;
            var target = activeSceneObject;
            if (overlay is { isLoaded: true } && target is not { isLoaded: true })
            {
                // The scene on screen is changing: the overlay joins the next one when it arrives.
                continue;
            }
            PendingMerges.RemoveAt(i--);
            if (op.failed || overlay is not { isLoaded: true } || overlay == target)
            {
                // It failed, or went with the screen it was asked on, or is the screen itself.
                continue;
            }
            lastAdditive = overlay;
            Scenes.MergeScenes(overlay, target!);
        }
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
