/*
 * Assembles the objects the controller plays with and wires them into its fields. Build creates
 * the controller first, then fills in the whale, bins, templates, places, bursts and bar, and all
 * of these must be set before Start2 shuffles the places and lays out the pieces. Pieces and
 * bursts exist here only as templates under a switched-off parent; the controller instantiates
 * them and switches each copy on. Fit draws the places and the whale towards the middle on narrow
 * screens, while the bins stay put.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Recycle;

/// <summary>
/// The scene "Recycle": the beach by the sea with the whale watching, eight pieces of plastic and
/// glass as templates laid on the sand, the plastic and glass bins at the bottom, the bursts of the
/// two kinds and the progress bar.
/// </summary>
public static class RecycleScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/recycle/";

    public const float PieceSize = 1.15f;
    public const float BinSize = 2.2f;
    public static readonly Vector2 WhaleAt = new(-4.7f, 1.75f);

    /// <summary>The pieces: their picture and whether they are plastic.</summary>
    public static readonly (string art, bool plastic)[] Pieces =
    {
        ("plastic_bottle", true), ("plastic_cup", true), ("plastic_tub", true), ("plastic_jug", true),
        ("glass_bottle", false), ("glass_jar", false), ("glass_honey", false), ("glass_cup", false),
    };

    /// <summary>The places on the sand, more than pieces, so the layout changes from game to game.</summary>
    public static readonly Vector2[] Places =
    {
        new(-3.3f, 0.55f), new(-1.1f, 0.6f), new(1.1f, 0.55f), new(3.3f, 0.6f), new(5.3f, 0.5f),
        new(-5.3f, -0.95f), new(-3.3f, -1.0f), new(3.3f, -1.0f), new(5.3f, -0.95f),
        new(-4.4f, -2.55f), new(4.4f, -2.55f),
    };

    /// <summary>
    /// The bins stand 2.9 apart and their colliders are 1.87 wide (2.2 * 0.85), so a release point
    /// falls in one bin at most. Widening BinSize or moving the bins closer can break that.
    /// </summary>
    public static readonly Vector2 PlasticBinAt = new(-1.45f, -2.0f);
    public static readonly Vector2 GlassBinAt = new(1.45f, -2.0f);

    // Drawing order, back to front. Pieces take orders from 3 up as they are picked.
    private const int OrderBackground = -100;
    private const int OrderWhale = -50;
    private const int OrderBins = -10;
    /// <summary>
    /// Equal to the starting value of the controller's orderLayer. Each pick raises that by one and
    /// draws the shadow at it and the picture two above: the first pick gives 4 and 6, over every
    /// piece still untouched.
    /// </summary>
    private const int OrderPieces = 3;
    /// <summary>
    /// Above any order the picked pieces reach in normal play, and below the tutorial hand at 1000.
    /// </summary>
    private const int OrderBursts = 500;

    public static void Build(Scene scene)
    {
        MissionKit.MainCamera("#F6DDA6");
        var controller = new SceneObject("Recycle").AddComponent<Controller>(Configure);
        MissionKit.Backdrop(Art + "background", OrderBackground);
        controller.whaleAnim = BuildWhale();
        controller.bins = [BuildBin("PlasticBin", PlasticBinAt, plastic: true), BuildBin("GlassBin", GlassBinAt, plastic: false)];

        var templates = new SceneObject("Templates");
        // Keeps the templates out of sight and out of play. A copy is instantiated without this
        // parent, so the controller's SetActive(true) is enough to bring it to life.
        templates.SetActive(false);
        controller.trashPrefabs = new SceneObject?[Pieces.Length];
        for (var i = 0; i < Pieces.Length; i++)
        {
            controller.trashPrefabs[i] = BuildPiece(templates.transform, Pieces[i].art, Pieces[i].plastic);
        }
        var places = new SceneObject("Places");
        controller.spawnPoints = new Transform[Places.Length];
        var fit = Fit();
        for (var i = 0; i < Places.Length; i++)
        {
            var p = new SceneObject("Place" + i, places.transform);
            // Only X is scaled, so the rows keep their height. The controller reads the world
            // position of these transforms, which matches the local one because the parent is left
            // at the origin.
            p.transform.localPosition = new Vector2(Places[i].X * fit, Places[i].Y);
            controller.spawnPoints[i] = p.transform;
        }
        controller.psPlastic = BuildBurst(templates.transform, "PlasticBurst", "bit_plastic", Color.Hex("#FFD23F"));
        controller.psGlass = BuildBurst(templates.transform, "GlassBurst", "bit_glass", Color.Hex("#A6EB86"));
        controller.bar = MissionKit.BottomBar(380, 48, 10);
    }

    private static void Configure(Controller c)
    {
        c.gameName = Controller.SceneName;
        c.isMision = true;
        // One round for each template; Start2 lowers this if fewer pieces could be laid out, so
        // that the last piece sorted is still the win.
        c.iterations = Pieces.Length;
        c.puzzleID = 11;
        c.character = Level.Character.Mistra;
        c.backgroundSound = SoundBank.Get("music_game_1");
        c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Controller.SceneName);
        c.plasticSound = RecycleSounds.Bank.Get(RecycleSounds.Plastic);
        c.glassSound = RecycleSounds.Bank.Get(RecycleSounds.Glass);
    }

    /// <summary>On a screen narrower than the reference the places move in, so every piece shows.</summary>
    private static float Fit()
    {
        // Half the view's width in world units, less a margin of 0.8, is compared with 5.3, the
        // largest X in Places. At 16:9 the room is about 5.87, so the factor is 1; at 4:3 it is
        // 4.2, giving about 0.79, and the outermost places move in to about 4.2. It never drops
        // below 0.5. A place added further out than 5.3 needs this number changed too.
        var half = 3.75f * Screen.aspect;
        var room = half - 0.8f;
        return room < 5.3f ? Math.Max(0.5f, room / 5.3f) : 1f;
    }


    private static SkeletonAnimation? BuildWhale()
    {
        var whale = new SceneObject("Whale");
        // The whale moves in slightly less than the places do, and never further out than WhaleAt:
        // at 4:3 the factor is about 0.83 and X about -3.9.
        whale.transform.localPosition = new Vector2(WhaleAt.X * Math.Min(1f, Fit() * 1.05f), WhaleAt.Y);
        whale.transform.localScale = new Vector2(0.95f, 0.95f);
        // On failure the whale is simply absent: the controller checks whaleAnim for null wherever
        // it uses it, so the mission still plays.
        if (SkeletonAssets.Build(whale, Art + "whale") == null)
        {
            Log.Error("Recycle: the whale's figure could not be built");
            return null;
        }
        var r = whale.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = OrderWhale;
        }
        return whale.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "idle");
    }

    private static BagType BuildBin(string name, Vector2 at, bool plastic)
    {
        var bin = new SceneObject(name);
        bin.transform.localPosition = at;
        // The picture is a child of its own because BagType scales it while the right piece
        // hovers; the collider sits on the parent and keeps its size.
        var look = new SceneObject("Look", bin.transform);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + (plastic ? "bin_plastic" : "bin_glass"));
            r.size = new Vector2(BinSize, BinSize);
            r.sortingOrder = OrderBins;
        });
        // A little wider than the picture, so a piece let go on the bin's edge still goes in.
        var col = bin.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(BinSize * 0.85f, BinSize * 0.95f);
        });
        return bin.AddComponent<BagType>(b =>
        {
            b.isPlastic = plastic;
            b.col = col;
            b.look = look.transform;
        });
    }

    /// <summary>
    /// Builds three levels: the shadow at the root, the draggable piece under it, and the picture
    /// under that. Dragging moves only the middle one, so the shadow stays on the sand, and sorting
    /// detaches it before the root is destroyed.
    /// </summary>
    private static SceneObject BuildPiece(Transform templates, string art, bool plastic)
    {
        // The parent is the piece's shadow on the sand; the piece stands on it.
        var root = new SceneObject(art, templates);
        var shadow = root.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "spot");
            r.size = new Vector2(PieceSize * 1.1f, PieceSize * 1.1f);
            r.sortingOrder = OrderPieces - 1;
        });
        var piece = new SceneObject("Piece", root.transform);
        piece.transform.localPosition = new Vector2(0, PieceSize * 0.45f);
        // The sorting clip animates this child by name, so its hop and spin do not write to the
        // transform that dragging moves. Renaming it means changing the clip's target.
        var look = new SceneObject("Look", piece.transform);
        var sprite = look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + art);
            r.size = new Vector2(PieceSize, PieceSize);
            r.sortingOrder = OrderPieces;
        });
        piece.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        var col = piece.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector2(PieceSize, PieceSize);
        });
        piece.AddComponent<Animator>(a =>
        {
            // Idle has no clip, so the picture rests until the controller plays the sorting state.
            // That clip lasts 0.45 seconds and must end before the controller destroys the piece
            // at 0.5.
            a.AddState("Idle", null);
            a.SetDefaultState("Idle");
            // Into the bin: a small hop up, a spin, and gone.
            a.AddState(Controller.RecycleItemState, AnimationClip.Create(Controller.RecycleItemState, 0.45f).On("Look").Smooth()
                .Scale(0, 1f).Scale(0.12f, 1.2f).Scale(0.45f, 0f)
                .Rotation(0, 0).Rotation(0.45f, 200f)
                .Position(0, 0, 0).Position(0.12f, 0, 0.25f).Position(0.45f, 0, -0.3f).Build());
        });
        piece.AddComponent<RecycleObjects>(o =>
        {
            o.isPlastic = plastic;
            o.col = col;
            o.sp = sprite;
            o.objSp = shadow;
        });
        return root;
    }

    private static SceneObject BuildBurst(Transform templates, string name, string art, Color tint)
    {
        var o = new SceneObject(name, templates);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite(Art + art);
            p.simulationSpace = SimulationSpace.World;
            p.looping = false;
            // No steady emission: the whole effect is the 16 particles released at the start,
            // which maxParticles just holds.
            p.emissionRate = 0;
            p.burstOnStart = 16;
            p.maxParticles = 16;
            // The longest life, 0.9 seconds, ends well before the controller destroys the burst at
            // 1.5, so no particle is cut off.
            p.startLifetime = new FloatRange(0.5f, 0.9f);
            p.startSpeed = new FloatRange(2f, 4f);
            p.coneAngle = 180f;
            p.gravity = new Vector2(0, -6f);
            p.startSize = new FloatRange(0.14f, 0.3f);
            p.endSizeScale = 0.3f;
            p.startColor = Color.White;
            p.endColor = tint.WithAlpha(0f);
            p.rotationSpeed = new FloatRange(-300f, 300f);
            p.sortingOrder = OrderBursts;
        });
        return o;
    }
}
