/*
 * Drives a GameHost by hand for the tests. Runtime.Reset comes before the back-end and host are
 * created, so that static engine state from an earlier test does not carry over.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

/// <summary>A fresh headless run: registry cleared, a recording back-end, a 60 fps fake clock.</summary>
public sealed class TestHost
{
    public const float Dt = 1f / 60f;

    public TestHost(int width = 1334, int height = 750)
    {
        Log.ToConsole = false;
        Runtime.Reset();
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend) { FixedFrameTime = Dt };
    }

    public HeadlessBackend Backend { get; }

    public GameHost Host { get; }

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame(dt);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.42 s gives 26. The small subtraction keeps float error from
    /// adding a frame to exact multiples.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-4f));

    public void Key(Skylorn.Engine.Key k)
    {
        Host.Inject(InputEvent.KeyPress(k));
        Host.Frame(Dt);
        // The release is only queued here and is seen by the next frame.
        Host.Inject(InputEvent.KeyRelease(k));
    }
}
