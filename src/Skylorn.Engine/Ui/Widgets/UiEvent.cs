namespace Skylorn.Engine;

/// <summary>
/// A list of actions a widget runs when something happens (a tap, a change). A failing action is
/// logged and the others still run: one broken handler must not leave a button dead.
/// Actions added or removed while it runs take effect from the next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] running = new Action[4];

    public int listenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
    }

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke() => Invoke(null, "event handler");

    internal void Invoke(Component? owner, string what)
    {
        var n = listeners.Count;
        if (n == 0)
        {
            return;
        }
        if (running.Length < n)
        {
            running = new Action[n * 2];
        }
        var snapshot = running;
        // Re-entrant calls (a handler that taps the button again) must not overwrite this snapshot.
        running = Array.Empty<Action>();
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    Report(owner, what, e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            running = snapshot;
        }
    }

    /// <summary>A copy with the same actions, for a copied widget.</summary>
    public UiEvent Clone()
    {
        var c = new UiEvent();
        c.listeners.AddRange(listeners);
        return c;
    }

    internal static void Report(Component? owner, string what, Exception e)
    {
        if (owner != null)
        {
            Runtime.ReportException(owner, what, e);
        }
        else
        {
            Log.Error($"A {what} failed: {e}");
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose actions take a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] running = new Action<T>[4];

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
    }

    public void RemoveListener(Action<T> action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value) => Invoke(value, null, "event handler");

    internal void Invoke(T value, Component? owner, string what)
    {
        var n = listeners.Count;
        if (n == 0)
        {
            return;
        }
        if (running.Length < n)
        {
            running = new Action<T>[n * 2];
        }
        var snapshot = running;
        running = Array.Empty<Action<T>>();
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i](value);
                }
                catch (Exception e)
                {
                    UiEvent.Report(owner, what, e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            running = snapshot;
        }
    }

    internal UiEvent<T> Clone()
    {
        var c = new UiEvent<T>();
        c.listeners.AddRange(listeners);
        return c;
    }
}
