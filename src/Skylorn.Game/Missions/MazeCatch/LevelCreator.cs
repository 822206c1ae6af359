using System.Numerics;
using Skylorn.Engine;

namespace MazeCatch;

/// <summary>On each level template: where the ball starts and where each blotvik comes out, told to the controller when the level starts.</summary>
public sealed class LevelCreator : Component
{
    public static Controller? cc;

    public Vector2 playerPos;
    public Vector2[] blotviksPos = [];

    static LevelCreator()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    protected override void Start() => cc?.SetPositions(playerPos, blotviksPos);
}
