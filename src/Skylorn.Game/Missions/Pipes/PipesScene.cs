using System.Numerics;
using Skylorn.Engine;

namespace Pipes;

/// <summary>
/// The scene "Pipes": a sandy island in the sky with the pipe grid on it, a spring over the top-left
/// tile, the thirsty oasis over the top-right one, Drizza beside the board, the progress bar at the
/// top and the hand for a first game. The six tile templates are built here, each with its pipe and
/// its water, under a switched-off holder so that only their copies ever wake.
/// </summary>
public static class PipesScene
{
    public const string Name = Controller.SceneName;
    public const string Art = "art/games/pipes/";

    /// <summary>Puzzles in one mission: three, a few minutes for a five-year-old.</summary>
    public const int Iterations = 3;

    public const int Columns = 5;
    public const int Rows = 3;
    public const float CellSize = 1.35f;

    /// <summary>The middle of the grid, in world units; the left is kept for Drizza.</summary>
    public static readonly Vector2 BoardCentre = new(1.2f, -1.0f);

    public static readonly Vector2 HeroPosition = new(-4.7f, -2.1f);
    public const float HeroScale = 1.05f;

    public const float TurnSeconds = 0.2f;
    public const float GrowSize = 1.12f;

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderFrame = 0;
    private const int OrderTile = 10;
    private const int OrderPipe = 11;
    private const int OrderWater = 12;
    private const int OrderJoint = 13;
    private const int OrderEnds = 20;
    private const int OrderHero = 30;

    /// <summary>
    /// The tile templates, unturned: which sides each is open to and how its picture is turned. The
    /// generator takes the first that fits a step of the path, and fills the last column with
    /// entry 3 at the bottom and entry 0 above.
    /// </summary>
    public static readonly (string name, bool elbow, float angle, bool n, bool s, bool e, bool w)[] Tiles =
    {
        ("Straight_NS", false, 0f, true, true, false, false),
        ("Straight_EW", false, 90f, false, false, true, true),
        ("Elbow_NE", true, 0f, true, false, true, false),
        ("Elbow_SW", true, 180f, false, true, false, true),
        ("Elbow_NW", true, 90f, true, false, false, true),
        ("Elbow_SE", true, 270f, false, true, true, false),
    };

    public static void Build(Scene scene) => Create();

    /// <summary>Builds the scene's objects and returns its controller, not yet awake.</summary>
    public static Controller Create()
    {
        GameSceneKit.MainCamera();
        GameSceneKit.Backdrop(Art + "background", OrderBackground);

        var board = new SceneObject("Board");
        board.transform.localPosition = BoardCentre;
        var gridSize = new Vector2(CellSize * Columns, CellSize * Rows);
        new SceneObject("Border", board.transform).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "frame");
            r.size = gridSize + new Vector2(0.5f, 0.5f);
            r.sortingOrder = OrderFrame - 1;
        });
        var frame = new SceneObject("Frame", board.transform).AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "slot");
            r.size = gridSize;
            r.sortingOrder = OrderFrame;
        });
        var pieces = new SceneObject("Pieces", board.transform);
        pieces.transform.localPosition = -gridSize / 2 + new Vector2(CellSize / 2, CellSize / 2);

        var topY = BoardCentre.Y + gridSize.Y / 2;
        var leftX = BoardCentre.X - gridSize.X / 2 + CellSize / 2;
        var rightX = BoardCentre.X + gridSize.X / 2 - CellSize / 2;
        Sprite("Spring", null, new Vector2(leftX, topY + 0.55f), Art + "spring", new Vector2(1.3f, 1.3f), OrderEnds);
        var oasis = GameSceneKit.Figure(Art + "oasis", "Oasis", null, new Vector2(rightX, topY - 0.1f), 0.78f, "idle", OrderEnds);

        var hero = GameSceneKit.Figure("art/heroes/Drizza", "Drizza", null, HeroPosition, HeroScale, "Drizza_Idle", OrderHero);

        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var templates = new List<SceneObject>();
        foreach (var t in Tiles)
        {
            templates.Add(BuildTile(holder.transform, t.name, t.elbow, t.angle, t.n, t.s, t.e, t.w));
        }

        var hand = Hand.CreateWorld(null, "Hand", 1000, 1.9f);
        var bar = TopBar.Create();

        return new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 3;
            c.character = Level.Character.Drizza;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_1");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.pieceAnimationDuration = TurnSeconds;
            c.pieceGrowSize = GrowSize;
            c.width = Columns;
            c.height = Rows;
            c.piecesParent = pieces.transform;
            c.frameRenderer = frame;
            c.piecePrefabs = templates;
            c.showPath = true;
            c.showConnections = true;
            c.progressBar = bar;
            c.oasis = oasis;
            c.hero = hero;
            c.hand = hand;
            c.pipeSound = PipesSounds.Turn;
            c.waterSound = PipesSounds.Water;
            c.solvedNarration = ManagerSound.NarrationKey("pipes_solved");
        });
    }

    /// <summary>A tile: the sand base that takes taps, the turning pipe with its water, and the two joint markers.</summary>
    public static SceneObject BuildTile(Transform parent, string name, bool elbow, float angle, bool n, bool s, bool e, bool w)
    {
        var size = new Vector2(CellSize, CellSize);
        var tile = new SceneObject("Tile_" + name, parent);
        tile.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(Art + "tile");
            r.size = size;
            r.sortingOrder = OrderTile;
        });
        tile.AddComponent<BoxCollider>(c =>
        {
            c.size = size * 0.98f;
            c.isTrigger = true;
        });
        var graphic = new SceneObject("Graphic", tile.transform);
        var art = new SceneObject("Art", graphic.transform);
        art.transform.localRotation = angle;
        var kind = elbow ? "elbow" : "straight";
        Sprite("Pipe", art.transform, Vector2.Zero, Art + "pipe_" + kind, size, OrderPipe);
        var water = Sprite("Water", art.transform, Vector2.Zero, Art + "water_" + kind, size, OrderWater);
        water.SetActive(false);
        var up = Sprite("JointUp", tile.transform, new Vector2(0, CellSize / 2), Art + "joint", new Vector2(0.42f, 0.42f), OrderJoint);
        var right = Sprite("JointRight", tile.transform, new Vector2(CellSize / 2, 0), Art + "joint", new Vector2(0.42f, 0.42f), OrderJoint);
        up.SetActive(false);
        right.SetActive(false);
        tile.AddComponent<Piece>(p =>
        {
            p.targetGraphic = graphic.transform;
            p.path = water;
            p.connections = new SceneObject?[] { up, null, null, right };
            (p.n, p.s, p.e, p.w) = (n, s, e, w);
        });
        return tile;
    }

    private static SceneObject Sprite(string name, Transform? parent, Vector2 at, string path, Vector2 size, int order)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(path);
            r.size = size;
            r.sortingOrder = order;
        });
        return o;
    }
}
