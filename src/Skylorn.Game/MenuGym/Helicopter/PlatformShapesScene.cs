/*
 * Builds the whole scene in code and wires it to its Controller. Build sets up the camera and sky,
 * then creates the Controller with its tuning, and the later steps store the body, figure,
 * dispenser, shape templates and interface parts in that controller's fields. Nothing moves from
 * here: Controller and Shape read those fields and values once the game runs. The controller
 * therefore has to exist before the steps that fill it.
 */
using System.Numerics;
using Skylorn.Engine;

namespace PlatformShapes;

/// <summary>
/// The scene "Helicopter": Mistra floating at the left of a soft sky between a cloud floor and
/// the top, the dispenser wandering the right half, the shapes it shoots as templates, and the
/// interface: the whole sky as the place to hold, the play button, the countdown, the bar and the
/// hand for a first game.
/// </summary>
public static class PlatformShapesScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/helicopter/";

    public const float MistraX = -4.4f;
    public const float MistraScale = 0.7f;

    /// <summary>Tuning for a small child: gentle gravity, a push a little stronger, slow shapes.</summary>
    public const float Gravity = 0.75f;
    /// <summary>
    /// Controller.FixedUpdate multiplies this by the fixed step before adding it as a force, so a
    /// step of 0.02 s would give 820 * 0.02 = 16.4 on her mass of 1.
    /// </summary>
    public const float Push = 820f;
    public const float Drag = 1.8f;
    public const float ShapeSpeed = 2.1f;
    /// <summary>
    /// Touches needed to win, not the number of templates: it becomes iterations, so each touch
    /// moves the bar by 1/8.
    /// </summary>
    public const int Shapes = 8;

    /// <summary>The band the dispenser wanders: its lowest line and how far above it, and its sides.</summary>
    public const float BandBottom = -2.5f;
    public const float BandHeight = 4.8f;

    private const int OrderSky = -100;
    private const int OrderClouds = -90;
    private const int OrderDispenser = 10;
    private const int OrderShapes = 20;
    private const int OrderMistra = 30;
    private const int OrderSparkles = 40;

    /// <summary>
    /// Each name completes a sprite path under Art and yields one template, which Controller turns
    /// into a pool of copies; a new name needs a matching "shape_" sprite.
    /// </summary>
    private static readonly string[] ShapeNames = { "star", "circle", "square", "triangle", "heart" };

    public static void Build(Scene scene)
    {
        SkyInterface.Camera("#8ED6FF");
        SkyInterface.Backdrop(null, Art + "sky", OrderSky);
        var layers = new SceneObject("Layers");
        SkyInterface.Band(layers.transform, "Clouds", "art/games/platformer/clouds", new Vector2(16f, 2.6f), 2.45f, 0.5f, OrderClouds);
        var c = new SceneObject("Helicopter").AddComponent<Controller>(x => Configure(x));
        BuildMistra(c);
        BuildDispenser(c);
        BuildBounds();
        c.shapes = BuildShapes();
        BuildInterface(c);
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = false;
        c.iterations = Shapes;
        c.character = Level.Character.Mistra;
        c.backgroundSound = SoundBank.Get("music_game_3");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.countdownSFX = SoundBank.Get("tap");
        c.countdownGoSFX = SoundBank.Get("star_appear");
        c.shapeSpawnSFX = SkySounds.Get(SkySounds.Shoot);
        // Dispense clamps its glide at one second, so the dispenser arrives at 1 s, rests, shoots
        // at 2 + 0.2 = 2.2 s and sets off again at 2.6 s. A dispenserFreq below 2.2 would change
        // nothing, because the lap takes the larger of the two.
        c.dispenserTime = 2f;
        c.dispenserFreq = 2.6f;
        c.marginX = new Vector2(1.5f, 5f);
        c.marginY = BandHeight;
        c.currgravity = Gravity;
        c.boyNormalForce = Push;
        c.timeHand = 0.6f;
    }

    private static void BuildMistra(Controller c)
    {
        var mistra = new SceneObject("Mistra");
        mistra.transform.localPosition = new Vector2(MistraX, -0.6f);
        c.boyRB = mistra.AddComponent<Body>(b =>
        {
            // Kinematic and weightless, she hangs still through the countdown; Controller.Begin
            // then makes the body dynamic and gives it currgravity.
            b.bodyType = BodyType.Kinematic;
            b.gravityScale = 0;
            b.fixedRotation = true;
            b.drag = Drag;
            b.mass = 1f;
        });
        // Shape.OnTriggerEnter tests the tag of the collider it meets, so the tag belongs on this
        // object, beside the circle. Without it shapes would drift through her uncounted.
        var hitbox = new SceneObject("Hitbox", mistra.transform) { tag = AreaProp.TagPlayer };
        hitbox.AddComponent<CircleCollider>(x =>
        {
            x.radius = 0.55f;
            x.friction = 0f;
        });
        var figure = new SceneObject("Figure", mistra.transform);
        figure.transform.localPosition = new Vector2(0, 0.1f);
        figure.transform.localScale = new Vector2(MistraScale, MistraScale);
        if (SkeletonAssets.Build(figure, "art/heroes/Mistra") is { } skeleton)
        {
            // She floats: no shadow under her.
            skeleton.FindSlot("shadow")?.SetColor(new Color(1, 1, 1, 0));
        }
        else
        {
            Log.Error($"{Name}: Mistra's figure could not be built");
        }
        var fr = figure.GetComponent<SkeletonRenderer>();
        if (fr != null)
        {
            fr.sortingOrder = OrderMistra;
        }
        c.mistra = figure.AddComponent<SkeletonAnimation>(a => a.startingAnimation = Controller.IdleAnimation);

        var trail = new SceneObject("Sparkles", mistra.transform);
        trail.transform.localPosition = new Vector2(0, -0.55f);
        c.mistraParticles = trail.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            // Sparkles stay where they were emitted, so they trail behind her as she moves. They
            // run only between StartUp and EndUp.
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            // At 14 a second and at most 0.8 s of life, about 11 are alive at once, so the cap is
            // not reached at this rate.
            p.maxParticles = 40;
            p.emissionRate = 14f;
            p.startLifetime = new FloatRange(0.4f, 0.8f);
            p.startSpeed = new FloatRange(0.6f, 1.4f);
            p.direction = new Vector2(0, -1);
            p.coneAngle = 40f;
            p.startSize = new FloatRange(0.1f, 0.2f);
            p.endSizeScale = 0.3f;
            p.startColor = Color.Hex("#FFE58A");
            p.endColor = Color.Hex("#B58CFF").WithAlpha(0);
            p.sortingOrder = OrderMistra - 1;
            p.seed = 31;
        });
    }

    private static void BuildDispenser(Controller c)
    {
        // Dispense picks a local height from 0 to marginY, and this parent shifts it to world
        // heights from -2.5 to 2.3.
        var band = new SceneObject("DispenserBand");
        band.transform.localPosition = new Vector2(0, BandBottom);
        var anim = SkeletonAssets.Spawn(Art + "dispenser", "Dispenser", band.transform, new Vector2(4f, 2.4f), Controller.IdleAnimation);
        if (anim == null)
        {
            Log.Error($"{Name}: the dispenser could not be built");
            // With c.dispenser left null, Dispense ends at its first check and no shape is shot.
            return;
        }
        anim.transform.localScale = new Vector2(0.62f, 0.62f);
        var r = anim.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = OrderDispenser;
        }
        c.dispenser = anim.sceneObject;
        c.dispenserAnim = anim;
        // The nozzle's mouth, at the left of the machine.
        var spawn = new SceneObject("Spawn", anim.transform);
        // The parent's 0.62 scale applies here too, so shapes start about 0.68 left of the
        // dispenser's origin and 0.16 below it.
        spawn.transform.localPosition = new Vector2(-1.1f, -0.25f);
        c.dispenserSpawn = spawn.transform;
    }

    private static void BuildBounds()
    {
        // The wall is 1 unit thick, so the half unit puts its inner face 0.45 above the bottom of
        // the view; the ceiling's face lies 0.05 below the top.
        Wall("Floor", new Vector2(0, -SkyInterface.CameraSize - 0.5f + 0.45f));
        Wall("Ceiling", new Vector2(0, SkyInterface.CameraSize + 0.5f - 0.05f));
    }

    private static void Wall(string name, Vector2 at)
    {
        var w = new SceneObject(name);
        w.transform.localPosition = at;
        w.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector2(40f, 1f);
            b.friction = 0f;
        });
    }

    private static SceneObject[] BuildShapes()
    {
        var templates = new SceneObject("ShapeTemplates");
        // The templates stay out of play here; Controller.MakeShapes copies them under a root of
        // its own, and only the copies are shot.
        templates.SetActive(false);
        var result = new SceneObject[ShapeNames.Length];
        for (var i = 0; i < ShapeNames.Length; i++)
        {
            var o = new SceneObject("Shape_" + ShapeNames[i], templates.transform);
            // The sparkle is the shape's first child.
            SkyInterface.StarBurst(o.transform, "Sparkle", "#FF7EB6", OrderSparkles, 40 + i);
            // This must come after the sparkle: Shape.Resolve looks for the particle system on
            // child 0, and with the look there a catch would give no burst.
            var look = new SceneObject("Look", o.transform);
            look.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = Resources.LoadSprite(Art + "shape_" + ShapeNames[i]);
                r.size = new Vector2(0.95f, 0.95f);
                r.sortingOrder = OrderShapes;
            });
            // The animator shares the sprite's object because Resolve takes the renderer from it.
            // Swinging and shrinking this child leaves the collider on the parent unchanged.
            look.AddComponent<Animator>(a =>
            {
                a.AddState(Shape.InState, AnimationClip.Create(Shape.InState, 1.4f).Looping().Smooth()
                    .Rotation(0, -8f).Rotation(0.7f, 8f).Rotation(1.4f, -8f).Build());
                a.SetDefaultState(Shape.InState);
                // Shape.Out allows 1 s after starting this clip before it parks the copy, so a
                // clip longer than that would be cut off.
                a.AddState(Shape.OutState, AnimationClip.Create(Shape.OutState, 0.6f).Smooth()
                    .Scale(0, 1f).Scale(0.2f, 1.3f).Scale(0.6f, 0f).Build());
            });
            // Shape.Update moves the transform itself, so gravity and pushes must not act on the
            // body.
            o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
            o.AddComponent<CircleCollider>(x =>
            {
                x.isTrigger = true;
                x.radius = 0.42f;
            });
            o.AddComponent<Shape>(s =>
            {
                s.speed = ShapeSpeed;
                // The limit grows with the view: a camera size of 5 would give -5 * 2.4 - 1 = -13.
                s.gone = -SkyInterface.CameraSize * 2.4f - 1f;
            });
            result[i] = o;
        }
        return result;
    }

    private static void BuildInterface(Controller c)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(x => x.sortingOrder = CanvasOrder.Screen);
        var touch = HoldArea.Create(canvas.transform, "TouchDetection");
        // Holding is wired from the start, but StartUp ignores it until the countdown has set
        // counterFinish.
        touch.pressed = c.StartUp;
        touch.released = c.EndUp;
        var bar = NewProgressBarUI.Create(canvas.transform, 667, 700, 420, 56);
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0.5f, 1, 0, -22, 420, 56);
        c.bar = bar;
        var layer = MenuKit.Layer(canvas.transform, "Front");
        c.countdown = SkyInterface.CountdownLabel(layer.transform);
        c.playButton = SkyInterface.PlayButton(layer.transform, c.Countdown).sceneObject;
        var hand = Hand.CreateUi(layer.transform, "Hand", 170f);
        // Begin shows the hand only in a first game and destroys it otherwise; the first accepted
        // press destroys it too.
        hand.sceneObject.SetActive(false);
        c.hand = hand;
    }
}
