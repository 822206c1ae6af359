using System.Numerics;
using Helicopter;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Platformer;

/// <summary>The flight loaded with its shipped areas, and what its tests look at.</summary>
public abstract class FlightTestBase : SkyGameTestBase
{
    protected static readonly string[] Shipped = { "art/heroes/Zarek", "art/ui", "art/games/platformer", PlatformerScene.AreaFolder };

    protected Controller Flight { get; private set; } = null!;

    protected Transform Boy => Flight.boyTrans!;

    protected Controller LoadFlight(Action<Controller>? tweak = null, bool seenBefore = true)
    {
        Flight = LoadGame(Controller.SceneName, PlatformerScene.Build, Shipped, tweak, seenBefore);
        return Flight;
    }

    /// <summary>The play button, then the countdown: the boy can be steered when this returns.</summary>
    protected void PlayToGo()
    {
        TapOn("PlayButton");
        RunUntil(() => Flight.movementEnabled, 6f, "the countdown to end");
    }

    /// <summary>The props of the areas down now, of one type, nearest the boy first.</summary>
    protected List<Prop> LiveProps(Prop.Type type)
    {
        var all = Flight.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>().FindAll(p => p.type == type);
        all.Sort((a, b) => a.transform.position.X.CompareTo(b.transform.position.X));
        return all;
    }

    /// <summary>Moves <paramref name="p"/> onto the boy; it meets him at the next physics step.</summary>
    protected void PutOnBoy(Prop p) => p.transform.position = Boy.position;

    protected static Vector2 Sky => new(1000, 420);
}
