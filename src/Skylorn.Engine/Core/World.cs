using System.Reflection;

namespace Skylorn.Engine;

/// <summary>
/// The registry behind the frame loop: which enabled components update, which still have to start,
/// what is to be destroyed and when, and the running timed sequences. Iteration tolerates components
/// being added and removed while it runs; slots are compacted between frames.
/// </summary>
internal sealed class World
{
    /// <summary>Which of a component's three registry positions a <see cref="Slots"/> list keeps.</summary>
    private enum Hook
    {
        Update,
        LateUpdate,
        FixedUpdate,
    }

    private sealed class Slots
    {
        private readonly Hook hook;
        public Component?[] items = new Component?[256];
        public int count;
        public int holes;

        public Slots(Hook hook) => this.hook = hook;

        public void Add(Component c)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
            items[count] = c;
            SetIndex(c, count++);
        }

        public void Remove(Component c)
        {
            var i = IndexOf(c);
            // The slot is checked, not trusted: a component of an earlier run must not free another's.
            if (i >= 0 && i < count && items[i] == c)
            {
                items[i] = null;
                holes++;
                SetIndex(c, -1);
            }
        }

        public void Compact()
        {
            if (holes == 0)
            {
                return;
            }
            var w = 0;
            for (var r = 0; r < count; r++)
            {
                var c = items[r];
                if (c != null)
                {
                    items[w] = c;
                    SetIndex(c, w);
                    w++;
                }
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }

        private int IndexOf(Component c) => hook switch
        {
            Hook.Update => c.updateSlot,
            Hook.LateUpdate => c.lateUpdateSlot,
            _ => c.fixedUpdateSlot,
        };

        private void SetIndex(Component c, int i)
        {
            switch (hook)
            {
                case Hook.Update:
                    c.updateSlot = i;
                    break;
                case Hook.LateUpdate:
                    c.lateUpdateSlot = i;
                    break;
                default:
                    c.fixedUpdateSlot = i;
                    break;
            }
        }
    }

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly Dictionary<Type, Hooks> HookCache = new();

    private readonly Slots updates = new(Hook.Update);
    private readonly Slots lateUpdates = new(Hook.LateUpdate);
    private readonly Slots fixedUpdates = new(Hook.FixedUpdate);
    private readonly List<Component> toStart = new();
    private readonly List<(SceneObject obj, float at)> delayedDestroys = new();
    private readonly List<SceneObject> destroyNow = new();
    private readonly List<Component> destroyComponents = new();

    public readonly List<Sequence> Sequences = new();

    public int UpdatingCount => updates.count - updates.holes;

