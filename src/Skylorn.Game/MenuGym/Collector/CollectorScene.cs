using System.Numerics;
using Skylorn.Engine;

namespace Collector;

/// <summary>
/// The scene "Collector": a meadow under rain clouds, Drizza with her bucket at the bottom, the
/// good and the fake drop and the poof as templates the controller copies, the splash, and the gym
/// interface (play button, countdown, bar, hand).
/// </summary>
public static class CollectorScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/collector/";

    /// <summary>Good drops to catch: about forty seconds of play for a five-year-old.</summary>
    public const int Iterations = 18;

    public const float SpawnCooldown = 1f;
    public const float DropSpeed = 2.6f;
    public const float FakeDropSpeed = 2.4f;

    /// <summary>Where the catcher's feet stand, and her size.</summary>
    public const float CatcherY = -3.45f;
    public const float CatcherScale = 0.95f;

    /// <summary>Half the catcher's width with her bucket: the part of her that stays on screen.</summary>
    public const float CatcherHalfWidth = 0.9f;

    public static readonly Vector2 DropSize = new(0.52f, 0.68f);
    public static readonly Vector2 BucketSize = new(1.35f, 1.1f);

    // Drawing order, back to front.
    private const int OrderDrops = 10;
    private const int OrderHero = 20;
    private const int OrderBucket = 30;
    private const int OrderSplash = 40;
    private const int OrderPuff = 50;

    public static void Build(Scene scene)
    {
        GymScene.BuildCamera("#8ED6FF");
        GymScene.BuildBackdrop(Art + "background");
        var controller = new SceneObject("Collector").AddComponent<Controller>(Configure);
        var catcher = BuildCatcher();
        controller.catcher = catcher.transform;
        controller.collector = catcher.GetComponentInChildren<SkeletonAnimation>();

        var templates = GymScene.Templates();
        controller.dropTemplate = BuildDrop(templates, "WaterDrop", "drop", DropSpeed, false);
        controller.fakeDropTemplate = BuildDrop(templates, "FakeDrop", "drop_fake", FakeDropSpeed, true);
        controller.explosion = BuildPoof(templates);
        controller.poolRoot = new SceneObject("Pooled").transform;
        controller.dropPS = GymScene.Burst("Splash", Art + "splash", Color.White, Color.Hex("#7FB2FF").WithAlpha(0), OrderSplash, 11);
        GymScene.BuildInterface(controller, new Vector2(667, 345));
    }

    private static void Configure(Controller c)
    {
        GymScene.Configure(c, Controller.SceneName, Level.Character.Drizza, Iterations, "music_game_2");
        c.congratsGap = 50;
        c.spawnCooldown = SpawnCooldown;
        c.drop = Resources.LoadSprite(Art + "drop");
        c.explosionSFX = GymSounds.Get(GymSounds.Poof);
        c.splashSFX = GymSounds.Get(GymSounds.Splash);
        c.fakeNarration = ManagerSound.NarrationKey("collector_fake");
    }

    private static SceneObject BuildCatcher()
    {
        var catcher = new SceneObject("Catcher") { tag = Controller.TagPlayer };
        catcher.transform.localPosition = new Vector2(0, CatcherY);
        var figure = new SceneObject("Drizza", catcher.transform);
        GymScene.Hero(figure, "Drizza", Vector2.Zero, CatcherScale, OrderHero, "idle");
        // The bucket is held in front of her, its rim where the drops land.
        GymScene.Sprite(catcher.transform, "Bucket", Art + "bucket", new Vector2(0, 0.62f), BucketSize, OrderBucket);
        catcher.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        catcher.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(2f * CatcherHalfWidth, 1.7f);
            b.offset = new Vector2(0, 1.25f);
        });
        catcher.AddComponent<Collector>();
        return catcher;
    }

    private static SceneObject BuildDrop(Transform templates, string name, string art, float speed, bool fake)
    {
        var d = new SceneObject(name, templates);
        GymScene.Sprite(d.transform, "Look", Art + art, Vector2.Zero, DropSize, OrderDrops);
        d.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        d.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = 0.24f;
            c.offset = new Vector2(0, -0.08f);
        });
        d.AddComponent<WaterDrop>(w =>
        {
            w.speed = speed;
            w.isFake = fake;
        });
        return d;
    }

    private static SceneObject BuildPoof(Transform templates)
    {
        var p = new SceneObject("Poof", templates);
        GymScene.Sprite(p.transform, "Look", Art + "poof", Vector2.Zero, new Vector2(1.5f, 1.5f), OrderPuff);
        p.AddComponent<Puff>(x => x.life = 0.55f);
        return p;
    }
}
