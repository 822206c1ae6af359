/*
 * Assembles the river mission in code: Build makes the camera, the Controller that runs the rules,
 * and then the objects that Controller works on. Configure fills in the tuning values as the
 * Controller is added, while the columns, templates, splash, hearts and bar are handed to it
 * afterwards as they are built. The bag and fish made here are only patterns that Controller
 * copies for each drop. Play begins when the play button calls Controller.Countdown.
 */
using System.Numerics;
using Skylorn.Engine;

namespace NewRecycle;

/// <summary>
/// The scene "NewRecycle": the river seen through its side, five columns of spots at three depths
/// where bags fall, the bag and fish templates, splashes and bubbles, the play button and the
/// countdown in the middle, three hearts at the top right and the progress bar at the bottom.
/// </summary>
public static class NewRecycleScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/river/";

    // Tuning: the first half of the bags comes with slow fish, the second half with fish twice as
    // quick; a five-year-old taking a bag every couple of seconds wins on a first or second try.
    public const int Iterations = 10;
    public const int Lives = 3;
    public const float SpawnCD = 2.2f;
    /// <summary>
    /// Kept below the five columns: a column holds one bag at a time, so with at most two others in
    /// play there is a free one for the next drop.
    /// </summary>
    public const int MaxBags = 3;
    public const float MinSpeed = 0.9f;
    public const float MaxSpeed = 1.6f;
    /// <summary>
    /// The height fish start from. BuildFish sets the vanishing height one unit lower, at -6.
    /// </summary>
    public const float FishFrom = -5f;

    public const float BagSize = 1.15f;

    /// <summary>The columns across the river and the three depths of their spots: (height, scale).</summary>
    public static readonly float[] ColumnX = { -4.8f, -2.4f, 0f, 2.4f, 4.8f };
    /// <summary>
    /// Listed far, middle, near; Configure reads them by index, so the order matters. Height also
    /// sets the time to react: a fish starting at -5 has 5.75 units to the far spot's centre but
    /// only 3.15 to the near one.
    /// </summary>
    public static readonly (float y, float scale)[] Depths = { (0.75f, 0.7f), (-0.55f, 0.85f), (-1.85f, 1f) };

    // Drawing order, back to front; fish take 1, 3 or 4 by their depth.
    private const int OrderBackground = -100;
    private const int OrderBubbles = -50;
    /// <summary>
    /// Between the fish orders that Controller sets: a far fish (1) passes behind the bags, the
    /// middle (3) and near (4) ones in front.
    /// </summary>
    private const int OrderBags = 2;
    private const int OrderSplash = 20;

    public static void Build(Scene scene)
    {
        MissionKit.MainCamera("#4FB3F6");
        var controller = new SceneObject("NewRecycle").AddComponent<Controller>(Configure);
        MissionKit.Backdrop(Art + "background", OrderBackground);
        BuildBubbles();
        controller.bagPositions = BuildColumns();
        // The inactive parent keeps both templates out of play; Controller places its copies
        // elsewhere and switches them on.
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        controller.bagPrefab = BuildBag(templates.transform);
        controller.fishPrefab = BuildFish(templates.transform);
        controller.splashPS = BuildSplash();
        BuildInterface(controller);
        controller.bar = MissionKit.BottomBar();
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        c.iterations = Iterations;
        c.puzzleID = 12;
        c.character = Level.Character.Zarek;
        c.backgroundSound = SoundBank.Get("music_game_3");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.verticalSpawnFish = FishFrom;
        c.spawnCD = SpawnCD;
        c.maxNumberOfBags = MaxBags;
        c.minSpeed = MinSpeed;
        c.maxSpeed = MaxSpeed;
        // Controller.FishSequence compares a bag's world scale with these three by exact equality
        // to choose the fish's drawing order. Both sides must therefore come from Depths, and the
        // river and column objects must stay unscaled.
        c.scaleFar = Depths[0].scale;
        c.scaleMed = Depths[1].scale;
        c.scaleNear = Depths[2].scale;
        c.lives = Lives;
        // Counts 3, 2, 1 at a second each, then "GO!" for one more, so the first bag drops about
        // four seconds after the tap.
        c.countdownTimer = 3f;
        c.curve = Fall;
        c.countdownSFX = RiverSounds.Bank.Get(RiverSounds.Tick);
        c.countdownGoSFX = RiverSounds.Bank.Get(RiverSounds.Go);
        c.waterDrops = Array.ConvertAll(RiverSounds.Splashes, RiverSounds.Bank.Get);
        c.heartBroken = Resources.LoadSprite(Art + "heart_broken");
    }

    /// <summary>The fall: faster and faster to the water, then a little bob as the bag settles.</summary>
    public static float Fall(float t)
    {
        // The share of the fall spent dropping. Halfway there, t = 0.375 gives 0.25; at 0.75 both
        // branches give 1, so there is no jump. The bob dips to 0.94 at t = 0.875 and is back at 1
        // when t = 1. It stays at or below 1 because Controller clamps the result, which would
        // flatten an overshoot. Controller passes elapsed seconds, which match this 0 to 1 range
        // because FallSeconds is 1.
        const float Hit = 0.75f;
        if (t < Hit)
        {
            var k = t / Hit;
            return k * k;
        }
        return 1f - 0.06f * MathF.Sin(MathF.PI * Math.Min(1f, (t - Hit) / (1f - Hit)));
    }

    /// <summary>
    /// Controller picks a random child of a column as the landing spot and frees the column through
    /// the spot's parent, so a column may hold nothing but spots, each a direct child.
    /// </summary>
    private static Controller.PlacementBag[] BuildColumns()
    {
        var root = new SceneObject("River");
        var fit = Fit();
        var columns = new Controller.PlacementBag[ColumnX.Length];
        for (var i = 0; i < ColumnX.Length; i++)
        {
            var col = new SceneObject("Column" + i, root.transform);
            col.transform.localPosition = new Vector2(ColumnX[i] * fit, 0);
            foreach (var (y, scale) in Depths)
            {
                var spot = new SceneObject("Spot", col.transform);
                spot.transform.localPosition = new Vector2(0, y);
                // A bag is created as a child of its spot and takes on this scale; its fish then
                // copies it.
                spot.transform.localScale = new Vector2(scale, scale);
            }
            columns[i] = new Controller.PlacementBag { col = col.transform };
        }
        return columns;
    }

    /// <summary>On a screen narrower than the reference the columns move in, so every bag shows.</summary>
    private static float Fit()
    {
        // Half the visible width less a margin for the outer bags. With room for 3.6 the factor is
        // 0.75, and the outer columns stand at 3.6 instead of 4.8. The 4.8 here is the outermost
        // value in ColumnX, so the two change together.
        var room = MissionKit.HalfHeight * Screen.aspect - 0.9f;
        return room < 4.8f ? Math.Max(0.4f, room / 4.8f) : 1f;
    }

    private static void BuildBubbles()
    {
        var o = new SceneObject("Bubbles");
        o.transform.localPosition = new Vector2(0, -3.9f);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "bubble");
            p.simulationSpace = SimulationSpace.World;
            // At 4 a second living up to 5 seconds, about 20 bubbles exist at once, under this
            // cap.
            p.maxParticles = 30;
            p.emissionRate = 4f;
            p.radius = 6.5f;
            p.direction = Vector2.UnitY;
            p.coneAngle = 8f;
            p.startLifetime = new FloatRange(3f, 5f);
            p.startSpeed = new FloatRange(0.8f, 1.3f);
            p.startSize = new FloatRange(0.08f, 0.2f);
            p.startColor = Color.White.WithAlpha(0.8f);
            p.endColor = Color.White.WithAlpha(0f);
            p.sortingOrder = OrderBubbles;
            p.seed = 4;
        });
    }

    private static SceneObject BuildBag(Transform templates)
    {
        var bag = new SceneObject("Bag", templates);
        // The picture is a child so that the clips can move, tilt and shrink it while Controller
        // sets the bag's own position during the fall.
        var look = new SceneObject("Look", bag.transform);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "bag");
            r.size = new Vector2(BagSize, BagSize);
            r.sortingOrder = OrderBags;
        });
        bag.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        // A little larger than the picture: the far bags are small, the finger is not.
        var col = bag.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(BagSize * 1.1f, BagSize * 1.1f);
        });
        // The disappearing clip lasts 0.3 seconds, the same delay after which Controller.TakeBag
        // destroys the bag; a longer clip would be cut off.
        var anim = bag.AddComponent<Animator>(a =>
        {
            a.AddState("Float", AnimationClip.Create("Float", 2f).On("Look").Smooth().Looping()
                .Position(0, 0, 0).Position(1f, 0, -0.06f).Position(2f, 0, 0)
                .Rotation(0, -4f).Rotation(1f, 4f).Rotation(2f, -4f).Build());
            a.SetDefaultState("Float");
            // Gone from the water: it fades and shrinks as it rises a little.
            a.AddState(Bag.DisappearState, AnimationClip.Create(Bag.DisappearState, 0.3f).On("Look").Smooth()
                .Alpha(0, 1f).Alpha(0.3f, 0f).Scale(0, 1f).Scale(0.3f, 0.6f).Position(0, 0, 0).Position(0.3f, 0, 0.4f).Build());
        });
        bag.AddComponent<Bag>(b =>
        {
            b.anim = anim;
            b.col = col;
        });
        return bag;
    }

    private static SceneObject BuildFish(Transform templates)
    {
        // Bag.OnTriggerEnter reads the tag from the object that owns the collider, so the tag and
        // the collider belong together on this root. Without the tag a bag ignores the fish.
        var fish = new SceneObject("Fish", templates) { tag = Fish.Tag };
        var look = new SceneObject("Look", fish.transform);
        // Only the picture is scaled here, and Fish.Escape flips only this child, so the touch
        // circle keeps its size and place.
        look.transform.localScale = new Vector2(0.52f, 0.52f);
        if (SkeletonAssets.Build(look, Art + "fish") == null)
        {
            Log.Error("NewRecycle: the fish's figure could not be built");
        }
        var anim = look.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "idle");
        fish.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        // Its nose meets the bag.
        fish.AddComponent<CircleCollider>(c =>
        {
            c.isTrigger = true;
            // With the offset, the circle's top is 0.52 above the fish's centre before the spot's
            // scale applies.
            c.radius = 0.22f;
            c.offset = new Vector2(0, 0.3f);
        });
        fish.AddComponent<Fish>(f =>
        {
            f.anim = anim;
            f.look = look.transform;
            f.goneBelow = FishFrom - 1f;
        });
        return fish;
    }

    private static ParticleSystem BuildSplash()
    {
        return new SceneObject("Splash").AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + "bubble");
            p.simulationSpace = SimulationSpace.World;
            // Emits nothing by itself: Controller.Fall asks for 10 drops at each landing where the
            // bag is still unsettled.
            p.playOnAwake = false;
            p.looping = false;
            p.emissionRate = 0;
            p.maxParticles = 40;
            p.startLifetime = new FloatRange(0.4f, 0.7f);
            p.startSpeed = new FloatRange(1.5f, 3f);
            p.direction = Vector2.UnitY;
            p.coneAngle = 60f;
            p.gravity = new Vector2(0, -7f);
            p.startSize = new FloatRange(0.1f, 0.22f);
            p.startColor = Color.White;
            p.endColor = Color.White.WithAlpha(0f);
            p.sortingOrder = OrderSplash;
            p.seed = 6;
        });
    }

    private static void BuildInterface(Controller c)
    {
        var canvas = MenuKit.Canvas("Canvas", CanvasOrder.Screen);
        var play = MenuKit.SpriteButton(canvas.transform, "PlayButton", "button_round_green", "icon_play", 667, 390, 200, 200, 100);
        play.onClick.AddListener(c.Countdown);
        c.playButton = play.sceneObject;

        var text = new SceneObject("Countdown", canvas.transform);
        text.AddComponent<UiRect>().Place(667, 380, 400, 200);
        // Controller.Start2 hides this label until the countdown starts and rewrites its text each
        // second.
        c.countdown = text.AddComponent<Label>(l =>
        {
            l.fontSize = 150;
            l.bold = true;
            l.outline = true;
            l.outlineColor = MenuKit.Ink;
            l.outlineWidth = 10;
            l.color = Color.Hex("#FFD23F");
            l.alignment = Alignment.MiddleCenter;
            l.text = "3";
        });

        // The hearts at the top right, pinned to the window's corner.
        var heartSprite = Resources.LoadSprite(Art + "heart");
        // One heart per life; with fewer hearts, Controller.Start2 would lower the lives to match.
        c.hearts = new Image[Lives];
        for (var i = 0; i < Lives; i++)
        {
            var heart = new SceneObject("Heart" + i, canvas.transform);
            // Offsets run -208, -124, -40, so the last heart is nearest the corner.
            // Controller.RemoveHeart breaks index lives - 1 first, and the row therefore empties
            // from right to left.
            heart.AddComponent<UiRect>().Anchor(1, 0, -40 - (Lives - 1 - i) * 84, 30, 76, 76);
            c.hearts[i] = heart.AddComponent<Image>(im =>
            {
                im.sprite = heartSprite;
                im.raycastTarget = false;
                im.preserveAspect = true;
            });
        }
    }
}
