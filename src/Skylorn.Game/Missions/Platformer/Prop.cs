using Skylorn.Engine;

namespace Helicopter;

/// <summary>
/// One thing standing in a level area: a coin to take, an enemy or a piece of terrain that bumps
/// the boy, or a loading trigger that brings in the next area.
/// </summary>
public sealed class Prop : AreaProp
{
    public enum Type
    {
        Coin = 0,
        Enemy = 1,
        Terrain = 2,
        Loading = 3,
    }

    public const string CollisionTrigger = "Collision";

    public Type type;
    public Area? area;

    protected override void OnResolve() => area ??= GetComponentInParent<Area>();

    protected override void OnPlayer()
    {
        // An enemy stays able to bump again once the blinking is over; anything else acts once.
        if (type != Type.Enemy)
        {
            Disarm();
        }
        area?.Hit(this, transform.position);
    }

    /// <summary>After the controller has answered the contact: a taken coin goes.</summary>
    public void Hit()
    {
        Resolve();
        if (type == Type.Coin && look != null)
        {
            look.enabled = false;
        }
    }
}
