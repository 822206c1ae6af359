using System.Numerics;
using Skylorn.Engine;

namespace Helicopter;

/// <summary>One level area of the flight: a stretch of sky with its props, laid after the one before.</summary>
public sealed class Area : ScrollArea
{
    public static Controller? controller;

    static Area()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public void Hit(Prop prop, Vector2 position) => controller?.Hit(prop, position);
}
