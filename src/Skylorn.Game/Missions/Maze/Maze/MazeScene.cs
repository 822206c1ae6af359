using System.Numerics;
using Skylorn.Engine;

namespace Maze;

/// <summary>
/// The scene "Maze": an ice field, the maze of ice blocks in the middle, Kiro on the left at the
/// height of the start, the iceberg with its waiting reindeer on the right at the height of the
/// exit, the row of reindeer already home below the maze, and the progress bar at the top. The same
/// scene, built as "MazeEditor", is the designer's maze editor.
/// </summary>
public static class MazeScene
{
    public const string Name = Controller.SceneName;
    public const string EditorName = "MazeEditor";
    public const string Art = "art/games/maze/";
    public const string LevelFolder = "Maze";

    /// <summary>Mazes in one mission: four, a few minutes for a five-year-old.</summary>
    public const int Iterations = 4;

    /// <summary>The reindeer's looping sit, as the row plays it.</summary>
    public const string IdleSit = "idle_sit";

    public const float BallRadius = 0.3f;
    public const float WallThickness = 0.16f;

    /// <summary>How far the view's centre sits below the maze's, for the row of reindeer.</summary>
    public const float ViewDrop = 0.3f;

    // Spring and ball: a soft pull that a small finger can steer, never a fling.
    public const float SpringFrequency = 1.6f;
    public const float SpringDamping = 0.7f;
    public const float BallDrag = 1.4f;
    public const float MaxBallSpeed = 5.5f;
    public const float MinSpringDistance = 0.1f;
    public const float MaxSpringDistance = 1.3f;

    private const int OrderBackground = -100;
    private const int OrderMarkers = -5;
    private const int OrderWalls = 0;
    private const int OrderFigures = 10;
    private const int OrderBall = 20;

    /// <summary>The camera size that shows a maze of that size with Kiro, the iceberg and the row around it.</summary>
    public static float ViewSize(int width, int height, float aspect) =>
        MathF.Max(height / 2f + 1.9f, (width + 5.4f) / (2f * MathF.Max(0.5f, aspect)));

    public static void Build(Scene scene) => Create(false);

    public static void BuildEditor(Scene scene) => Create(true);

