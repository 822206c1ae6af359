using System.Numerics;
using Skylorn.Engine;
using TatrixRotation;

namespace Tatrix;

/// <summary>
/// The scene "Tantrix": Mistra on her cloud, the hex picture beside her, the progress bar below,
/// and the hand for a first game. The level templates are built here, one per design, and kept
/// under a switched-off holder so that only their copies ever wake.
/// </summary>
public static class TantrixScene
{
    public const string Name = Controller.SceneName;
    public const string EditorName = "TantrixEditor";
    public const string Art = "art/games/hex/";

    /// <summary>Puzzles in one mission: three pictures, about a minute and a half for a five-year-old.</summary>
    public const int Iterations = 3;

    /// <summary>Seconds a child is expected to need for one picture; quicker solves raise the stored difficulty.</summary>
    public const float Average = 30f;

    public const float HexRotTime = 0.25f;

    /// <summary>Where the middle of every picture sits, in world units at the base camera size.</summary>
    public static readonly Vector2 BoardCentre = new(1.3f, 0.2f);

    /// <summary>The bar's left end, level with the back button in the top left corner.</summary>
    public static readonly Vector2 BarPosition = new(-5.9f, 2.97f);

    public const float BarWidth = 4.6f;

    public static readonly Vector2 HeroPosition = new(-4.55f, -1.0f);

    public const float HeroScale = 1.6f;

    public const int TileOrder = 10;

    public static void Build(Scene scene) => Create(false);

    /// <summary>The same scene as the designer's level editor: a grid of slots and the three tiles to choose from.</summary>
    public static void BuildEditor(Scene scene) => Create(true);

