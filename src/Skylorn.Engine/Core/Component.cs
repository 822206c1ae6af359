using System.Collections;
using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Behaviour or looks attached to a scene object. A component wakes once, when its object is first
/// active in an activated scene; it is enabled and disabled with its object; it starts just before its
/// first update; it is told when it is destroyed. Override only the hooks you need: the frame loop
/// skips components that do not override <see cref="Update"/>, <see cref="LateUpdate"/> or <see cref="FixedUpdate"/>.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;
    internal bool woken;
    internal bool started;
    internal bool enabledInWorld;
    internal bool destroyed;
    // Positions in the frame loop's update lists (-1: not in that list).
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Sequence>? sequences;

    public SceneObject sceneObject { get; internal set; } = null!;

    public Transform transform => sceneObject.transform;

    public string name => sceneObject.name;

    public string tag => sceneObject.tag;

    public bool isDestroyed => destroyed;

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledInWorld;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }
            isEnabled = value;
            if (!woken || destroyed)
            {
                return;
            }
            if (value && sceneObject.activeInHierarchy)
            {
                Enable();
            }
            else if (!value && enabledInWorld)
            {
                Disable();
            }
        }
    }

    // ----- hooks -----

    /// <summary>Once, when the object is first active in an activated scene.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first update.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>After every update and timed sequence of the frame; for cameras that follow.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Every physics step, before contacts are reported.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The app is quitting.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    // ----- timed sequences -----

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var seq = new Sequence(this, routine);
        if (destroyed)
        {
            Log.Warning($"A sequence was started on the destroyed component {GetType().Name} of '{sceneObject?.name}'; it will not run");
            seq.Stop();
            return seq;
        }
        (sequences ??= new List<Sequence>()).Add(seq);
        Runtime.World.Sequences.Add(seq);
        seq.Step();
        return seq;
    }

    public void StopSequence(Sequence? seq) => seq?.Stop();

    public void StopAllSequences()
    {
        if (sequences == null)
        {
            return;
        }
        for (var i = sequences.Count - 1; i >= 0; i--)
        {
            sequences[i].Stop();
        }
        sequences.Clear();
    }

    /// <summary>Runs an action after a delay in game seconds.</summary>
    public Sequence Invoke(Action action, float delay) => StartSequence(InvokeAfter(action, delay));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    // ----- shortcuts -----

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public bool CompareTag(string value) => sceneObject.tag == value;

    protected static void Destroy(SceneObject? obj, float delay = 0) => SceneObject.Destroy(obj, delay);

    protected static void Destroy(Component? c) => SceneObject.Destroy(c);

    protected static SceneObject Instantiate(SceneObject template, Transform? parent = null) => SceneObject.Instantiate(template, parent);

    protected static SceneObject Instantiate(SceneObject template, Vector2 position, Transform? parent = null) => SceneObject.Instantiate(template, position, parent);

    // ----- lifecycle plumbing -----

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.woken = false;
        c.started = false;
        c.enabledInWorld = false;
        c.destroyed = false;
        c.updateSlot = c.lateUpdateSlot = c.fixedUpdateSlot = -1;
        c.sequences = null;
        c.sceneObject = null!;
        c.OnCloned();
        return c;
    }

    /// <summary>A copy was just made of this component (on the copy); give it its own buffers here.</summary>
    protected virtual void OnCloned()
    {
    }

    internal void HierarchyActivated()
    {
        if (destroyed)
        {
            return;
        }
        if (!woken)
        {
            woken = true;
            try
            {
                Awake();
            }
            catch (Exception e)
            {
                Runtime.ReportException(this, "wake", e);
            }
            if (destroyed || !sceneObject.activeInHierarchy)
            {
                return;
            }
        }
        if (isEnabled && !enabledInWorld)
        {
            Enable();
        }
    }

    internal void HierarchyDeactivated()
    {
        if (enabledInWorld)
        {
            Disable();
        }
    }

    private void Enable()
    {
        enabledInWorld = true;
        Runtime.World.Register(this);
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Runtime.ReportException(this, "enable", e);
        }
    }

    private void Disable()
    {
        enabledInWorld = false;
        Runtime.World.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Runtime.ReportException(this, "disable", e);
        }
    }

    internal void Teardown(bool wasActive)
    {
        if (destroyed)
        {
            return;
        }
        if (enabledInWorld)
        {
            Disable();
        }
        destroyed = true;
        StopAllSequences();
        if (woken)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                Runtime.ReportException(this, "destroy", e);
            }
        }
    }

    internal void RemoveFromObject()
    {
        var active = sceneObject.activeInHierarchy;
        Teardown(active);
        sceneObject.components.Remove(this);
    }

    internal void RunStart()
    {
        started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Runtime.ReportException(this, "start", e);
        }
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void SequenceFinished(Sequence s) => sequences?.Remove(s);

    public override string ToString() => $"{GetType().Name}({sceneObject?.name})";
}
