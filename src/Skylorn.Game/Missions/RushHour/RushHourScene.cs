using System.Numerics;
using Skylorn.Engine;

namespace RushHour;

/// <summary>
/// The scene "RushHour": a car park on a floating island, the six-by-six board with its gate on the
/// right, Solko beside it, the progress bar at the top and the hand for a first game. Every board
/// is built here as a template under a switched-off holder; the controller copies one at a time.
/// </summary>
public static class RushHourScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/rushhour/";

    /// <summary>Boards in one mission: four, a few minutes for a five-year-old.</summary>
    public const int Iterations = 4;

    public const float CellSize = 0.92f;

    /// <summary>Seconds of the slide into a cell after the finger lets go.</summary>
    public const float CarSpeed = 0.15f;

    public static readonly Vector2 BoardCentre = new(1.3f, -0.45f);
    public static readonly Vector2 HeroPosition = new(-4.6f, -2.2f);
    public const float HeroScale = 1.1f;

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderBoard = 0;
    private const int OrderGate = 5;
    private const int OrderVehicle = 10;
    private const int OrderHero = 30;

    public static void Build(Scene scene) => Create();

    /// <summary>Builds the scene's objects and returns its controller, not yet awake.</summary>
    public static Controller Create()
    {
        GameSceneKit.MainCamera();
        GameSceneKit.Backdrop(Art + "background", OrderBackground);

        var side = CellSize * Boards.Size;
        var board = new SceneObject("Board");
        board.transform.localPosition = BoardCentre;
        new SceneObject("Frame", board.transform).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "board");
            r.size = new Vector2(side + 0.5f, side + 0.5f);
            r.sortingOrder = OrderBoard;
        });
        board.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", AnimationClip.Create("Idle", 1f).Scale(0, 1f).Build());
            a.SetDefaultState("Idle");
            a.AddState("Correct", AnimationClip.Create("Correct", 0.6f).Smooth()
                .Scale(0, 1f).Scale(0.18f, 1.05f).Scale(0.4f, 0.98f).Scale(0.6f, 1f).Build());
        });

        var cells = new List<Vector2>();
        for (var row = 0; row < Boards.Size; row++)
        {
            for (var col = 0; col < Boards.Size; col++)
            {
                cells.Add(BoardCentre + Local(col, row));
            }
        }

        var hero = GameSceneKit.Figure("art/heroes/Solko", "Solko", null, HeroPosition, HeroScale, "Solko_Idle", OrderHero);

        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var start = BuildBoard(holder.transform, Boards.Start);
        var easy = new List<SceneObject>();
        foreach (var b in Boards.Easy)
        {
            easy.Add(BuildBoard(holder.transform, b));
        }

        var hand = Hand.CreateWorld(null, "Hand", 1000, 1.9f);
        hand.sceneObject.SetActive(false);
        var bar = TopBar.Create();

        return new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 2;
            c.character = Level.Character.Solko;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_1");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.hand = hand;
            c.startLevel = start;
            c.easyLevels = easy;
            c.bar = bar;
            c.board = board;
            c.solkoAnim = hero;
            c.cells = cells;
            c.carSpeed = CarSpeed;
            c.carSounds = new AudioClip?[] { RushHourSounds.Beep, RushHourSounds.Vroom };
            c.carLeave = RushHourSounds.Leave;
            c.solvedNarration = ManagerSound.NarrationKey("rushhour_solved");
            c.boardMin = BoardCentre - new Vector2(side / 2, side / 2);
            c.boardMax = BoardCentre + new Vector2(side / 2, side / 2);
        });
    }

    /// <summary>A cell's centre relative to the board's centre.</summary>
    public static Vector2 Local(float col, float row) =>
        new((col - (Boards.Size - 1) / 2f) * CellSize, (row - (Boards.Size - 1) / 2f) * CellSize);

    /// <summary>A board template: its vehicles on their cells and its own gate, which goes after use.</summary>
    public static SceneObject BuildBoard(Transform parent, Board design)
    {
        var level = new SceneObject("Board_" + design.name, parent);
        foreach (var v in design.vehicles)
        {
            BuildVehicle(level.transform, v);
        }
        var gate = new SceneObject("Exit", level.transform);
        gate.transform.localPosition = Local(Boards.Size - 0.2f, Boards.ExitRow);
        gate.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector2(CellSize * 0.8f, CellSize * 0.8f);
            c.isTrigger = true;
        });
        var flag = new SceneObject("Gate", gate.transform);
        flag.transform.localPosition = new Vector2(CellSize * 0.25f, 0);
        flag.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "gate");
            r.size = new Vector2(CellSize * 0.9f, CellSize * 1.6f);
            r.sortingOrder = OrderGate;
        });
        gate.AddComponent<Animator>(a =>
        {
            a.AddState("Closed", AnimationClip.Create("Closed", 1f).Scale(0, 1f).Build());
            a.SetDefaultState("Closed");
            // The barrier lifts and the gate cheers the car through.
            a.AddState("RedCarOut", AnimationClip.Create("RedCarOut", 0.8f).Smooth()
                .Scale(0, 1f).Scale(0.2f, 1.2f).Scale(0.5f, 1.1f).Scale(0.8f, 1f)
                .Rotation(0, 0).Rotation(0.2f, 8f).Rotation(0.5f, -6f).Rotation(0.8f, 0).Build());
        });
        gate.AddComponent<Exit>();
        return level;
    }

    public static SceneObject BuildVehicle(Transform parent, Vehicle v)
    {
        var o = new SceneObject((v.IsRed ? "RedCar" : "Vehicle_" + v.look) + $"_{v.col}_{v.row}", parent);
        if (v.IsRed)
        {
            o.tag = Controller.PlayerTag;
        }
        o.transform.localPosition = Local(v.col, v.row);
        var span = (v.length - 1) * CellSize;
        var middle = v.horizontal ? new Vector2(span / 2, 0) : new Vector2(0, span / 2);
        var art = new SceneObject("Art", o.transform);
        art.transform.localPosition = middle;
        art.transform.localRotation = v.horizontal ? 0 : 90;
        var size = new Vector2(v.length * CellSize - 0.08f, CellSize - 0.1f);
        SkeletonAnimation? figure = null;
        if (v.IsRed)
        {
            // The red car is a figure: its headlights blink while it waits and flash while it is held.
            SkeletonAssets.Build(art, Art + "redcar");
            art.transform.localScale = new Vector2(size.X / 2.56f, size.X / 2.56f);
            GameSceneKit.SetOrder(art, OrderVehicle + 1);
            figure = art.AddComponent<SkeletonAnimation>(a =>
            {
                a.library = CarMotions;
                a.startingAnimation = "idle_lights";
            });
        }
        else
        {
            art.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = Resources.LoadSprite(Art + (v.length == 3 ? "truck_" : "car_") + v.look);
                r.size = size;
                r.sortingOrder = OrderVehicle;
            });
        }
        o.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        o.AddComponent<BoxCollider>(c =>
        {
            c.size = v.horizontal ? new Vector2(size.X, size.Y) : new Vector2(size.Y, size.X);
            c.offset = middle;
        });
        o.AddComponent<RushHourDrag>(d =>
        {
            d.canX = v.horizontal;
            d.length = v.length;
            d.cellSize = CellSize;
            d.redCar = figure;
        });
        return o;
    }

    /// <summary>The red car's own "lights" and "idle_lights": its lamps blink, the car itself stays solid.</summary>
    public static readonly MotionLibrary CarMotions = MakeCarMotions();

    private static MotionLibrary MakeCarMotions()
    {
        var lib = MotionLibrary.CreateDefault();
        lib.Register("lights", Lamps(0.35f, 0.2f));
        lib.Register("idle_lights", Lamps(1.6f, 0.55f));
        return lib;
    }

    private static MotionRecipe Lamps(float period, float low) => new(period, (p, t) =>
    {
        var e = 0.5f + 0.5f * MathF.Cos(MathF.Tau * t / period);
        p.Tint(p.Find("lights"), new Color(1, 1, 1, low + (1f - low) * e));
    });
}
