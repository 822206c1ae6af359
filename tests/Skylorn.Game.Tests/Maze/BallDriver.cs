using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Maze;

/// <summary>
/// Leads a spring ball along a list of world points the way a child's finger does: one pointer goes
/// down, then moves (in window pixels, through the host's input) onto each point in turn until the
/// ball has rolled there. Shared by the unit tests and the end-to-end runs of both maze missions.
/// </summary>
public sealed class BallDriver
{
    private readonly GameHost host;
    private readonly Action<int> frames;

    public BallDriver(GameHost host, Action<int> frames)
    {
        this.host = host;
        this.frames = frames;
    }

    /// <summary>Frames spent so far.</summary>
    public int spent { get; private set; }

    /// <summary>The most frames one point may take before the drive gives up.</summary>
    public int patience = 60 * 8;

    public static Vector2 Screen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    public void Press(int pointer, Vector2 world)
    {
        var s = Screen(world);
        host.Inject(InputEvent.Down(pointer, s.X, s.Y));
        Step();
    }

    public void Release(int pointer, Vector2 world)
    {
        var s = Screen(world);
        host.Inject(InputEvent.Up(pointer, s.X, s.Y));
        Step();
    }

    /// <summary>Points the held pointer at each point until the ball is within <paramref name="near"/> of it, or <paramref name="done"/> holds.</summary>
    public bool Follow(int pointer, Transform ball, IReadOnlyList<Vector2> points, Func<bool> done, float near = 0.22f)
    {
        foreach (var p in points)
        {
            var waited = 0;
            while (Vector2.Distance(ball.position, p) > near)
            {
                if (done())
                {
                    return true;
                }
                if (waited++ > patience)
                {
                    return false;
                }
                // Aim a little past the point, so the spring pulls with some strength right up to it.
                var aim = p + Direction(ball.position, p) * 0.4f;
                var s = Screen(aim);
                host.Inject(InputEvent.Move(pointer, s.X, s.Y));
                Step();
            }
        }
        for (var i = 0; i < patience && !done(); i++)
        {
            Step();
        }
        return done();
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    private void Step()
    {
        frames(1);
        spent++;
    }
}