    /// <summary>The scene's objects; the controller and the creator wake when the scene does.</summary>
    public static Controller Create(bool editor)
    {
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObject.AddComponent<Camera>(c =>
        {
            c.orthographicSize = ViewSize(7, 5, Screen.aspect);
            c.backgroundColor = Color.Hex("#D8F2FF");
        });

        var background = new SceneObject("Background", camObject.transform);
        var bgRenderer = background.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "background");
            r.sortingOrder = OrderBackground;
        });
        background.AddComponent<Background>();
        // The rainbow in the bottom corner, a canvas of its own: a narrow, far-off view hides it.
        var rainbow = MenuKit.Canvas("Rainbowcorn", CanvasOrder.Screen - 1);
        var arc = MenuKit.Picture(rainbow.transform, "Rainbow", Art + "rainbow", 0, 0, 260, 130);
        arc.GetComponent<UiRect>()?.Anchor(1, 1, -16, -10, 260, 130);

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var line = BuildLine(templates.transform);
        var marker = BuildMarker(templates.transform);

        var ball = SpringBall.Create(new SpringBall.Look(Art + "ball", BallRadius, OrderBall,
            SpringFrequency, SpringDamping, BallDrag, MaxBallSpeed, MinSpringDistance, MaxSpringDistance));
        var ballObject = ball.sceneObject;
        var anchor = ball.springTransform!.sceneObject;

        var exit = new SceneObject("EndMaze");
        exit.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector2(0.5f, 0.5f);
        });
        exit.AddComponent<EndMaze>();
        if (editor)
        {
            // The designer sees where the exit is; in play the exit's marker shows it.
            exit.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = Resources.LoadSprite(Art + "marker");
                r.size = new Vector2(0.86f, 0.86f);
                r.sortingOrder = OrderMarkers;
            });
            rainbow.SetActive(false);
        }

        var mazeAnchor = new SceneObject("MazeAnchor");

        SkeletonAnimation? kiro = null, reindeer = null;
        Transform? iceberg = null;
        var renos = new SkeletonAnimation?[Iterations];
        if (!editor)
        {
            kiro = SkeletonAssets.Spawn("art/heroes/Kiro", "Kiro", null, new Vector2(-6f, 0), "Kiro_Idle");
            if (kiro != null)
            {
                kiro.transform.localScale = new Vector2(0.75f, 0.75f);
                Order(kiro, OrderFigures);
            }
            (iceberg, reindeer) = BuildIceberg();
            for (var i = 0; i < renos.Length; i++)
            {
                renos[i] = Reindeer("Reno" + i, null, 0.36f, IdleSit);
                renos[i]?.sceneObject.SetActive(false);
            }
        }

        var hand = editor ? null : Hand.CreateWorld(null, "Hand", 1000, 1.6f);
        var bar = editor ? null : BuildBar();

        FileNameField? field = null;
        SceneObject? editorCanvas = null;
        var creator = new SceneObject("MazeCreator").AddComponent<MazeCreator>(m =>
        {
            m.editing = editor;
            m.width = 7;
            m.height = 5;
            m.distance = 1f;
            m.linePrefab = line;
            m.mazeAnchor = mazeAnchor.transform;
            m.player = ballObject.transform;
            m.end = exit.transform;
            m.parentPos = Vector2.Zero;
            m.backgroundRenderer = bgRenderer;
        });
        if (editor)
        {
            (editorCanvas, field) = BuildEditorControls(creator);
            creator.editorCanvas = editorCanvas;
            creator.filenameInput = field;
        }

        return new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 4;
            c.character = Level.Character.Kiro;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_1");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.playInstructionOnEnter = !editor;
            c.hand = hand;
            c.player = ballObject.transform;
            c.springTransform = anchor.transform;
            c.touchBall = SoundBank.Get("tap");
            c.levels = editor ? [] : Resources.LoadAllTexts(LevelFolder);
            c.mazeCreator = creator;
            c.minSpringDistance = MinSpringDistance;
            c.maxSpringDistance = MaxSpringDistance;
            c.progressBar = bar;
            c.rainbowcorn = rainbow;
            c.iceberg = iceberg;
            c.kiro = kiro?.transform;
            c.recolocationMove = 0.8f;
            c.startExitObj = marker;
            c.renos = renos;
            c.kiroAnim = kiro;
            c.reindeerAnim = reindeer;
            c.ball = ball;
            ball.touchBall = c.touchBall;
        });
    }

    private static void Order(SkeletonAnimation figure, int order)
    {
        var r = figure.GetComponent<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = order;
        }
    }

    private static SceneObject BuildLine(Transform templates)
    {
        var o = new SceneObject("Line", templates);
        var sm = o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "wall");
            // A little longer than a cell, so neighbouring blocks close their corners.
            r.size = new Vector2(0.26f, 1.16f);
            r.sortingOrder = OrderWalls;
        });
        o.AddComponent<BoxCollider>(c => c.size = new Vector2(WallThickness, 1f + WallThickness));
        o.AddComponent<Line>(l => l.sm = sm);
        return o;
    }

    private static SceneObject BuildMarker(Transform templates)
    {
        var o = new SceneObject("StartExit", templates);
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "marker");
            r.size = new Vector2(0.86f, 0.86f);
            r.sortingOrder = OrderMarkers;
        });
        return o;
    }

    /// <summary>The iceberg at the exit, with the reindeer sitting on it waiting for the ball.</summary>
    private static (Transform, SkeletonAnimation?) BuildIceberg()
    {
        var berg = new SceneObject("Iceberg");
        berg.transform.position = new Vector2(6f, 0);
        var look = new SceneObject("Look", berg.transform);
        look.transform.localPosition = new Vector2(0, -0.55f);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "iceberg");
            r.size = new Vector2(2.2f, 1.4f);
            r.sortingOrder = OrderFigures - 1;
        });
        var reindeer = Reindeer("Reindeer", berg.transform, 0.55f, "Idle_sit");
        if (reindeer != null)
        {
            reindeer.transform.localPosition = new Vector2(0, -0.3f);
        }
        return (berg.transform, reindeer);
    }

    private static SkeletonAnimation? Reindeer(string name, Transform? parent, float scale, string animation)
    {
        var r = SkeletonAssets.Spawn(Art + "reindeer", name, parent, Vector2.Zero, animation);
        if (r == null)
        {
            Log.Warning($"Maze: the reindeer '{name}' could not be built");
            return null;
        }
        r.transform.localScale = new Vector2(scale, scale);
        r.AnimationState.Library = ReindeerMotions;
        Order(r, OrderFigures);
        return r;
    }

    /// <summary>The shared vocabulary, with the row's "idle_sit" spelt as the row asks for it.</summary>
    private static MotionLibrary ReindeerMotions
    {
        get
        {
            if (reindeerMotions == null)
            {
                var lib = MotionLibrary.CreateDefault();
                if (lib.TryGet("Idle_sit", out var sit) && sit.Recipe != null)
                {
                    lib.Register(IdleSit, sit.Recipe);
                }
                reindeerMotions = lib;
            }
            return reindeerMotions;
        }
    }

    private static MotionLibrary? reindeerMotions;

    /// <summary>The bar in the top row, between the corner's back button and the stars counter.</summary>
    private static NewProgressBarUI BuildBar()
    {
        var canvas = MenuKit.Canvas("Canvas", CanvasOrder.Screen);
        var bar = NewProgressBarUI.Create(canvas.transform, 330, 62, 300, 48);
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0, 0, 180, 38, 300, 48);
        return bar;
    }

    // ---- the editor ----

    private static (SceneObject, FileNameField) BuildEditorControls(MazeCreator creator)
    {
        var canvas = MenuKit.Canvas("EditorCanvas", CanvasOrder.Screen + 10);
        var box = new SceneObject("FileName", canvas.transform);
        box.AddComponent<UiRect>().Place(667, 700, 420, 70);
        var frame = box.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));
        var label = MenuKit.Text(box.transform, "Text", "", 210, 35, 400, 60, 34, MenuKit.Ink, false);
        var field = box.AddComponent<FileNameField>(f =>
        {
            f.label = label;
            f.frame = frame;
        });
        void Control(string name, string face, string icon, float x, float y, Action act)
        {
            var b = MenuKit.SpriteButton(canvas.transform, name, face, icon, x, y, 96, 96, 58);
            b.onClick.AddListener(act);
        }
        Control("New", "button_round_orange", "icon_replay", 120, 690, () => creator.CreateEmptyMaze());
        Control("Load", "button_round_blue", "icon_arrow", 240, 690, creator.Load);
        Control("Save", "button_round_green", "icon_check", 1094, 690, () => creator.Save());
        Control("Lit", "button_round_yellow", "icon_play", 1214, 690, creator.SetLitMaterial);
        Control("Unlit", "button_round_purple", "icon_close", 1214, 570, creator.SetUnlitMaterial);
        return (canvas, field);
    }
}
