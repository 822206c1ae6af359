/*
 * Assembles the helicopter flight entirely in code, with Build as the one entry. It makes the
 * camera, sky bands and boy first, then the Controller, and stores those parts in the controller's
 * fields. Configure fills the same controller with sounds and tuning that replace its field
 * defaults, so the numbers to change for feel are here. The areas are built from their files
 * through AreaBuilder, with Looks giving each prop its picture and shape. The interface comes
 * last, because its touch area and play button call methods of the controller, which afterwards
 * shows, hides and moves the pieces it was given.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Helicopter;

/// <summary>
/// The scene "Platformer": a bright sky whose islands and clouds scroll by, Zarek with his
/// propeller pack near the left edge, the level areas read from their files as templates the
/// controller lays end to end, and the interface: the play button, the countdown, the bar with
/// Zarek's face crossing it, and the hand for a first flight.
/// </summary>
public static class PlatformerScene
{
    public const string Name = Controller.SceneName;
    /// <summary>
    /// Picture names are appended straight onto this, so the closing slash has to stay.
    /// </summary>
    public const string Art = "art/games/platformer/";
    public const string AreaFolder = "Platformer/Areas";

    public const float CameraSize = SkyInterface.CameraSize;
    public const float BoyScale = 0.5f;
    public const float BoyRadius = 0.4f;

    /// <summary>Tuning: how the flight feels to a small child.</summary>
    public const float Speed = -3.2f;
    public const float LandingSpeed = -2.6f;
    public const float GravityScale = 0.9f;
    /// <summary>
    /// Controller.FixedUpdate multiplies this by the fixed step before adding it as a force: at
    /// sixty steps a second, 1050 becomes 17.5 a step. Changing the step length therefore changes
    /// the lift, and GravityScale, BoyDrag and the body's mass have to be retuned along with it.
    /// </summary>
    public const float PushForce = 1050f;
    public const float BoyDrag = 1.6f;

    // Drawing order, back to front.
    private const int OrderSky = -100;
    private const int OrderFar = -90;
    private const int OrderClouds = -80;
    private const int OrderDecor = -5;
    private const int OrderProps = 10;
    private const int OrderPuffs = 28;
    /// <summary>
    /// The pack draws one below this, at 29, and the rotor one above, at 31. Puffs at 28 thus come
    /// out behind the pack, and both neighbouring numbers need to stay free.
    /// </summary>
    private const int OrderBoy = 30;

    /// <summary>What a prop of the area files may look like: its picture, drawn size and touching shape.</summary>
    public static readonly Dictionary<string, PropLook> Looks = new(StringComparer.Ordinal)
    {
        ["coin"] = new("Coin", "art/ui/coin", new(0.62f, 0.62f), new(0.56f, 0.56f), round: true),
        ["bird"] = new("Enemy", Art + "bird", new(1.05f, 0.9f), new(0.7f, 0.6f), round: true),
        ["storm"] = new("Enemy", Art + "storm", new(1.8f, 1.2f), new(1.3f, 0.75f)),
        ["rock_low"] = new("Terrain", Art + "rock_low", new(1.9f, 3.4f), new(1.3f, 3.1f)),
        ["rock_high"] = new("Terrain", Art + "rock_high", new(1.9f, 3.2f), new(1.3f, 2.9f)),
        ["island"] = new("Terrain", Art + "island", new(2.8f, 1.5f), new(2.2f, 0.8f)),
        ["loading"] = new("Loading", "", Vector2.Zero, new(0.4f, 12f)),
        ["landing"] = new(AreaBuilder.Decor, Art + "landing", new(4.4f, 2.4f), Vector2.Zero),
        ["rainbow"] = new(AreaBuilder.Decor, Art + "rainbow", new(6.4f, 3.2f), Vector2.Zero),
    };

    public static void Build(Scene scene)
    {
        var cam = SkyInterface.Camera("#8ED6FF");
        var layers = BuildSky(cam);
        var boy = BuildBoy(out var puffs);
        var c = new SceneObject("Platformer").AddComponent<Controller>(x => Configure(x));
        var world = new SceneObject("World", c.transform);
        var areas = new SceneObject("Areas", world.transform);
        c.levelTrans = world.transform;
        c.levelAreasParent = areas.transform;
        // Controller.Awake finds the body, collider and skeleton through this transform, so it has
        // to be set before Awake runs; otherwise the boy could be neither steered nor animated.
        c.boyTrans = boy;
        c.bubblesPropulsor = puffs;
        c.layers = layers;
        BuildBounds(cam);
        c.levelAreas = BuildAreas();
        BuildInterface(c);
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        c.iterations = 1;
        c.puzzleID = 9;
        c.character = Level.Character.Zarek;
        c.backgroundSound = SoundBank.Get("music_game_2");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.bumpNarration = ManagerSound.NarrationKey("feedback_Platformer_bump");
        c.countdownSFX = SoundBank.Get("tap");
        c.countdownGoSFX = SoundBank.Get("star_appear");
        c.bubble = SoundBank.Get("coin");
        c.red = SkySounds.Get(SkySounds.Bump);
        c.alphaWater = SkySounds.Get(SkySounds.Blink);
        // FixedUpdate steps to the next sound when it draws the one just played, so with two
        // sounds they strictly alternate.
        c.bubblesSounds = [SkySounds.Get(SkySounds.Whirr), SkySounds.Get(SkySounds.Whirr2)];
        c.MaxTimeDuration = 30f;
        // Counted flight seconds, not clock time: the count pauses while the world is at half
        // speed or slower, and a bump takes some back. With DurationToRest at 3, a carry back that
        // starts at 20 counted seconds can lower the count to 17 at the least.
        c.TimeToEndStart = 25f;
        c.DurationToRest = 3f;
        // The sign matters beyond the scroll itself: CarryBack reads a negative speed as a world
        // moving left and pushes it right after a bump.
        c.speed = Speed;
        c.levelSpeed = LandingSpeed;
        c.levelAreasBufferSize = 3;
        c.boyScreenOffset = 3f;
        c.boyGravityScale = GravityScale;
        c.boyNormalForce = PushForce;
        // The tilt runs from -20 to 20 degrees, following (ascendingVelocity + vertical speed) /
        // 20 held between 0 and 1. With 3 below, level flight gives 0.15 and so -14 degrees, a
        // climb at 7 gives 0, and sinking at 3 or faster gives the full -20.
        c.boyTiltMax = 20f;
        c.ascendingVelocity = 3f;
        // A bump is short for a small child: pulled to it for 1.5 s, carried back for 0.75 s.
        c.durationRespawn = 1.5f;
        // The carry speed is BackDistance / durationRespawn * incrementVelocity, here 3 / 1.5 * 2
        // = 4 units a second. It lasts half of durationRespawn, 0.75 s, so the world goes back 3
        // units, which is BackDistance. A factor other than 2 breaks that match.
        c.incrementVelocity = 2f;
        c.BackDistance = 3f;
        // Only gives the direction in which the boy is carried; CarryBack clamps his x between his
        // starting place and 0, so he never gets near this point.
        c.posRespawnX = -16f;
        // The blinks outlast the return of the controls by a second, so nothing bumps a boy who cannot yet steer.
        c.maxAlphaHits = 10;
        // Ten blinks of two 0.25 s halves last about 5 s. They start 2.5 s after the carry back
        // begins and so end near 7.5 s, while Start3 returns the controls at 6.5 s. Shortening
        // either value eats into that margin.
        c.maxAlphaDelay = 0.25f;
        c.changeSpeedDuration = 1f;
        // Begin uses 0.6 in place of any value of 0.3 or less, so a quicker tap cannot be set from
        // here.
        c.timeHand = 0.6f;
    }

    private static ParallaxHelicopter[] BuildSky(Camera cam)
    {
        SkyInterface.Backdrop(null, Art + "sky", OrderSky);
        var layers = new SceneObject("Layers");
        // These bands become Controller.layers, the list Finish stops once the glide ends. A new
        // moving band has to be returned here too, or it would be left out of that stop.
        return
        [
            SkyInterface.Band(layers.transform, "FarIslands", Art + "far_islands", new Vector2(16f, 3.2f), -2.15f, 0.6f, OrderFar),
            SkyInterface.Band(layers.transform, "Clouds", Art + "clouds", new Vector2(16f, 2.6f), 2.45f, 1.3f, OrderClouds),
        ];
    }

    private static Transform BuildBoy(out ParticleSystem puffs)
    {
        var boy = new SceneObject("Boy");
        // Only the height lasts: Start2 moves x to boyScreenOffset from the left edge of the view,
        // whatever the screen's width.
        boy.transform.localPosition = new Vector2(-3.6f, 0.4f);
        // The body belongs on the root, since Controller looks for it there alone, while the
        // collider and skeleton are searched for among the children as well.
        boy.AddComponent<Body>(b =>
        {
            b.bodyType = BodyType.Dynamic;
            // He hangs still through the countdown; Start3 switches to boyGravityScale when he can
            // be steered.
            b.gravityScale = 0;
            // Update2 writes the tilt into the rotation itself, and turning from collisions would
            // fight with it.
            b.fixedRotation = true;
            b.drag = BoyDrag;
            b.mass = 1f;
        });
        var hitbox = new SceneObject("Hitbox", boy.transform) { tag = Controller.TagPlayer };
        hitbox.transform.localPosition = new Vector2(0, -0.04f);
        hitbox.AddComponent<CircleCollider>(c =>
        {
            c.radius = BoyRadius;
            c.friction = 0f;
        });

        var pack = new SceneObject("Propeller", boy.transform);
        pack.transform.localPosition = new Vector2(0, 0.34f);
        pack.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "pack");
            r.size = new Vector2(1.2f, 1.2f);
            r.sortingOrder = OrderBoy - 1;
        });
        var rotor = new SceneObject("Rotor", pack.transform);
        rotor.transform.localPosition = new Vector2(0, 0.5f);
        rotor.transform.localScale = new Vector2(1.15f, 1.15f);
        rotor.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "rotor");
            r.size = new Vector2(1.3f, 0.26f);
            r.sortingOrder = OrderBoy + 1;
        });
        rotor.AddComponent<Animator>(a =>
        {
            // The blades seen edge-on and face-on in turn: a spin, with no turning picture.
            a.AddState("Spin", AnimationClip.Create("Spin", 0.16f).Looping().Linear()
                .Scale(0, new Vector2(1f, 1f)).Scale(0.08f, new Vector2(0.18f, 1f)).Scale(0.16f, new Vector2(1f, 1f)).Build());
            a.SetDefaultState("Spin");
        });

        var figure = new SceneObject("Figure", boy.transform);
        figure.transform.localPosition = new Vector2(0, -0.02f);
        figure.transform.localScale = new Vector2(BoyScale, BoyScale);
        var skeleton = SkeletonAssets.Build(figure, "art/heroes/Zarek");
        // A missing figure is logged and the build goes on. The flight still works because the
        // controller's animation and colour calls accept a missing skeleton animation.
        if (skeleton == null)
        {
            Log.Error($"{Name}: Zarek's figure could not be built");
        }
        else
        {
            // He flies: no shadow on the ground under him.
            skeleton.FindSlot("shadow")?.SetColor(new Color(1, 1, 1, 0));
        }
        var fr = figure.GetComponent<SkeletonRenderer>();
        if (fr != null)
        {
            fr.sortingOrder = OrderBoy;
        }
        figure.AddComponent<SkeletonAnimation>(a => a.startingAnimation = Controller.IdleAnimation);

        var exhaust = new SceneObject("Puffs", boy.transform);
        exhaust.transform.localPosition = new Vector2(-0.45f, 0.05f);
        puffs = exhaust.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "puff");
            // Puffs already out stay behind in the sky when he rises or sinks instead of moving
            // with him.
            p.simulationSpace = SimulationSpace.World;
            // The controller starts and stops the puffs along with the world's movement and the
            // bumps.
            p.playOnAwake = false;
            p.maxParticles = 40;
            p.emissionRate = 9f;
            p.startLifetime = new FloatRange(0.5f, 0.9f);
            p.startSpeed = new FloatRange(0.8f, 1.4f);
            p.direction = new Vector2(-1, -0.2f);
            p.coneAngle = 25f;
            p.startSize = new FloatRange(0.16f, 0.28f);
            p.endSizeScale = 1.8f;
            p.startColor = Color.White.WithAlpha(0.9f);
            p.endColor = Color.White.WithAlpha(0f);
            p.sortingOrder = OrderPuffs;
            p.seed = 9;
        });
        return boy.transform;
    }

    /// <summary>A floor and a ceiling the boy cannot pass, and the band under the ceiling that slows the world.</summary>
    private static void BuildBounds(Camera cam)
    {
        // Used as the full width of the walls and the band, so each reaches 20 units to either
        // side of the centre.
        var half = 40f;
        // Half the wall's height is taken off to place its top edge, which ends up 0.12 above the
        // bottom of the view.
        Wall("Floor", new Vector2(0, -CameraSize - 0.5f + 0.12f), new Vector2(half, 1f));
        Wall("Ceiling", new Vector2(0, CameraSize + 0.5f), new Vector2(half, 1f));
        var top = new SceneObject("TopSky");
        // Centred 0.25 below the ceiling and 0.5 high, the band fills exactly the last half unit
        // under it. As a trigger it lets him through to the ceiling.
        top.transform.localPosition = new Vector2(0, CameraSize - 0.25f);
        top.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(half, 0.5f);
        });
        top.AddComponent<TopSkyCollider>();
    }

    private static void Wall(string name, Vector2 at, Vector2 size)
    {
        var w = new SceneObject(name);
        w.transform.localPosition = at;
        w.AddComponent<BoxCollider>(b =>
        {
            b.size = size;
            b.friction = 0f;
        });
    }

    // ---- the areas ----

    private static SceneObject[] BuildAreas() => AreaBuilder.Build(Name, AreaFolder, Looks,
        static type => type switch { "Coin" => "coin", "Loading" => "loading", _ => null },
        static (o, type) => o.AddComponent<Prop>(p => p.type = Enum.Parse<Prop.Type>(type)),
        static (a, look) => PropMotions(a, look is "bird" or "storm"),
        static (f, root) => root.AddComponent<Area>(a => a.width = f.width),
        OrderProps, OrderDecor);

    /// <summary>A gentle hover for enemies, and for every prop the squash it gives when the boy bumps it.</summary>
    private static void PropMotions(Animator a, bool bobs)
    {
        var idle = bobs
            ? AnimationClip.Create(Prop.IdleState, 1.6f).Looping().Relative().Smooth()
                .Position(0, 0, 0).Position(0.8f, 0, 0.22f).Position(1.6f, 0, 0).Build()
            : null;
        // Props that do not hover still get this state, with no clip, because the squash needs a
        // state to return to.
        a.AddState(Prop.IdleState, idle);
        a.SetDefaultState(Prop.IdleState);
        a.AddState(Prop.CollisionTrigger, AnimationClip.Create(Prop.CollisionTrigger, 0.5f).Smooth()
            .Scale(0, 1f).Scale(0.12f, new Vector2(1.2f, 0.82f)).Scale(0.28f, new Vector2(0.9f, 1.1f)).Scale(0.5f, 1f).Build());
        // One name serves as state, clip and trigger. HitTerrain sets the trigger, which starts
        // the squash from whichever state is playing, and the exit time of 1 lets it play out
        // before going back to idle.
        a.AddAnyStateTransition(Prop.CollisionTrigger).OnTrigger(Prop.CollisionTrigger);
        a.AddTransition(Prop.CollisionTrigger, Prop.IdleState).ExitTime(1f);
    }

    // ---- the interface ----

    private static void BuildInterface(Controller c)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(x => x.sortingOrder = CanvasOrder.Screen);
        var touch = HoldArea.Create(canvas.transform, "TouchDetection");
        touch.pressed = c.StartUp;
        touch.released = c.EndUp;
        // The controller switches this object off during a bump's return and at the landing. A
        // finger lifted meanwhile may go unheard here, which is why Update2 also checks for an
        // empty pointer list.
        c.touchDetection = touch.sceneObject;

        // The way to go: Zarek's face travelling to the flag.
        SkyInterface.ProgressBar(canvas.transform, "art/heroes/Zarek/portrait", Art + "flag", 460, out var marker, out var end);
        c.bichoBarra = marker;
        c.bichoBarraEnd = end;

        var layer = MenuKit.Layer(canvas.transform, "Front");
        c.counterText = SkyInterface.CountdownLabel(layer.transform);
        c.playButton = SkyInterface.PlayButton(layer.transform, c.StartButton).sceneObject;

        var hand = Hand.CreateUi(layer.transform, "Hand", 170f);
        // Begin shows the hand only on a first flight, and the first press on the sky hides it
        // again.
        hand.sceneObject.SetActive(false);
        c.hand = hand;
    }
}
