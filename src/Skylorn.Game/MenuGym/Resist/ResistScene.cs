using System.Numerics;
using Skylorn.Engine;

namespace Resist;

/// <summary>
/// The scene "Resist": a windy hilltop with a rock on the left, Gustel in the wind pushing him
/// toward it, the oval track with its mark and knob on the right, the wind streaks, and the gym
/// interface (play button, countdown, bar, hand).
/// </summary>
public static class ResistScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/resist/";

    /// <summary>Turns to win: about forty seconds of turning for a five-year-old.</summary>
    public const int Iterations = 18;

    /// <summary>The wind's drift (a tenth of it in units per second; negative: toward the rock on the left).</summary>
    public const float Drift = -4f;

    public static readonly Vector2 GustelFeet = new(-1.3f, -3.35f);
    public const float GustelScale = 1.1f;
    public const float GustelMaxX = 0.4f;

    public static readonly Vector2 RockAt = new(-5.5f, -2.5f);

    /// <summary>The track: its middle, half-axes, and the mark at its top.</summary>
    public static readonly Vector2 TrackCentre = new(3.75f, -0.7f);
    public const float TrackX = 1.9f;
    public const float TrackY = 1.5f;
    public const float MarkAngle = 90f;
    public const float KnobStart = 270f;
    public const float KnobSize = 1.05f;

    // Drawing order, back to front.
    private const int OrderWind = -50;
    private const int OrderRock = 10;
    private const int OrderHero = 20;
    private const int OrderBurst = 25;
    private const int OrderTrack = 30;
    private const int OrderMark = 31;
    private const int OrderKnob = 32;

    public static void Build(Scene scene)
    {
        GymScene.BuildCamera("#8ED6FF");
        GymScene.BuildBackdrop(Art + "background");
        var controller = new SceneObject("Resist").AddComponent<Controller>(Configure);

        BuildRock();
        var gustel = new SceneObject("Gustel") { tag = "Player" };
        controller.gustelAnim = GymScene.Hero(gustel, "Gustel", GustelFeet, GustelScale, OrderHero, "Gustel_Air");
        gustel.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        gustel.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.0f, 1.8f);
        });
        controller.gustel = gustel.AddComponent<GustelResist>(g =>
        {
            g.acceleration = Drift;
            g.maxX = GustelMaxX;
        });

        BuildTrack(controller);
        controller.air1 = Wind("Air1", 1.8f, 11);
        controller.air2 = Wind("Air2", -0.4f, 12);
        controller.air3 = Wind("Air3", -2.4f, 13);
        controller.burst = GymScene.Burst("Burst", Art + "gust", Color.White, Color.Hex("#CFE6F7").WithAlpha(0), OrderBurst, 14);
        controller.burst.direction = Vector2.UnitX;
        controller.burst.gravity = Vector2.Zero;
        controller.burst.startSpeed = new FloatRange(2.5f, 4.5f);
        controller.burst.coneAngle = 70f;
        controller.burst.startSize = new FloatRange(0.3f, 0.55f);
        GymScene.BuildInterface(controller, new Vector2(667, 380));
    }

    private static void Configure(Controller c)
    {
        GymScene.Configure(c, Controller.SceneName, Level.Character.Gustel, Iterations, "music_game_2");
        c.congratsGap = 50;
        c.windBoost = GymSounds.Get(GymSounds.Gust);
        c.firstPushNarration = ManagerSound.NarrationKey("resist_push");
    }

    private static void BuildRock()
    {
        var rock = new SceneObject("Rock");
        rock.transform.localPosition = RockAt;
        GymScene.Sprite(rock.transform, "Look", Art + "rock", new Vector2(0, 0.2f), new Vector2(2.6f, 2.2f), OrderRock);
        rock.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        rock.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.6f, 2f);
        });
    }

    private static void BuildTrack(Controller c)
    {
        var track = new SceneObject("Track");
        track.transform.localPosition = TrackCentre;
        GymScene.Sprite(track.transform, "Groove", Art + "track", Vector2.Zero, new Vector2(2 * TrackX + 0.9f, 2 * TrackY + 0.9f), OrderTrack);
        var a = MarkAngle * Mathx.Deg2Rad;
        var mark = new SceneObject("Mark", track.transform) { tag = Controller.TagFinish };
        mark.transform.localPosition = new Vector2(TrackX * MathF.Cos(a), TrackY * MathF.Sin(a));
        GymScene.Sprite(mark.transform, "Star", Art + "mark", Vector2.Zero, new Vector2(0.9f, 0.9f), OrderMark);

        var knob = new SceneObject("Knob", track.transform);
        GymScene.Sprite(knob.transform, "Look", Art + "knob", Vector2.Zero, new Vector2(KnobSize, KnobSize), OrderKnob);
        knob.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        // Easy to take hold of: a little larger than it looks.
        knob.AddComponent<CircleCollider>(col =>
        {
            col.isTrigger = true;
            col.radius = KnobSize * 0.75f;
        });
        c.knob = knob.AddComponent<SliderForce>(k =>
        {
            k.xRad = TrackX;
            k.yRad = TrackY;
            k.angle = KnobStart;
        });
        c.detector = knob.AddComponent<CircleDetector>(d => d.markAngle = MarkAngle);

        // The hand's way round: from the knob, once round the track.
        var points = new Transform[13];
        for (var i = 0; i < points.Length; i++)
        {
            var t = (KnobStart + 360f * i / (points.Length - 1)) * Mathx.Deg2Rad;
            var p = new SceneObject("HandPath" + i, track.transform);
            p.transform.localPosition = new Vector2(TrackX * MathF.Cos(t), TrackY * MathF.Sin(t));
            points[i] = p.transform;
        }
        c.path = points;
    }

    /// <summary>Streaks of wind blowing in from the right, behind everything.</summary>
    private static ParticleSystem Wind(string name, float y, int seed)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = new Vector2(7.6f, y);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "streak");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.maxParticles = 40;
            p.emissionRate = 4f;
            p.startLifetime = new FloatRange(2.6f, 3.4f);
            p.startSpeed = new FloatRange(5f, 7f);
            p.direction = -Vector2.UnitX;
            p.coneAngle = 6f;
            p.radius = 0.9f;
            p.startSize = new FloatRange(0.9f, 1.5f);
            p.startColor = Color.White.WithAlpha(0.75f);
            p.endColor = Color.White.WithAlpha(0.2f);
            p.sortingOrder = OrderWind;
            p.seed = seed;
        });
    }
}
