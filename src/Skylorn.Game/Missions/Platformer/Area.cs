using System.Numerics;
using Skylorn.Engine;

namespace Helicopter;

/// <summary>One level area of the flight: a stretch of sky with its props, laid after the one before.</summary>
public sealed class Area : Component, IScrollArea
{
    public static Controller? controller;

    public float width = 24f;

    private readonly List<Prop> props = new();

    static Area()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public void Hit(Prop prop, Vector2 position) => controller?.Hit(prop, position);

    public void Rearm()
    {
        if (props.Count == 0)
        {
            props.AddRange(GetComponentsInChildren<Prop>(true));
        }
        for (var i = 0; i < props.Count; i++)
        {
            props[i].Rearm();
        }
    }
}
