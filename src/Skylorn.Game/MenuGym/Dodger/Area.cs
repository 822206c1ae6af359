using System.Numerics;
using Skylorn.Engine;

namespace Dodger;

/// <summary>One stretch of the dodger's path, with its robots in the order they swing.</summary>
public sealed class Area : ScrollArea
{
    public static Controller? controller;

    /// <summary>The robots of the area, nearest first; empty for an area without any.</summary>
    public Prop[] enemyList = [];

    static Area()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public void Hit(Prop prop, Vector2 position) => controller?.Hit(prop, position);
}