    /// <summary>Builds the scene's objects and returns its controller, not yet awake.</summary>
    public static Controller Create(bool editor)
    {
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8ED6FF");

        var frame = new SceneObject("Frame");
        frame.AddComponent<CameraFrame>(f => f.cam = cam);

        var bg = new SceneObject("Background", frame.transform);
        bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = -100;
        });
        bg.AddComponent<Background>();

        // The editor's tile buttons take the hero's corner.
        var hero = editor ? null : SkeletonAssets.Spawn("art/heroes/Mistra", "Mistra", frame.transform, HeroPosition, "Mistra_Idle");
        if (hero != null)
        {
            hero.transform.localScale = new Vector2(HeroScale, HeroScale);
        }

        var bar = editor ? null : MakeBar(frame.transform);
        var hand = editor ? null : Hand.CreateWorld(null, "Hand", 1000, 1.9f);

        var sparkles = new SceneObject("Sparkles").AddComponent<ParticleSystem>(p =>
        {
            p.sprite = Resources.LoadSprite("art/ui/star");
            p.simulationSpace = SimulationSpace.World;
            p.playOnAwake = true;
            p.emissionEnabled = false;
            p.startLifetime = new FloatRange(0.45f, 0.85f);
            p.startSpeed = new FloatRange(1.6f, 3.6f);
            p.coneAngle = 360;
            p.radius = 0.35f;
            p.startSize = new FloatRange(0.24f, 0.46f);
            p.endSizeScale = 0.2f;
            p.rotationSpeed = new FloatRange(-300, 300);
            p.gravity = new Vector2(0, -2.5f);
            p.sortingOrder = TileOrder + 20;
            p.maxParticles = 200;
        });

        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var templates = new List<SceneObject>();
        foreach (var d in Designs.All)
        {
            templates.Add(BuildTemplate(d, holder.transform));
        }

        SceneObject? little = null, straightTile = null, big = null;
        Transform? parent = null;
        if (editor)
        {
            (little, straightTile, big, parent) = EditorTiles(holder.transform);
        }

        var controller = new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 1;
            c.character = Level.Character.Mistra;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_3");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.playInstructionOnEnter = !editor;
            c.level1Prefabs = templates;
            c.rotateAmmount = 360f / Piece.Sides;
            c.hexRotTime = HexRotTime;
            c.bar = bar;
            c.lvlChange = SoundBank.Get("whoosh");
            c.rotateHex = SoundBank.Get("tap");
            c.fitSound = SoundBank.Get("star_appear");
            c.average = Average;
            c.inEditor = editor;
            c.littleCurve = little;
            c.straight = straightTile;
            c.bigCurve = big;
            c.activeHex = little;
            c.prefabParent = parent;
            c.hero = hero;
            c.heroName = "Mistra";
            c.hand = hand;
            c.sparkles = sparkles;
            c.slotSprite = Resources.LoadSprite(Art + "slot");
            c.glowSprite = Resources.LoadSprite(Art + "glow");
        });

        if (editor)
        {
            BuildEditorBoard(controller);
        }
        return controller;
    }

    /// <summary>
    /// The progress bar in the top row. The shared bar puts its x on the corner's back button, so its
    /// origin is moved to its left end: the bar grows out of the button instead of hiding under it.
    /// </summary>
    private static ProgressBar MakeBar(Transform parent)
    {
        var bar = ProgressBar.Create(parent, BarPosition, BarWidth);
        var half = (Resources.LoadSprite("art/ui/progress_frame")?.worldSize.X ?? 6f) / 2;
        for (var i = 0; i < bar.transform.childCount; i++)
        {
            var c = bar.transform.GetChild(i);
            c.localPosition += new Vector2(half, 0);
        }
        return bar;
    }

    // ---- level templates ----

    /// <summary>A level template: its tiles, solved, around its own origin, with the "Correct" and "Dissapear" animations.</summary>
    public static SceneObject BuildTemplate(Design d, Transform? parent)
    {
        var level = new SceneObject("Level_" + d.name, parent);
        level.transform.localPosition = BoardCentre;
        level.AddComponent<TantrixLevel>(l => l.camSize = d.camSize);
        AddLevelAnimations(level);
        var middle = Designs.Middle(d);
        foreach (var t in Designs.Tiles(d))
        {
            MakeTile(level.transform, t.type, t.colour, HexGrid.Centre(t.cell) - middle, t.desired, t.desired);
        }
        return level;
    }

    public static void AddLevelAnimations(SceneObject level)
    {
        level.AddComponent<Animator>(a =>
        {
            // A new picture pops up from nothing while its tiles spin into their muddle.
            a.AddState("Appear", AnimationClip.Create("Appear", 0.4f).Smooth()
                .Scale(0, 0.2f).Scale(0.28f, 1.06f).Scale(0.4f, 1f).Build());
            a.SetDefaultState("Appear");
            a.AddState("Correct", AnimationClip.Create("Correct", 0.7f).Smooth()
                .Scale(0, 1f).Scale(0.2f, 1.12f).Scale(0.4f, 0.97f).Scale(0.7f, 1f)
                .Rotation(0, 0).Rotation(0.2f, 4f).Rotation(0.45f, -3f).Rotation(0.7f, 0).Build());
            // Gone before the next picture comes (0.3 s later), though the object lives 0.7 s.
            a.AddState("Dissapear", AnimationClip.Create("Dissapear", 0.3f).Smooth()
                .Scale(0, 1f).Scale(0.08f, 1.06f).Scale(0.3f, 0f)
                .Rotation(0, 0).Rotation(0.3f, -40f).Build());
        });
    }

    /// <summary>A tile in its slot: the picture of its kind and colour, turned to <paramref name="actual"/>, and a hexagon that takes taps.</summary>
    public static SceneObject MakeTile(Transform parent, Piece.PieceType type, string colour, Vector2 localPosition, Piece.Side actual, Piece.Side desired)
    {
        var kind = type switch
        {
            Piece.PieceType.ShortCurve => "short",
            Piece.PieceType.OpenCurve => "open",
            _ => "straight",
        };
        var o = new SceneObject($"Hex_{kind}_{colour}", parent) { tag = Controller.HexTag };
        o.transform.localPosition = localPosition;
        o.transform.localRotation = (int)actual * (360f / Piece.Sides);
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + $"tile_{kind}_{colour}");
            r.sortingOrder = TileOrder;
        });
        o.AddComponent<PolygonCollider>(c =>
        {
            c.points = HexPoints(HexGrid.Radius * 0.97f);
            c.isTrigger = true;
        });
        void Set(Piece p)
        {
            p.type = type;
            p.actualRotation = actual;
            p.desiredRotation = desired;
        }
        switch (type)
        {
            case Piece.PieceType.ShortCurve:
                o.AddComponent<ShortCurve>(Set);
                break;
            case Piece.PieceType.OpenCurve:
                o.AddComponent<OpenCurve>(Set);
                break;
            default:
                o.AddComponent<Straight>(Set);
                break;
        }
        return o;
    }

    public static Vector2[] HexPoints(float radius)
    {
        var points = new Vector2[Piece.Sides];
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.PI / 3f * i;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }

    // ---- the editor ----

    private static (SceneObject little, SceneObject straight, SceneObject big, Transform parent) EditorTiles(Transform holder)
    {
        var little = MakeTile(holder, Piece.PieceType.ShortCurve, "red", Vector2.Zero, Piece.Side.BottomLeft, Piece.Side.BottomLeft);
        var straight = MakeTile(holder, Piece.PieceType.Straight, "green", Vector2.Zero, Piece.Side.BottomLeft, Piece.Side.BottomLeft);
        var big = MakeTile(holder, Piece.PieceType.OpenCurve, "blue", Vector2.Zero, Piece.Side.BottomLeft, Piece.Side.BottomLeft);
        var parent = new SceneObject("Level_New");
        parent.transform.localPosition = BoardCentre;
        return (little, straight, big, parent.transform);
    }

    /// <summary>Grid slots around the board's centre, and a toggle for each kind of tile.</summary>
    private static void BuildEditorBoard(Controller controller)
    {
        var glow = Resources.LoadSprite(Art + "glow");
        var slotSprite = Resources.LoadSprite(Art + "slot");
        var grid = new SceneObject("Grid");
        grid.transform.localPosition = BoardCentre;
        for (var q = -2; q <= 2; q++)
        {
            for (var r = -1; r <= 1; r++)
            {
                // Rows kept level: odd columns sit half a tile higher, as a flat-topped grid does.
                var cell = new HexCell(q, r - (int)MathF.Floor(q / 2f));
                var slot = new SceneObject($"Slot_{q}_{r}", grid.transform);
                slot.transform.localPosition = HexGrid.Centre(cell);
                slot.AddComponent<SpriteRenderer>(s =>
                {
                    s.sprite = slotSprite;
                    s.sortingOrder = TileOrder - 3;
                });
                var light = new SceneObject("Highlight", slot.transform);
                light.AddComponent<SpriteRenderer>(s =>
                {
                    s.sprite = glow;
                    s.sortingOrder = TileOrder - 2;
                });
                slot.AddComponent<PolygonCollider>(c =>
                {
                    c.points = HexPoints(HexGrid.Radius * 0.97f);
                    c.isTrigger = true;
                });
                slot.AddComponent<Show>(s => s.sp = light);
            }
        }

        var canvas = new SceneObject("EditorCanvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen + 10);
        var toggles = new Toggle[3];
        var kinds = new[] { "short_red", "straight_green", "open_blue" };
        for (var i = 0; i < toggles.Length; i++)
        {
            var o = new SceneObject("Tile" + i, canvas.transform);
            o.AddComponent<UiRect>().Place(120, 220 + i * 150, 130, 130);
            var face = o.AddComponent<Image>(img =>
            {
                img.sprite = Resources.LoadSprite(Art + "tile_" + kinds[i]);
                img.preserveAspect = true;
            });
            var check = new SceneObject("Check", o.transform);
            check.AddComponent<UiRect>().Anchor(1, 1, -10, -10, 48, 48);
            var mark = check.AddComponent<Image>(img =>
            {
                img.sprite = Resources.LoadSprite("art/ui/icon_check");
                img.raycastTarget = false;
            });
            toggles[i] = o.AddComponent<Toggle>(t => t.graphic = mark);
        }
        for (var i = 0; i < toggles.Length; i++)
        {
            var index = i;
            var others = new List<Toggle>();
            for (var k = 0; k < toggles.Length; k++)
            {
                if (k != i)
                {
                    others.Add(toggles[k]);
                }
            }
            var piece = toggles[i].sceneObject.AddComponent<TogglePiece>(p => p.toggle = others);
            toggles[i].onValueChanged.AddListener(on =>
            {
                if (!on)
                {
                    return;
                }
                controller.SetHex(index);
                piece.DeActivateOthers();
            });
        }
        toggles[0].SetIsOnWithoutNotify(true);
    }
}
