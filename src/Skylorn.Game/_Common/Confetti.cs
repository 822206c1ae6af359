using System.Numerics;
using Skylorn.Engine;

/// <summary>The confetti of a celebration: stars of the party colours falling across the whole screen while it plays.</summary>
public static class Confetti
{
    private static readonly Color[] Colours =
    {
        Color.Hex("#FF5064"), Color.Hex("#FFD23F"), Color.Hex("#25C2B0"), Color.Hex("#B58CFF"), Color.Hex("#3D7BF5"),
    };

    /// <summary>A stopped confetti shower above the screen's top edge; <see cref="ParticleSystem.Play"/> starts it.</summary>
    public static ParticleSystem Create(Transform? parent, string name, int sortingOrder, int layer = 0)
    {
        var o = new SceneObject(name) { layer = layer };
        if (parent != null)
        {
            o.transform.SetParent(parent, false);
        }
        o.transform.position = new Vector2(0, 4.2f);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.emissionRate = 75;
            p.startLifetime = new FloatRange(2.5f, 3.5f);
            p.startSpeed = new FloatRange(0.5f, 2f);
            p.direction = -Vector2.UnitY;
            p.coneAngle = 40;
            p.radius = 6.5f;
            p.startSize = new FloatRange(0.18f, 0.34f);
            p.palette = Colours;
            p.rotationSpeed = new FloatRange(-200, 200);
            p.gravity = new Vector2(0, -1.5f);
            p.sortingOrder = sortingOrder;
            p.maxParticles = 400;
        });
    }
}
