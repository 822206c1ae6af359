using System.Collections;

namespace Skylorn.Engine;

/// <summary>
/// Something a timed sequence can wait on. <see cref="Tick"/> is called once per frame with the frame's
/// game and real time; the sequence goes on in the first frame it answers false.
/// </summary>
public interface IWait
{
    bool Tick(float gameDelta, float realDelta);
}

/// <summary>Waits n seconds of game time (scaled by <see cref="Time.timeScale"/>).</summary>
public sealed class WaitSeconds : IWait
{
    private readonly float seconds;
    private float elapsed;

    public WaitSeconds(float seconds) => this.seconds = seconds;

    public bool Tick(float gameDelta, float realDelta)
    {
        elapsed += gameDelta;
        return elapsed < seconds - 1e-5f;
    }
}

/// <summary>Waits n seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : IWait
{
    private readonly float seconds;
    private float elapsed;

    public WaitRealSeconds(float seconds) => this.seconds = seconds;

    public bool Tick(float gameDelta, float realDelta)
    {
        elapsed += realDelta;
        return elapsed < seconds - 1e-5f;
    }
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool Tick(float gameDelta, float realDelta) => !condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool Tick(float gameDelta, float realDelta) => condition();
}

/// <summary>
/// A timed sequence: an iterator advanced once per frame, owned by a component. It yields null to wait
/// a frame, an <see cref="IWait"/>, another iterator (run nested, to its end), or another
/// <see cref="Sequence"/> (waited for). It stops when its owner is destroyed or when stopped.
/// </summary>
public sealed class Sequence : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private IWait? waiting;

    // The frame the sequence was started in. Its first wait begins with the next frame, wherever in a
    // frame it was started (an update, a tap, a start, another sequence), so a one-frame wait lasts one frame.
    private readonly int startFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
        startFrame = Time.frameCount;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        stack.Clear();
        waiting = null;
        Owner.SequenceFinished(this);
    }

    bool IWait.Tick(float gameDelta, float realDelta) => IsRunning;

    /// <summary>Called by the frame loop once per frame.</summary>
    internal void Advance(float gameDelta, float realDelta)
    {
        if (!IsRunning)
        {
            return;
        }
        if (Owner.destroyed)
        {
            Stop();
            return;
        }
        if (startFrame == Time.frameCount)
        {
            return;
        }
        if (waiting != null)
        {
            if (waiting.Tick(gameDelta, realDelta))
            {
                return;
            }
            waiting = null;
        }
        Step();
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportException(Owner, "timed sequence", e);
                Stop();
                return;
            }
            if (!IsRunning)
            {
                return;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWait wait:
                    waiting = wait;
                    return;
                default:
                    // Anything else counts as a one-frame wait, the way a bare yield does.
                    return;
            }
        }
        if (IsRunning)
        {
            Stop();
        }
    }
}
