namespace Skylorn.Engine;

/// <summary>The 2D physics world of the run (filled in by the physics layer).</summary>
public static partial class Physics2D
{
    /// <summary>Advances the world by one fixed step and reports contacts.</summary>
    internal static void Step(float dt) => StepWorld(dt);

    static partial void StepWorld(float dt);
}
