/*
 * Builds the mission's scene from code: `Build` sets up layer collisions, then calls one helper
 * per part and stores the results on the controller's fields, which is how the running game
 * reaches them. The camera, sky, hero, arrows, sparkles and progress bar are made live. The
 * drones, formations, diver, bubble, tornado and puff go under a switched-off root and serve only
 * as models to copy. Order matters in places: the hero must exist before the arrows that move him,
 * and the drone before the formations that copy it.
 */
using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// The scene "SpaceInvaders": a starry sky, Gustel on his cloud at the bottom with an arrow on
/// each side, the formations and everything fired, as templates the controller copies, and the
/// progress bar at the top.
/// </summary>
public static class SpaceInvadersScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/shooter/";

    /// <summary>The arrows sit on a layer of their own, which tornadoes pass through.</summary>
    public const int ButtonLayer = 20;
    /// <summary>
    /// Carried by the tornado's root, because the collider sits there; its picture is a child with
    /// nothing to collide.
    /// </summary>
    public const int TornadoLayer = 21;

    /// <summary>
    /// With the camera's lower edge at -3.75, this puts the hero's middle 1.2 units above the
    /// bottom of the view.
    /// </summary>
    public const float HeroY = -2.55f;

    // The progress bar, in reference pixels.
    public const float BarX = 345f;
    /// <summary>
    /// `BarX` is the bar's middle, so its left edge is 345 - 360 / 2 = 165 and its right edge 525.
    /// </summary>
    public const float BarWidth = 360f;
    public const float HeroScale = 0.72f;
    /// <summary>
    /// Applied to the figure inside a drone and not to the drone's root, so changing it leaves
    /// `DroneRadius` as it is; adjust the two together.
    /// </summary>
    public const float DroneScale = 0.5f;
    /// <summary>
    /// Shared by formation drones and divers. Two touching circles need 0.84 between centres, and
    /// the closest neighbours in `Layouts`, in TwoRows, are about 1.28 apart.
    /// </summary>
    public const float DroneRadius = 0.42f;

    /// <summary>How far above the hero's middle a tornado is drawn and touches things.</summary>
    public const float TornadoLift = 0.85f;

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderTwinkles = -90;
    // Bubbles come out from under the drone that drops them.
    private const int OrderBullets = 5;
    private const int OrderDrones = 10;
    /// <summary>
    /// The cloud takes this minus one, 29, which still keeps it in front of drones, divers and
    /// bubbles.
    /// </summary>
    private const int OrderHero = 30;
    private const int OrderTornado = 40;
    private const int OrderPuff = 50;
    private const int OrderSparkles = 60;
    private const int OrderButtons = 70;

    public static void Build(Scene scene)
    {
        // Tornadoes neither blow the arrows away nor one another.
        Physics2D.IgnoreLayerCollision(TornadoLayer, ButtonLayer);
        Physics2D.IgnoreLayerCollision(TornadoLayer, TornadoLayer);

        BuildCamera();
        var controller = new SceneObject("SpaceInvaders").AddComponent<Controller>(c => Configure(c));
        BuildSky();
        var hero = BuildHero();
        // A diver reads this position as it spawns; without it the swoop would aim below the
        // world's centre, at (0, -2), wherever the hero stands.
        controller.gustel = hero.transform;
        BuildArrows(hero.transform);

        // Switched off before anything is put under it, so the models neither show, move nor touch
        // the hero while they wait to be copied.
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var drone = BuildDrone(templates.transform);
        controller.blotviksFormations = BuildFormations(templates.transform, drone);
        controller.diveBlotvik = BuildDiver(templates.transform);
        controller.blotvikBullet = BuildBullet(templates.transform);
        controller.gustelBullet = BuildTornado(templates.transform);
        controller.blotvikExplosion = BuildPuff(templates.transform);
        // Kept outside the templates' root, so that objects parented here are not switched off
        // along with the models.
        controller.poolRoot = new SceneObject("Pooled").transform;
        controller.sparkles = BuildSparkles();
        controller.progressBar = BuildInterface();
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        c.iterations = 5;
        c.puzzleID = 8;
        c.character = Level.Character.Gustel;
        c.backgroundSound = SoundBank.Get("music_game_2");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        // Units per frame, not per second: 4.8 a second at 60 frames. Walking from the middle, an
        // arrow takes 58 steps and stops at 4.64, just past `topX`.
        c.gustelSpeed = 0.08f;
        c.tornadoSpeed = 7f;
        // Sets both the pause between tornadoes and the longest the blow animation may last: a 0.6
        // second blow would be played at 1.5 times its speed.
        c.shootCooldown = 0.4f;
        c.blotwigShootCooldown = 1.8f;
        c.diveCooldown = 7f;
        // The height is above the view's top edge at 3.75 by more than a drone's radius, so a
        // diver placed here starts out of sight.
        c.diveBlotvikPosspawn = new Vector2(4f, 4.6f);
        // The hero's range on both sides: dragging clamps him to -4.6 to 4.6, and the arrows stop
        // stepping once he reaches it.
        c.topX = 4.6f;
        // `ShooterSounds.Get` synthesises a clip on the first request and keeps it, so asking here
        // does that work while the scene is built and not at the first shot.
        c.hit = ShooterSounds.Get(ShooterSounds.Hit);
        c.gustelShoot = ShooterSounds.Get(ShooterSounds.Tornado);
        c.explosionFx = SoundBank.Get("pop");
        c.blottvikShoot = ShooterSounds.Get(ShooterSounds.EnemyShot);
    }

    private static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = o.AddComponent<Camera>(c =>
        {
            // Half the height of the view, which is therefore 7.5 units tall. `BuildArrows`
            // repeats the number to find the screen's sides, so change both together.
            c.orthographicSize = 3.75f;
            c.backgroundColor = Color.Hex("#3B4A8C");
        });
        o.AddComponent<Animator>(a =>
        {
            // The resting state has no clip, so the camera stays still until the shake is played.
            a.AddState("Idle", null);
            a.SetDefaultState("Idle");
            // A short wobble that ends where it began, so the view never drifts.
            a.AddState("CameraShake", AnimationClip.Create("CameraShake", 0.45f).Relative().Smooth()
                .Position(0, 0, 0).Position(0.05f, 0.16f, -0.08f).Position(0.12f, -0.14f, 0.1f)
                .Position(0.2f, 0.1f, -0.05f).Position(0.3f, -0.05f, 0.03f).Position(0.45f, 0, 0).Build());
        });
        return cam;
    }

    private static void BuildSky()
    {
        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = OrderBackground;
        });
        bg.AddComponent<Background>();

        // Stars that light up and fade here and there.
        var twinkles = new SceneObject("Twinkles");
        twinkles.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "twinkle");
            p.simulationSpace = SimulationSpace.World;
            p.maxParticles = 64;
            // With lives averaging 2.4 seconds, 7 a second keeps about 17 stars alight. The
            // opening burst of 18 starts the sky at that level instead of letting it fill up
            // slowly, and the limit of 64 is not reached.
            p.emissionRate = 7f;
            p.burstOnStart = 18;
            p.radius = 7f;
            p.startLifetime = new FloatRange(1.6f, 3.2f);
            p.startSpeed = new FloatRange(0.02f, 0.08f);
            p.coneAngle = 360f;
            p.startSize = new FloatRange(0.12f, 0.26f);
            p.endSizeScale = 0.1f;
            p.startColor = Color.White;
            p.endColor = Color.Hex("#FFE58A").WithAlpha(0f);
            p.rotationSpeed = new FloatRange(-40f, 40f);
            p.sortingOrder = OrderTwinkles;
            p.seed = 17;
        });
    }

    private static SceneObject BuildHero()
    {
        var hero = new SceneObject("Gustel") { tag = Controller.TagPlayer };
        hero.transform.localPosition = new Vector2(0, HeroY);
        hero.transform.localScale = new Vector2(HeroScale, HeroScale);
        // The cloud he stands on is his first child, so it blinks with him when he is hit.
        var pad = new SceneObject("Cloud", hero.transform);
        // Measured in the hero's scaled space: -1.02 × 0.72 is about 0.73 units below his middle.
        pad.transform.localPosition = new Vector2(0, -1.02f);
        pad.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "cloud_pad");
            r.sortingOrder = OrderHero - 1;
        });
        var skeleton = SkeletonAssets.Build(hero, "art/heroes/Gustel");
        // A failed build is only logged; the hero still gets his collider and behaviour, and the
        // null check below skips the drawing order.
        if (skeleton == null)
        {
            Log.Error("SpaceInvaders: Gustel's figure could not be built");
        }
        var figure = hero.GetComponent<SkeletonRenderer>();
        if (figure != null)
        {
            figure.sortingOrder = OrderHero;
        }
        hero.AddComponent<SkeletonAnimation>(a => a.startingAnimation = Gustel.IdleAnimation);
        // Kinematic with a trigger collider: scripts alone set his position, and touches are
        // reported without pushing him.
        hero.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        hero.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.0f, 1.55f);
            b.offset = new Vector2(0, -0.05f);
        });
        // Added last because its `Awake` looks up the skeleton animation, the renderer and the
        // first child, which must already be there.
        hero.AddComponent<Gustel>();
        return hero;
    }

    private static void BuildArrows(Transform hero)
    {
        // The aspect is read once, here. At 16:9 the half width is about 6.67, so the arrows stand
        // at about ±5.72; on a narrower 4:3 screen they move in to ±4.05.
        var halfWidth = 3.75f * Screen.aspect;
        var x = halfWidth - 0.95f;
        Arrow<GustelLeft>("GustelLeft", new Vector2(-x, -2.8f), hero, flip: true);
        Arrow<GustelRight>("GustelRight", new Vector2(x, -2.8f), hero, flip: false);
    }

    private static void Arrow<T>(string name, Vector2 at, Transform hero, bool flip) where T : GustelArrow, new()
    {
        var o = new SceneObject(name) { layer = ButtonLayer };
        o.transform.localPosition = at;
        // The picture is a child so that pressing, which shrinks the face to 0.9, takes the icon
        // with it but leaves the collider on the root at full size.
        var face = new SceneObject("Face", o.transform) { layer = ButtonLayer };
        face.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite("art/ui/button_round_purple");
            r.size = new Vector2(1.15f, 1.15f);
            r.sortingOrder = OrderButtons;
        });
        var icon = new SceneObject("Icon", face.transform) { layer = ButtonLayer };
        icon.transform.localPosition = new Vector2(0, 0.035f);
        icon.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite("art/ui/icon_arrow");
            r.size = new Vector2(0.62f, 0.62f);
            r.flipX = flip;
            r.sortingOrder = OrderButtons + 1;
        });
        o.AddComponent<CircleCollider>(c =>
        {
            c.radius = 0.6f;
            c.isTrigger = true;
        });
        o.AddComponent<T>(b =>
        {
            b.gustel = hero;
            b.face = face.transform;
        });
    }

    // ---- templates ----

    private static SceneObject Figure(Transform parent, string rig, float scale, int order, string animation)
    {
        // The figure hangs below the object that has the collider, so `scale` resizes the drawing
        // only. `Dron` finds its animation by searching its children.
        var figure = new SceneObject("Figure", parent);
        figure.transform.localScale = new Vector2(scale, scale);
        SkeletonAssets.Build(figure, Art + rig);
        var r = figure.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = order;
        }
        figure.AddComponent<SkeletonAnimation>(a => a.startingAnimation = animation);
        return figure;
    }

    private static SceneObject BuildDrone(Transform templates)
    {
        // The tag decides what a touch does: `Gustel` is stunned only by objects tagged as enemy,
        // diver or bullet.
        var d = new SceneObject("Dron", templates) { tag = Controller.TagEnemy };
        Figure(d.transform, "drone", DroneScale, OrderDrones, Dron.IdleAnimationName);
        d.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        d.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = DroneRadius;
        });
        d.AddComponent<Dron>();
        return d;
    }

    /// <summary>A formation: where it comes in from, how far it sways, and its drones around the centre.</summary>
    private readonly record struct Layout(string name, Vector2 from, float sway, float freq, Vector2[] drones);

    /// <summary>
    /// Drone positions are relative to the root, which glides to (0, 0), so they are also the
    /// resting places on screen. Each `from` lies far enough out to hide the whole group on a 16:9
    /// view. The sway adds to the outermost drone: in Row, 2.6 + 2.2 reaches 4.8. `DronesMovement`
    /// divides `freq` by ten, so 8 gives one full sway in about 7.9 seconds.
    /// </summary>
    private static readonly Layout[] Layouts =
    {
        new("Row", new Vector2(0, 6f), 2.2f, 8f,
            [new(-2.6f, 1.6f), new(-1.3f, 1.6f), new(0, 1.6f), new(1.3f, 1.6f), new(2.6f, 1.6f)]),
        new("Vee", new Vector2(-10f, 3f), 2.2f, 9f,
            [new(-2.4f, 2.2f), new(-1.2f, 1.5f), new(0, 0.9f), new(1.2f, 1.5f), new(2.4f, 2.2f)]),
        new("TwoRows", new Vector2(0, 6.5f), 2.2f, 7f,
            [new(-1.3f, 2.15f), new(0, 2.15f), new(1.3f, 2.15f), new(-1.95f, 1.05f), new(-0.65f, 1.05f), new(0.65f, 1.05f)]),
        new("Diamond", new Vector2(10f, 3f), 3f, 10f,
            [new(0, 2.2f), new(-1.2f, 1.5f), new(1.2f, 1.5f), new(0, 0.8f)]),
        new("Arc", new Vector2(0, 6f), 2.2f, 8f,
            [new(-2.6f, 1.0f), new(-1.3f, 1.8f), new(0, 2.15f), new(1.3f, 1.8f), new(2.6f, 1.0f)]),
    };

    private static SceneObject[] BuildFormations(Transform templates, SceneObject drone)
    {
        // Keeps the order of `Layouts`, so index 0 is Row and index 4 is Arc.
        var result = new SceneObject[Layouts.Length];
        for (var i = 0; i < Layouts.Length; i++)
        {
            var l = Layouts[i];
            var root = new SceneObject("Formation" + l.name, templates);
            // Set before `DronesMovement` is added, since its `Awake` takes the current position
            // as the start of the glide.
            root.transform.localPosition = l.from;
            for (var k = 0; k < l.drones.Length; k++)
            {
                var d = SceneObject.Instantiate(drone, root.transform);
                d.transform.localPosition = l.drones[k];
            }
            root.AddComponent<DronesMovement>(m =>
            {
                // The same time for every layout, so longer ways are flown faster: Row covers 6
                // units at 4 a second, Diamond about 10.4 at 7.
                m.spawnTime = 1.5f;
                m.maxPosition = l.sway;
                m.horizontalFreq = l.freq;
            });
            result[i] = root;
        }
        return result;
    }

    private static SceneObject BuildDiver(Transform templates)
    {
        var d = new SceneObject("DiveDron", templates) { tag = Controller.TagDivers };
        // One above the formation drones, so a diver passes in front of them.
        Figure(d.transform, "diver", DroneScale, OrderDrones + 1, "idle");
        d.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        d.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = DroneRadius;
        });
        d.AddComponent<DiveDron>(x =>
        {
            // Equal to the length of the whistle, so the drone is released as its sound runs out.
            x.fallDuration = ShooterSounds.DiveSeconds;
            x.alien = ShooterSounds.Get(ShooterSounds.Dive);
        });
        return d;
    }

    private static SceneObject BuildBullet(Transform templates)
    {
        var b = new SceneObject("BlotvikBullet", templates) { tag = Controller.TagBullet };
        Look(b.transform, "bubble", new Vector2(0.42f, 0.42f), OrderBullets);
        b.AddComponent<Body>(x => x.bodyType = BodyType.Kinematic);
        b.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            // A little smaller than the drawn bubble, whose half width is 0.21, so a bubble that
            // barely grazes the hero does not count.
            c.radius = 0.17f;
        });
        b.AddComponent<EnemyBullet>(x =>
        {
            x.speed = 2.4f;
            x.angleRot = 4f;
            // Long enough to leave the view: at 2.4 units a second it falls 9.6, so even one
            // dropped from 2.2 ends at -7.4, far below the edge at -3.75.
            x.hp = 4f;
        });
        return b;
    }

    private static SceneObject BuildTornado(Transform templates)
    {
        var t = new SceneObject("GustelBullet", templates) { tag = "Tornado", layer = TornadoLayer };
        // Made at Gustel's middle, it is drawn (and touches things) from his mouth up, never over his face.
        Look(t.transform, "tornado", new Vector2(0.7f, 0.85f), OrderTornado).localPosition = new Vector2(0, TornadoLift);
        t.AddComponent<Body>(x => x.bodyType = BodyType.Kinematic);
        t.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector2(0.55f, 0.8f);
            // Uses the same lift as the picture, so what is seen and what touches stay together;
            // the box spans 0.45 to 1.25 above the root.
            c.offset = new Vector2(0, TornadoLift);
        });
        t.AddComponent<Tornado>();
        return t;
    }

    private static SceneObject BuildPuff(Transform templates)
    {
        // Has neither body nor collider, so it is pure show and triggers nothing.
        var p = new SceneObject("BlotvikExplosion", templates);
        Look(p.transform, "puff", new Vector2(1.2f, 1.2f), OrderPuff);
        p.AddComponent<Explosion>();
        return p;
    }

    private static Transform Look(Transform parent, string art, Vector2 size, int order)
    {
        // A child of its own lets the picture be moved or sized without shifting the root;
        // `BuildTornado` uses the returned transform to raise it.
        var o = new SceneObject("Look", parent);
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + art);
            r.size = size;
            r.sortingOrder = order;
        });
        return o.transform;
    }

    private static ParticleSystem BuildSparkles()
    {
        return new SceneObject("Sparkles").AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            // With no start on waking, no loop and no steady emission, nothing appears until other
            // code asks for sparkles.
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 200;
            p.startLifetime = new FloatRange(0.4f, 0.8f);
            p.startSpeed = new FloatRange(1.5f, 3.5f);
            p.coneAngle = 180f;
            // Pulls the stars into an arc: the fastest, going straight up at 3.5, has slowed to
            // 0.3 by the end of a 0.8 second life.
            p.gravity = new Vector2(0, -4f);
            p.startSize = new FloatRange(0.14f, 0.26f);
            p.endSizeScale = 0.3f;
            p.startColor = Color.Hex("#FFE58A");
            p.endColor = Color.Hex("#FFAA1D").WithAlpha(0);
            p.rotationSpeed = new FloatRange(-360f, 360f);
            p.sortingOrder = OrderSparkles;
            p.seed = 5;
        });
    }

    private static NewProgressBarUI BuildInterface()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen);
        // Beside the corner's back button, clear of the stars counter that comes in at the top centre.
        var bar = NewProgressBarUI.Create(canvas.transform, BarX, 50, BarWidth, 56);
        // Pinned to the top of the window itself, so on a taller screen it stays above the drones.
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0, 0, BarX - BarWidth / 2, 22, BarWidth, 56);
        return bar;
    }
}
