namespace Skylorn.Engine;

public enum LoadMode
{
    /// <summary>Replaces every loaded scene (objects that survive loads stay).</summary>
    Single,

    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private static int nextHandle = 1;
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name)
    {
        this.name = name;
        handle = nextHandle++;
    }

    public string name { get; }

    public int handle { get; }

    /// <summary>Activated: its objects wake, update and draw.</summary>
    public bool live { get; internal set; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> rootObjects => roots;

    public override string ToString() => $"Scene({name})";
}

/// <summary>
/// An asynchronous scene load. Progress goes from 0 to 0.9 while the scene is built; while
/// <see cref="allowSceneActivation"/> is false it stays there; activation brings it to 1.
/// A sequence can yield it to wait until it is done.
/// </summary>
public sealed class LoadOperation : IWait
{
    internal LoadOperation(string sceneName, LoadMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public string sceneName { get; }

    public LoadMode mode { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>True when the scene does not exist or its builder failed; the load then ends at once.</summary>
    public bool failed { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public Scene? scene { get; internal set; }

    public event Action<LoadOperation>? completed;

    internal bool builtBeforeThisFrame;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }

    bool IWait.Tick(float gameDelta, float realDelta) => !isDone;
}