    public void Register(Component c)
    {
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0)
        {
            updates.Add(c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }
        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }
        if (!c.started)
        {
            toStart.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    public void RunStarts()
    {
        // Starts may enable more components; those start too, before anyone updates.
        for (var i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (!c.started && c.enabledInWorld && !c.destroyed)
            {
                c.RunStart();
            }
        }
        toStart.RemoveAll(c => c.started || c.destroyed);
    }

    public void RunFixedUpdates()
    {
        var n = fixedUpdates.count;
        for (var i = 0; i < n; i++)
        {
            var c = fixedUpdates.items[i];
            if (c != null && c.started)
            {
                try
                {
                    c.RunFixedUpdate();
                }
                catch (Exception e)
                {
                    Runtime.ReportException(c, "physics step", e);
                }
            }
        }
    }

    public void RunUpdates()
    {
        var n = updates.count;
        for (var i = 0; i < n; i++)
        {
            var c = updates.items[i];
            if (c == null)
            {
                continue;
            }
            if (!c.started)
            {
                // Enabled during this very pass: it starts now, so it never updates unstarted.
                c.RunStart();
                if (updates.items[i] != c)
                {
                    continue;
                }
            }
            try
            {
                c.RunUpdate();
            }
            catch (Exception e)
            {
                Runtime.ReportException(c, "update", e);
            }
        }
    }

    public void RunLateUpdates()
    {
        var n = lateUpdates.count;
        for (var i = 0; i < n; i++)
        {
            var c = lateUpdates.items[i];
            if (c != null && c.started)
            {
                try
                {
                    c.RunLateUpdate();
                }
                catch (Exception e)
                {
                    Runtime.ReportException(c, "late update", e);
                }
            }
        }
    }

    public void RunSequences()
    {
        var n = Sequences.Count;
        var game = Time.deltaTime;
        var real = Time.unscaledDeltaTime;
        for (var i = 0; i < n && i < Sequences.Count; i++)
        {
            Sequences[i].Advance(game, real);
        }
        Sequences.RemoveAll(static s => !s.IsRunning);
    }

    public void ScheduleDestroy(SceneObject obj, float delay)
    {
        if (delay > 0)
        {
            delayedDestroys.Add((obj, Time.time + delay));
        }
        else
        {
            destroyNow.Add(obj);
        }
    }

    public void ScheduleDestroy(Component c) => destroyComponents.Add(c);

    /// <summary>End of frame: carries out the destroys that are due, then tidies the registry.</summary>
    public void FlushDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (obj.destroyed)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (Time.time >= at - 1e-5f)
            {
                destroyNow.Add(obj);
                delayedDestroys.RemoveAt(i);
            }
        }
        for (var i = 0; i < destroyNow.Count; i++)
        {
            destroyNow[i].DestroyNow();
        }
        destroyNow.Clear();
        for (var i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            if (!c.destroyed)
            {
                c.RemoveFromObject();
            }
        }
        destroyComponents.Clear();
        Compact();
    }

    private void Compact()
    {
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
    }

    private static Hooks HooksOf(Type t)
    {
        if (HookCache.TryGetValue(t, out var h))
        {
            return h;
        }
        h = Hooks.None;
        if (Overrides(t, "Update"))
        {
            h |= Hooks.Update;
        }
        if (Overrides(t, "LateUpdate"))
        {
            h |= Hooks.LateUpdate;
        }
        if (Overrides(t, "FixedUpdate"))
        {
            h |= Hooks.FixedUpdate;
        }
        HookCache[t] = h;
        return h;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Engine-wide state of the run: the registry, error reporting, and the reset tests use.</summary>
public static class Runtime
{
    internal static World World { get; private set; } = new();

    /// <summary>Set by the host when the app has been asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    public static int ExceptionCount { get; private set; }

    /// <summary>
    /// Set by a host whose clock is simulated (headless): work on other threads that the game waits
    /// for (web answers, a fetch) is awaited within the frame, so it lands in the same frame on any
    /// machine under any load, and the same script, seed and data always play alike.
    /// </summary>
    public static bool AwaitBackgroundWork { get; set; }

    /// <summary>Asks the app to close at the end of this frame.</summary>
    public static void Quit()
    {
        if (!QuitRequested)
        {
            Log.Info("Quit requested");
        }
        QuitRequested = true;
    }

    /// <summary>A component failed: say so in the log and keep the game going.</summary>
    internal static void ReportException(Component c, string where, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{c.GetType().Name} on '{c.sceneObject?.name}' failed in {where}: {e}");
    }

    /// <summary>Forgets every scene, object, sequence and setting of the previous run (tests and the host's start).</summary>
    public static void Reset()
    {
        Scenes.Reset();
        World = new World();
        Time.Reset();
        Input.Reset();
        PointerRouter.Reset();
        Graphics.Reset();
        Canvas.ResetAll();
        Screen.Reset();
        Platform.OpenedUrls.Clear();
        QuitRequested = false;
        AwaitBackgroundWork = false;
        ExceptionCount = 0;
        ResetHooks?.Invoke();
    }

    /// <summary>Subsystems that keep class-wide state (physics, audio, rendering registries) clear it here.</summary>
    public static event Action? ResetHooks;
}
