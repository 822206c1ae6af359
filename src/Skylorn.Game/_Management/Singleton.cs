using Skylorn.Engine;

/// <summary>
/// A component of which only one may live at a time. The first one to wake is registered and, when
/// it is a root object, kept through every scene load; any later one destroys its whole object on
/// waking, before it can do anything. Subclasses do their waking work in <see cref="OnAwakeCallback"/>.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    // One registry per T, as the generic class gives each T its own statics.
    private static readonly object Lock = new();
    private static Dictionary<Type, Component>? _instance;

    static Singleton()
    {
        Runtime.ResetHooks += () =>
        {
            lock (Lock)
            {
                _instance = null;
                Quitting = false;
            }
        };
    }

    /// <summary>The app is quitting: from then on there is no instance.</summary>
    public static bool Quitting { get; private set; }

    public static T? Instance
    {
        get
        {
            if (Quitting)
            {
                return null;
            }
            lock (Lock)
            {
                _instance ??= new Dictionary<Type, Component>();
                return _instance.TryGetValue(typeof(T), out var c) && !c.isDestroyed ? (T)c : null;
            }
        }
    }

    protected sealed override void Awake()
    {
        if (Quitting)
        {
            return;
        }
        bool registered;
        lock (Lock)
        {
            _instance ??= new Dictionary<Type, Component>();
            if (_instance.TryGetValue(typeof(T), out var existing) && !existing.isDestroyed && existing != this)
            {
                registered = false;
            }
            else
            {
                _instance[typeof(T)] = this;
                registered = true;
            }
        }
        if (!registered)
        {
            Log.Warning($"A second {typeof(T).Name} woke in '{sceneObject.name}'; it is removed and the first one stays");
            // At once rather than at the end of the frame, so none of the newcomer's parts wake or start.
            SceneObject.DestroyImmediate(sceneObject);
            return;
        }
        if (transform.parent == null)
        {
            SceneObject.DontDestroyOnLoad(sceneObject);
        }
        OnAwakeCallback();
    }

    /// <summary>Runs once, on the registered instance, when it wakes.</summary>
    protected abstract void OnAwakeCallback();

    protected override void OnApplicationQuit() => Quitting = true;

    protected override void OnDestroy()
    {
        lock (Lock)
        {
            if (_instance != null && _instance.TryGetValue(typeof(T), out var c) && c == this)
            {
                _instance.Remove(typeof(T));
            }
        }
    }
}
