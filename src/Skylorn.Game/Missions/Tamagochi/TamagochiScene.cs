/*
 * Builds the whale-washing scene in code and returns the controller that runs it. The order of
 * creation matters: the whale, its touch areas and the draggable tool come first, because the
 * controller takes references to them when it is added. The buttons and the back references from
 * spots and tool follow, since they need the controller. Positions on the whale go through
 * OnWhale, so the touch areas, star burst and hand poses share one mapping from canvas pixels to
 * world units. Stream and Burst supply the particle systems; they stay silent until something
 * plays them.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Tamagochi;

/// <summary>
/// The scene "Tamagochi": the whale in its bath on the left, the column of five tool buttons on the
/// right (hose, soap, hose, Gustel's wind, rag), the tool the child drags, and the progress bar at
/// the top. The whale's three spots and its body are the areas the tools work on.
/// </summary>
public static class TamagochiScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/tamagochi/";

    /// <summary>
    /// Centre of the whale in the world, matching pixel (128, 128) of its canvas. With WhaleScale
    /// one canvas pixel is 0.021 units, so spot (92, 122) lies 36 pixels left and 6 up, at about
    /// (-2.156, 0.226).
    /// </summary>
    public static readonly Vector2 WhalePosition = new(-1.4f, 0.1f);
    public const float WhaleScale = 2.1f;

    /// <summary>The three spots, in the whale's canvas pixels (y down), with their two slots each.</summary>
    public static readonly (Vector2 px, string dirt, string soap)[] Spots =
    {
        (new Vector2(92, 122), "Dirty1", "Dirty4"),
        (new Vector2(146, 100), "Dirty2", "Dirty5"),
        (new Vector2(176, 156), "Dirty3", "Dirty6"),
    };

    /// <summary>
    /// Right of the whale. The tool is created here and the controller gets the same point as
    /// spawnCurrToolPos, so both follow a change.
    /// </summary>
    public static readonly Vector2 ToolSpawn = new(3.6f, -0.6f);

    /// <summary>The buttons' column, in reference pixels.</summary>
    public const float ButtonX = 1214;
    /// <summary>
    /// One entry per button. The step of 122 against a button size of 112 leaves 10 pixels between
    /// neighbours; a larger ButtonSize needs wider steps.
    /// </summary>
    public static readonly float[] ButtonY = { 118, 240, 362, 484, 606 };
    public const float ButtonSize = 112;

    public const float DragDuration = 3f;
    public const float DragDurationSoap = 2.75f;

    /// <summary>
    /// Keep gaps between these values: parts of the tool use OrderTool - 1 and + 1, and bursts use
    /// OrderEffects + 1, so two neighbouring values would collide.
    /// </summary>
    private const int OrderBackground = -100;
    private const int OrderWhale = 10;
    private const int OrderTub = 20;
    private const int OrderEffects = 40;
    private const int OrderTool = 50;

    /// <summary>A point of the whale's canvas in the world.</summary>
    public static Vector2 OnWhale(Vector2 px) => WhalePosition + new Vector2(px.X - 128, 128 - px.Y) * 0.01f * WhaleScale;

    /// <summary>
    /// Drops the controller that Create returns; call Create where it is needed.
    /// </summary>
    public static void Build(Scene scene) => Create();

    public static Controller Create()
    {
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>(c =>
        {
            c.orthographicSize = 3.75f;
            c.backgroundColor = Color.Hex("#8ED6FF");
        });
        // A child of the camera, so the backdrop travels with it.
        var bg = new SceneObject("Background", camObject.transform);
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = OrderBackground;
        });
        bg.AddComponent<Background>();

        // The result may be null, and the scene is still built: the spots and the body take their
        // places from OnWhale, not from this object. The controller then receives a null
        // whaleSkeleton.
        var whale = SkeletonAssets.Spawn(Art + "whale", "Whale", null, WhalePosition, "idle_sad");
        if (whale != null)
        {
            // Must be the same scale OnWhale uses, or the touch areas would drift off the picture.
            whale.transform.localScale = new Vector2(WhaleScale, WhaleScale);
            var r = whale.GetComponent<SkeletonRenderer>();
            if (r != null)
            {
                r.sortingOrder = OrderWhale;
            }
        }
        var tub = new SceneObject("Tub");
        tub.transform.position = WhalePosition + new Vector2(0, -2.1f);
        tub.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "tub");
            r.size = new Vector2(6.6f, 2.2f);
            r.sortingOrder = OrderTub;
        });

        var body = new SceneObject("WhaleBody");
        // Pixel (128, 136) is 8 below the canvas centre, so the area's centre sits 8 * 0.021 =
        // 0.168 under the whale's.
        body.transform.position = OnWhale(new Vector2(128, 136));
        // Starts disabled, while the spots' circles start enabled; the controller receives both
        // and so can tell spot work from whole-body work.
        var whaleCollider = body.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(4.0f, 2.3f);
            b.enabled = false;
        });
        // DragArea reaches the controller through a static field, not an instance field like the
        // spots and the tool; its enter and exit calls do nothing while that field is null.
        body.AddComponent<DragArea>();

        // Both arrays and indexSlot share the index of Spots, so an entry added there carries
        // through to all of them.
        var spotColliders = new Collider?[Spots.Length];
        var spots = new CleanDirty[Spots.Length];
        for (var i = 0; i < Spots.Length; i++)
        {
            var o = new SceneObject("Spot" + (i + 1));
            o.transform.position = OnWhale(Spots[i].px);
            // The radius of 0.55 is about 26 canvas pixels. The two closest spots are some 58
            // pixels apart, or 1.22 units, just over two radii, so the circles do not overlap; a
            // radius above 0.61 would make them.
            var col = o.AddComponent<CircleCollider>(c =>
            {
                c.isTrigger = true;
                c.radius = 0.55f;
            });
            spotColliders[i] = col;
            var sparkle = Burst(o.transform, "Clean", "art/ui/star", 14, Color.Hex("#FFE58A"));
            // A lambda captures the loop variable itself, not its value. The copy keeps this
            // spot's index even if the lambda runs later, when i could already be 3 and out of
            // range.
            var index = i;
            spots[i] = o.AddComponent<CleanDirty>(d =>
            {
                // Mind the names: slotNameNormalDirty takes the dirt slot, and slotNameDirty takes
                // the soap slot.
                d.slotNameNormalDirty = Spots[index].dirt;
                d.slotNameDirty = Spots[index].soap;
                d.indexSlot = index;
                d.clean = sparkle;
                d.col = col;
            });
        }

        // Taken apart by position. Four of the items are ParticleSystems, so swapping two of them
        // here or in BuildTool would still compile and play the wrong effect.
        var (tool, hoseCollider, gustel, water, air, bubbles, ragStars) = BuildTool();

        var canvas = MenuKit.Canvas("Canvas", CanvasOrder.Screen);
        var bar = NewProgressBarUI.Create(canvas.transform, 330, 62, 300, 48);
        // The numbers belong to those of the call above: 330 - 300 / 2 = 180 and 62 - 48 / 2 = 38.
        // Move or resize the bar in both places.
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0, 0, 180, 38, 300, 48);
        // Handed to the controller while still full of nulls and filled in the loop further down,
        // because the click handlers need the controller. Code that runs during
        // AddComponent<Controller> must not count on the buttons.
        var buttons = new Button?[5];
        var faces = new[] { "button_round_blue", "button_round_yellow", "button_round_blue", "button_round_purple", "button_round_orange" };
        var icons = new[] { "icon_hose", "icon_soap", "icon_hose", "icon_wind", "icon_rag" };
        // Parallel to faces, icons and ButtonY. Hose stands at 0 and 2, so a phase alone does not
        // say which button was pressed; the wind button sends Brush.
        var phases = new[] { WashingPhase.Hose, WashingPhase.Soap, WashingPhase.Hose, WashingPhase.Brush, WashingPhase.Rag };
        var column = MenuKit.Layer(canvas.transform, "Tools");
        column.GetComponent<UiRect>()?.Anchor(1, 0.5f, 0, 0, 1334, 750);

        var stars = Burst(null, "Stars", "art/ui/star", 40, Color.Hex("#FFD23F"));
        stars.transform.position = OnWhale(new Vector2(128, 60));
        // Over the tool buttons, which it points at: a hand of the interface, on a canvas above theirs.
        var handCanvas = MenuKit.Canvas("HandCanvas", CanvasOrder.Screen + 5);
        var hand = Hand.CreateUi(MenuKit.Layer(handCanvas.transform, "HandLayer").transform, "Hand", 170f);
        hand.sceneObject.SetActive(false);

        // World points on the whale, not interface pixels, although the hand is an interface
        // object. The last entry repeats the first spot.
        var poses = new[]
        {
            OnWhale(Spots[0].px), OnWhale(Spots[1].px), OnWhale(Spots[2].px), OnWhale(new Vector2(110, 160)), OnWhale(Spots[0].px),
        };

        var controller = new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 7;
            c.character = Level.Character.Gustel;
            c.iterations = 1;
            c.backgroundSound = SoundBank.Get("music_game_3");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.dragDuration = DragDuration;
            c.dragDurationSoap = DragDurationSoap;
            // One entry per kind of tool, not per button, as the hose serves two. The null belongs
            // to the wind, whose picture is the Gustel skeleton passed as gustelTool.
            c.toolsSprites = new[] { Resources.LoadSprite(Art + "hose"), Resources.LoadSprite(Art + "sponge"), null, Resources.LoadSprite(Art + "rag") };
            c.spawnCurrToolPos = ToolSpawn;
            c.gustelTool = gustel;
            c.currTool = tool.transform;
            c.hoseCollider = hoseCollider;
            c.whaleCollider = whaleCollider;
            c.water_hose = BathSounds.Get(BathSounds.Hose);
            c.sponge = new AudioClip?[] { BathSounds.Get(BathSounds.Sponge1), BathSounds.Get(BathSounds.Sponge2) };
            c.gustelSound = BathSounds.Get(BathSounds.Wind);
            c.rag = BathSounds.Get(BathSounds.Rag);
            c.starsSound = SoundBank.Get("star_appear");
            c.whaleSound = BathSounds.Get(BathSounds.Whale);
            c.instructionsSound = ManagerSound.NarrationKeys("instructionsSound", 5);
            c.colDirty = spotColliders;
            c.whaleSkeleton = whale;
            c.particleWater = water;
            c.particleStars = ragStars;
            c.particleBubles = bubbles;
            c.particleAir = air;
            c.stars = stars;
            c.toolButtons = buttons;
            c.hand = hand;
            c.handPoses = poses;
            c.handSpeed = 3f;
            c.progressBar = bar;
            c.maxLevel = 5;
            c.alfaMin = 0f;
            c.alfaMax = 1f;
        });
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = MenuKit.SpriteButton(column.transform, "Tool" + i, faces[i], null, ButtonX, ButtonY[i], ButtonSize, ButtonSize, 0);
            // Child 0 is the tool's picture on the button: it leaves the button while the tool is in hand.
            var icon = MenuKit.Picture(b.transform, "Indicator", Art + icons[i], ButtonSize / 2, ButtonSize / 2 - 3, ButtonSize * 0.68f, ButtonSize * 0.68f);
            // The picture is added after whatever SpriteButton made, so it has to be moved to the
            // front to be child 0.
            icon.transform.SetSiblingIndex(0);
            // Needed for the click handler, which runs long after the loop has ended: reading
            // phases[i] there would use i = 5, past the end of the array.
            var phase = phases[i];
            b.onClick.AddListener(() => controller.ChangeTool(phase));
            buttons[i] = b;
        }
        // Closes the circle: the controller needed the spots' colliders first, so the spots learn
        // of the controller only now.
        foreach (var s in spots)
        {
            s.controller = controller;
        }
        // Relies on BuildTool having added ToolMovement. Until this is set, presses on the tool
        // are ignored.
        tool.GetComponent<ToolMovement>()!.controller = controller;
        return controller;
    }

    /// <summary>The one tool the child drags, with its hose water, foam and wind, and Gustel for the wind step.</summary>
    private static (SceneObject tool, Collider hose, SceneObject gustel, ParticleSystem water, ParticleSystem air, ParticleSystem bubbles, ParticleSystem ragStars) BuildTool()
    {
        var tool = new SceneObject("Tool");
        tool.transform.position = ToolSpawn;
        // No sprite is set here; the controller holds the pictures in toolsSprites.
        tool.AddComponent<SpriteRenderer>(r =>
        {
            r.size = new Vector2(1.3f, 1.3f);
            r.sortingOrder = OrderTool;
        });
        tool.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.3f, 1.3f);
        });
        tool.AddComponent<ToolMovement>();

        // Child 0: the hose's water, with the collider the hose is taken by.
        var hose = new SceneObject("HoseWater", tool.transform);
        hose.transform.localPosition = new Vector2(-0.95f, 0.3f);
        hose.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "spray");
            r.size = new Vector2(1.4f, 1.0f);
            r.sortingOrder = OrderTool - 1;
        });
        var hoseCollider = hose.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(1.0f, 0.7f);
        });
        // Negative gravity makes the drops fall in an arc; the bubbles below get a positive one
        // and rise, and the wind gets none.
        var water = Stream(hose.transform, "Water", Art + "drop", new Vector2(-0.3f, 0), 180f, Color.Hex("#A9CBFF"), new Vector2(0, -4f));
        // Child 1: the foam on the sponge.
        var foam = new SceneObject("Foam", tool.transform);
        foam.transform.localPosition = new Vector2(0, -0.35f);
        foam.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "foam");
            r.size = new Vector2(1.2f, 0.6f);
            r.sortingOrder = OrderTool + 1;
        });
        var bubbles = Stream(foam.transform, "Bubbles", Art + "bubble", Vector2.Zero, 360f, Color.White, new Vector2(0, 0.8f));
        // Child 2: Gustel's gust.
        var gust = new SceneObject("Gust", tool.transform);
        gust.transform.localPosition = new Vector2(-1.0f, 0.1f);
        gust.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "gust");
            r.size = new Vector2(1.1f, 0.8f);
            r.sortingOrder = OrderTool - 1;
        });
        var air = Stream(gust.transform, "Air", Art + "gust", new Vector2(-0.2f, 0), 180f, Color.White.WithAlpha(0.8f), Vector2.Zero);
        var gustel = SkeletonAssets.Spawn("art/heroes/Gustel", "GustelTool", tool.transform, new Vector2(0.1f, -0.1f), "Gustel_Blow2");
        if (gustel != null)
        {
            gustel.transform.localScale = new Vector2(0.55f, 0.55f);
            gustel.sceneObject.SetActive(false);
            var r = gustel.GetComponent<SkeletonRenderer>();
            if (r != null)
            {
                r.sortingOrder = OrderTool;
            }
        }
        // A burst of 0 turned into a steady trickle by the two lines below: 18 a second living at
        // most 0.9 seconds is about 16 stars at once.
        var ragStars = Burst(tool.transform, "RagStars", "art/ui/star", 0, Color.Hex("#FFE58A"));
        ragStars.emissionRate = 18;
        ragStars.looping = true;
        // Hidden at the start along with the streams beneath them, so a part must be activated
        // before its particles can show.
        foreach (var c in new[] { hose, foam, gust })
        {
            c.SetActive(false);
        }
        return (tool, hoseCollider, gustel?.sceneObject ?? new SceneObject("NoGustel", tool.transform), water, air, bubbles, ragStars);
    }

    /// <summary>A stream of particles that runs while played (the hose's water, the bubbles, the wind).</summary>
    private static ParticleSystem Stream(Transform parent, string name, string sprite, Vector2 at, float cone, Color color, Vector2 gravity)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(sprite);
            // Particles already emitted stay where they are in the world instead of being dragged
            // along with the moving tool.
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = true;
            p.emissionRate = 30;
            // Roomy for the rate: 30 a second living at most 0.7 seconds is about 21 alive.
            p.maxParticles = 80;
            p.startLifetime = new FloatRange(0.3f, 0.7f);
            p.startSpeed = new FloatRange(1.2f, 2.6f);
            p.coneAngle = cone;
            // Out of the tool's front, to the left where the whale is.
            p.direction = new Vector2(-1, 0);
            p.gravity = gravity;
            p.startSize = new FloatRange(0.1f, 0.24f);
            p.endSizeScale = 0.4f;
            p.startColor = color;
            p.endColor = color.WithAlpha(0);
            p.sortingOrder = OrderEffects;
        });
    }

    /// <summary>A burst of sparkles that plays once when asked.</summary>
    private static ParticleSystem Burst(Transform? parent, string name, string sprite, int count, Color color)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(sprite);
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = false;
            p.looping = false;
            // With no steady rate and no looping, the particles come only from burstOnStart, once
            // per play.
            p.emissionRate = 0;
            p.burstOnStart = count;
            p.maxParticles = 120;
            p.startLifetime = new FloatRange(0.4f, 0.9f);
            p.startSpeed = new FloatRange(1.2f, 3f);
            p.coneAngle = 360;
            p.gravity = new Vector2(0, -2.5f);
            p.startSize = new FloatRange(0.14f, 0.3f);
            p.endSizeScale = 0.2f;
            p.startColor = color;
            p.endColor = color.WithAlpha(0);
            p.rotationSpeed = new FloatRange(-300f, 300f);
            p.sortingOrder = OrderEffects + 1;
        });
    }
}
