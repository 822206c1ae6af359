namespace Skylorn.Engine;

/// <summary>
/// Scenes by name. Each scene is registered with a builder that creates its objects in code. Loads
/// are asynchronous: the scene is built at the next frame's load step, its progress stops at 0.9 until
/// activation is allowed, then (single mode) every other scene but the persistent one is unloaded, the
/// new scene's objects wake, and <see cref="sceneLoaded"/> is raised with the scene and the mode.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<LoadOperation> Pending = new();
    private static Scene? building;

    /// <summary>The scene of the objects that survive every load.</summary>
    public static Scene Persistent { get; private set; } = NewPersistent();

    /// <summary>The scene last loaded in single mode (or the first one).</summary>
    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised after each load has completed and its objects woke.</summary>
    public static event Action<Scene, LoadMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    internal static Scene? SceneForNewObjects => building ?? ActiveScene ?? Persistent;

    public static int sceneCount => Loaded.Count;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Loaded)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The loaded scenes with the persistent one last (it draws and updates like any other).</summary>
    public static IEnumerable<Scene> LoadedScenes()
    {
        for (var i = 0; i < Loaded.Count; i++)
        {
            yield return Loaded[i];
        }
        yield return Persistent;
    }

    internal static void ForEachLoaded(Action<Scene> action)
    {
        for (var i = 0; i < Loaded.Count; i++)
        {
            action(Loaded[i]);
        }
        action(Persistent);
    }

    internal static int LoadedCountWithPersistent => Loaded.Count + 1;

    internal static Scene LoadedAt(int i) => i < Loaded.Count ? Loaded[i] : Persistent;

    public static LoadOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new LoadOperation(name, mode);
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the game");
            op.failed = true;
            op.Complete();
            return op;
        }
        Pending.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene at once, outside the frame loop (the first scene, tests).</summary>
    public static Scene LoadSceneNow(string name, LoadMode mode = LoadMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        if (op.failed)
        {
            throw new InvalidOperationException($"no scene named '{name}'");
        }
        Pending.Remove(op);
        Build(op);
        Activate(op);
        return op.scene!;
    }

    /// <summary>Moves every object of <paramref name="source"/> into <paramref name="destination"/>; the source is unloaded.</summary>
    public static void MergeScenes(Scene source, Scene destination)
    {
        if (source == destination)
        {
            return;
        }
        if (!source.isLoaded || !destination.isLoaded)
        {
            Log.Error($"Cannot merge scene '{source.name}' into '{destination.name}': both must be loaded");
            return;
        }
        var roots = source.roots.ToArray();
        foreach (var root in roots)
        {
            root.MoveToScene(destination);
        }
        source.isLoaded = false;
        source.live = false;
        Loaded.Remove(source);
        Resources.ScenesMerged(source, destination);
    }

    public static void UnloadScene(Scene scene)
    {
        if (scene == Persistent || !scene.isLoaded)
        {
            return;
        }
        var roots = scene.roots.ToArray();
        foreach (var root in roots)
        {
            root.DestroyNow();
        }
        scene.isLoaded = false;
        scene.live = false;
        Loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = Loaded.Count > 0 ? Loaded[0] : null;
        }
        Resources.SceneUnloaded(scene);
        sceneUnloaded?.Invoke(scene);
    }

    public static void UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s != null)
        {
            UnloadScene(s);
        }
    }

    /// <summary>The frame loop's load step: builds what was asked for and activates what may be.</summary>
    internal static void ProcessLoads()
    {
        if (Pending.Count == 0)
        {
            return;
        }
        // Build every waiting scene this frame; activate in order, so a held-back load also holds back the ones behind it.
        for (var i = 0; i < Pending.Count; i++)
        {
            if (Pending[i].scene == null)
            {
                Build(Pending[i]);
            }
        }
        while (Pending.Count > 0)
        {
            var op = Pending[0];
            if (op.failed)
            {
                Pending.RemoveAt(0);
                op.Complete();
                continue;
            }
            if (!op.allowSceneActivation || !op.builtBeforeThisFrame)
            {
                op.builtBeforeThisFrame = true;
                break;
            }
            Pending.RemoveAt(0);
            Activate(op);
        }
    }

    private static void Build(LoadOperation op)
    {
        var scene = new Scene(op.sceneName);
        op.scene = scene;
        building = scene;
        try
        {
            Builders[op.sceneName](scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.sceneName}' failed: {e}");
            foreach (var root in scene.roots.ToArray())
            {
                root.DestroyNow();
            }
            op.failed = true;
        }
        finally
        {
            building = null;
        }
        op.progress = 0.9f;
    }

    private static void Activate(LoadOperation op)
    {
        var scene = op.scene!;
        if (op.mode == LoadMode.Single)
        {
            foreach (var s in Loaded.ToArray())
            {
                UnloadScene(s);
            }
            ActiveScene = scene;
        }
        Loaded.Add(scene);
        ActiveScene ??= scene;
        scene.isLoaded = true;
        scene.live = true;
        foreach (var root in scene.roots.ToArray())
        {
            if (!root.destroyed && root.scene == scene)
            {
                root.OnHierarchyActiveChanged(false);
            }
        }
        op.Complete();
        sceneLoaded?.Invoke(scene, op.mode);
    }

    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray())
        {
            UnloadScene(s);
        }
        foreach (var root in Persistent.roots.ToArray())
        {
            root.DestroyNow();
        }
        Pending.Clear();
        Loaded.Clear();
        ActiveScene = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        Persistent = NewPersistent();
    }

    internal static void ClearRegistry() => Builders.Clear();

    private static Scene NewPersistent() => new("DontDestroyOnLoad") { live = true, isLoaded = true };
}
