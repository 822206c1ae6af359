using System.Numerics;
using Skylorn.Engine;

namespace DrizzaFire;

/// <summary>
/// The scene "DrizzaFire": a meadow under a tree line, five fire spots along it, Drizza riding her
/// rain cloud in the sky, the rain and smoke particles and the progress bar at the bottom.
/// </summary>
public static class DrizzaFireScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/fire/";

    // Tuning: a five-year-old wins in a try or two. A fire takes 4 s to grow and 4 s of rain at
    // full size; a new one every 3.5 s, and three burning at full size at once lose the game.
    public const int Iterations = 6;
    public const float FireTimer = 3.5f;
    public const float FireHp = 4f;
    public const float GrowingFire = 1.5f;
    public const int LoseCondition = 3;

    public const float GroundY = -1.75f;
    // Low enough that Drizza stays clear of the stars counter at the top centre.
    public const float CloudY = 1.0f;
    public const float FireSize = 1.5f;

    /// <summary>Where the fires break out, left to right along the meadow.</summary>
    public static readonly float[] SpotX = { -4.8f, -2.4f, 0f, 2.4f, 4.8f };

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderFire = 10;
    private const int OrderEmbers = 12;
    private const int OrderRain = 20;
    private const int OrderSmoke = 30;
    private const int OrderHero = 40;
    private const int OrderCloud = 42;

    public static void Build(Scene scene)
    {
        MissionKit.MainCamera("#8ED6FF");
        var controller = new SceneObject("DrizzaFire").AddComponent<Controller>(Configure);
        MissionKit.Backdrop(Art + "background", OrderBackground);
        var spots = new SceneObject("Fires");
        controller.fires = new SceneObject[SpotX.Length];
        for (var i = 0; i < SpotX.Length; i++)
        {
            controller.fires[i] = BuildSpot(spots.transform, i, new Vector2(SpotX[i], GroundY));
        }
        var cloud = BuildCloud(controller.transform, out var anim, out var rain, out var rainCol);
        controller.drizzaCloud = cloud;
        controller.anim = anim;
        controller.rainPS = rain;
        controller.rainCol = rainCol;
        controller.smokePS = BuildSmoke();
        controller.bar = MissionKit.BottomBar();
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        c.iterations = Iterations;
        c.puzzleID = 10;
        c.character = Level.Character.Drizza;
        c.backgroundSound = SoundBank.Get("music_game_2");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.fireTimer = FireTimer;
        c.fireHp = FireHp;
        c.growingFire = GrowingFire;
        c.loseCondition = LoseCondition;
        c.rainSound = FireSounds.Bank.Get(FireSounds.Rain);
        c.fireSound = FireSounds.Bank.Get(FireSounds.Crackle);
        c.hissSound = FireSounds.Bank.Get(FireSounds.Hiss);
    }


    private static SceneObject BuildSpot(Transform parent, int index, Vector2 at)
    {
        var spot = new SceneObject("Fire" + index, parent);
        spot.transform.localPosition = at;
        // The flames grow from the middle of their logs, which sit on the spot.
        var look = new SceneObject("Flames", spot.transform);
        var art = new SceneObject("Art", look.transform);
        art.transform.localPosition = new Vector2(0, FireSize * 0.42f);
        art.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "flame");
            r.size = new Vector2(FireSize, FireSize);
            r.sortingOrder = OrderFire;
        });
        // A few sparks rise from every fire: cheap, and they say "hot" without words.
        var embers = new SceneObject("Embers", look.transform);
        embers.transform.localPosition = new Vector2(0, FireSize * 0.55f);
        embers.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "ember");
            p.simulationSpace = SimulationSpace.World;
            p.maxParticles = 12;
            p.emissionRate = 6f;
            p.radius = 0.3f;
            p.startLifetime = new FloatRange(0.6f, 1.1f);
            p.startSpeed = new FloatRange(0.6f, 1.2f);
            p.coneAngle = 25f;
            p.startSize = new FloatRange(0.08f, 0.16f);
            p.endSizeScale = 0.2f;
            p.startColor = Color.White;
            p.endColor = Color.Hex("#FF8A3D").WithAlpha(0f);
            p.sortingOrder = OrderEmbers;
            p.seed = 31 + index;
        });
        spot.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        spot.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(FireSize * 0.8f, FireSize);
            b.offset = new Vector2(0, FireSize * 0.5f);
        });
        spot.AddComponent<Fire>(f =>
        {
            f.initialSize = Vector2.One;
            f.look = look.transform;
            f.index = index;
        });
        spot.SetActive(false);
        return spot;
    }

    private static Transform BuildCloud(Transform parent, out SkeletonAnimation? anim, out ParticleSystem rain, out Collider rainCol)
    {
        var cloud = new SceneObject("DrizzaCloud", parent);
        cloud.transform.localPosition = new Vector2(0, CloudY);

        // Drizza sits in her rain cloud, only her top half showing over it.
        var hero = new SceneObject("Drizza", cloud.transform) { tag = "Player" };
        hero.transform.localPosition = new Vector2(0, 0.7f);
        hero.transform.localScale = new Vector2(0.82f, 0.82f);
        if (SkeletonAssets.Build(hero, "art/heroes/Drizza") == null)
        {
            Log.Error("DrizzaFire: Drizza's figure could not be built");
        }
        var figure = hero.GetComponent<SkeletonRenderer>();
        if (figure != null)
        {
            figure.sortingOrder = OrderHero;
        }
        anim = hero.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "Idle");

        var look = new SceneObject("Cloud", cloud.transform);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "raincloud");
            r.size = new Vector2(2.6f, 1.3f);
            r.sortingOrder = OrderCloud;
        });

        var drops = new SceneObject("Rain", cloud.transform);
        drops.transform.localPosition = new Vector2(0, -0.5f);
        rain = drops.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "drop");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.maxParticles = 90;
            p.emissionRate = 70f;
            p.radius = 0.85f;
            p.direction = -Vector2.UnitY;
            p.coneAngle = 4f;
            p.startLifetime = new FloatRange(0.62f, 0.74f);
            p.startSpeed = new FloatRange(4.2f, 5f);
            p.startSize = new FloatRange(0.12f, 0.18f);
            p.endSizeScale = 0.9f;
            p.startColor = Color.White;
            p.endColor = Color.White.WithAlpha(0.3f);
            p.sortingOrder = OrderRain;
            p.seed = 3;
        });

        // The rain's reach: from under the cloud down to the meadow, as wide as the shower.
        var reach = new SceneObject("RainArea", cloud.transform);
        reach.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        var top = -0.5f;
        var bottom = GroundY - CloudY;
        rainCol = reach.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.7f, top - bottom);
            b.offset = new Vector2(0, (top + bottom) / 2f);
        });
        return cloud.transform;
    }

    private static ParticleSystem BuildSmoke()
    {
        return new SceneObject("Smoke").AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "smoke");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 36;
            p.radius = 0.25f;
            p.startLifetime = new FloatRange(1f, 1.6f);
            p.startSpeed = new FloatRange(0.4f, 0.9f);
            p.coneAngle = 35f;
            p.startSize = new FloatRange(0.5f, 0.8f);
            p.endSizeScale = 2.2f;
            p.startColor = Color.White.WithAlpha(0.9f);
            p.endColor = Color.White.WithAlpha(0f);
            p.rotationSpeed = new FloatRange(-30f, 30f);
            p.sortingOrder = OrderSmoke;
            p.seed = 9;
        });
    }
}
