/*
 * Builds the Directions mission and its map maker from code. Create reads the maps first, because
 * the tutorial's size and spacing decide where the map sits. It then makes the inactive templates,
 * the car, the floating arrow, the slots and the pad, hands them to a new Controller, and last
 * adds the start and clear buttons, which call that controller's methods. CreateEditor works the
 * same way towards a MapCreator. The private helpers rest on Sprite, which sets picture, size and
 * drawing order. Slots and buttons are placed in world units, while what hangs under the map
 * object uses map units, each 0.46 of a world unit.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Directions;

/// <summary>
/// The scene "Directions": a garden island with the map on the right, the four arrow buttons on the
/// left, the program row of eight slots along the bottom with the clear and start buttons at its
/// ends, Zarek in his car on the start cell, the progress bar at the top and the hand for a first
/// game. The maps are read here from the game's "Labyrint" folder; a file that is no map, or not the
/// tutorial's size, is logged by name and left out. "DirectionsEditor" is the designer's map maker.
/// </summary>
public static class DirectionsScene
{
    /// <summary>
    /// Also the controller's gameName and the tail of its instruction narration key, so a change
    /// here changes which recording is looked up.
    /// </summary>
    public const string Name = Controller.SceneName;
    public const string EditorName = "DirectionsEditor";
    /// <summary>
    /// Ends with a slash because picture names are appended straight to it.
    /// </summary>
    public const string Art = "art/games/directions/";
    public const string MapsFolder = "Labyrint";
    public const string TutorialMap = "tutorial";

    /// <summary>Maps in one mission: four, from one turn to a few.</summary>
    public const int Iterations = 4;

    /// <summary>
    /// Sets both how many slots are built and the controller's maxDirections. DirectionSections
    /// reads the slot list at arrowsActive - 1, so the program must not grow past that list.
    /// </summary>
    public const int Slots = 8;

    /// <summary>The maps' cell spacing is 2.25 (route segments sit 1.125 from a cell's centre); drawn this much smaller.</summary>
    public const float MapScale = 0.46f;

    /// <summary>
    /// The middle of the grid in world units; Create works back from it to the first cell.
    /// </summary>
    public static readonly Vector2 MapCentre = new(2.0f, 0.42f);

    /// <summary>World units the car covers per second (about two cells).</summary>
    public const float CarSpeed = 2.1f;

    public const float SlotY = -2.8f;
    /// <summary>
    /// Slot centres run from -3.2 to -3.2 + 7 * 1.05 = 4.15. The last slot's touch area ends at
    /// 4.675 and the start button's begins at 4.75, so a wider step or a ninth slot would make them
    /// overlap.
    /// </summary>
    public const float SlotX0 = -3.2f;
    public const float SlotStep = 1.05f;
    public const float SlotSize = 0.95f;
    public static readonly Vector2 PadCentre = new(-4.4f, 0.55f);
    /// <summary>
    /// Diagonal neighbours on the pad are 0.98 * 1.41 = 1.39 apart, more than the 0.92 button, so
    /// their touch circles stay separate.
    /// </summary>
    public const float PadStep = 0.98f;
    public const float PadButton = 0.92f;
    public static readonly Vector2 StartButton = new(5.35f, -2.8f);
    public static readonly Vector2 ClearButton = new(-4.55f, -2.8f);

    // Drawing order, back to front.
    private const int OrderBackground = -100;
    private const int OrderCell = 0;
    /// <summary>
    /// The gaps between these numbers leave room for a second part at order + 1: the corner at 5
    /// covers the way at 4, and the house at 7 covers its glow at 6.
    /// </summary>
    private const int OrderWay = 4;
    private const int OrderFinish = 6;
    private const int OrderPlant = 8;
    // Zarek sits in the car: its body hides his legs.
    private const int OrderZarek = 11;
    private const int OrderCar = 12;
    private const int OrderButtons = 20;
    private const int OrderFloating = 40;

    public static void Build(Scene scene) => Create();

    public static void BuildEditor(Scene scene) => CreateEditor();

    /// <summary>The maps of the folder that can be played, tutorial first, each bad one logged by its file name.</summary>
    public static (string tutorial, List<string> levels)? ReadMaps(string folder)
    {
        var good = new List<(string name, string text, Map map)>();
        foreach (var (name, text) in Resources.LoadAllTexts(folder))
        {
            // A bad file is rejected here with its reason, so the texts returned have already
            // passed Map.Load's checks.
            var map = Map.Load(text, out var error);
            if (map == null)
            {
                Log.Error($"Directions: the map file {folder}/{name} is skipped: {error}");
                continue;
            }
            good.Add((name, text, map));
        }
        // Null, rather than an empty list, tells the callers to fall back to their default grid of
        // 4 x 6.
        if (good.Count == 0)
        {
            Log.Error($"Directions: no map in {folder} can be played");
            return null;
        }
        // Ordinal order makes the result independent of the loading order and of the machine's
        // language. It compares character by character, so "map10" comes before "map2".
        good.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        // The index is -1 both when the tutorial file is absent and when it was rejected above.
        // The first map by name then takes its place, and its size becomes the measure for the
        // others.
        var t = good.FindIndex(g => g.name == TutorialMap);
        if (t < 0)
        {
            Log.Error($"Directions: there is no {folder}/{TutorialMap} map; {good[0].name} opens the mission instead");
            t = 0;
        }
        var tutorial = good[t];
        // The tutorial leads the list as well as being returned on its own, so the loop below
        // passes over it.
        var levels = new List<string> { tutorial.text };
        foreach (var g in good)
        {
            if (g.name == tutorial.name)
            {
                continue;
            }
            // The scene is laid out once, from the tutorial's rows and columns, so a map of
            // another size would not fit it. With a 4 x 6 tutorial, a 5 x 6 map is dropped.
            if (g.map.rows != tutorial.map.rows || g.map.columns != tutorial.map.columns)
            {
                Log.Error($"Directions: the map file {folder}/{g.name} is skipped: it is {g.map.rows} x {g.map.columns}, the tutorial {tutorial.map.rows} x {tutorial.map.columns}");
                continue;
            }
            levels.Add(g.text);
        }
        return (tutorial.text, levels);
    }

    /// <summary>Builds the scene's objects and returns its controller, not yet awake.</summary>
    public static Controller Create()
    {
        GameSceneKit.MainCamera();
        GameSceneKit.Backdrop(Art + "background", OrderBackground);
        var maps = ReadMaps(MapsFolder);
        // ReadMaps hands back text, so the tutorial is parsed again for its size. With no playable
        // map, the defaults below still let the scene be built.
        var size = maps != null ? Map.Load(maps.Value.tutorial, out _) : null;
        var rows = size?.rows ?? 4;
        var cols = size?.columns ?? 6;
        // Width is the step between columns (X) and height the step between rows (Y).
        var spacing = new Vector2(size?.width ?? 2.25f, size?.height ?? 2.25f);

        var mapParent = new SceneObject("Map");
        mapParent.transform.localScale = new Vector2(MapScale, MapScale);
        // Puts the map's origin half a grid left of and below MapCentre. For 4 x 6 cells spaced
        // 2.25 the half grid is 0.46 * (11.25, 6.75) / 2 = (2.59, 1.55), so the origin lands at
        // about (-0.59, -1.13).
        mapParent.transform.localPosition = MapCentre - MapScale * new Vector2((cols - 1) * spacing.X, (rows - 1) * spacing.Y) / 2;

        // The templates are children of an inactive object, so they stay out of play and serve
        // only as patterns for the controller.
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var cell = Sprite("Cell", holder.transform, Vector2.Zero, Art + "cell", spacing * 0.96f, OrderCell);
        cell.AddComponent<Cell>();
        var line = Sprite("Way", holder.transform, Vector2.Zero, Art + "way", new Vector2(spacing.X, 0.5f), OrderWay);
        var corner = Sprite("Corner", holder.transform, Vector2.Zero, Art + "corner", new Vector2(0.5f, 0.5f), OrderWay + 1);
        var finish = BuildFinish(holder.transform);
        var plants = new List<SceneObject> { Plant(holder.transform, "bush"), Plant(holder.transform, "flowers") };

        var car = BuildCar(mapParent.transform, out var zarek);

        var arrow = Sprite("FloatingArrow", null, Vector2.Zero, Art + "arrow", new Vector2(0.9f, 0.9f), OrderFloating);
        // One floating arrow is shared by the four pad buttons and the controller. It is inactive
        // until a drag needs it.
        var floating = new SceneObject("Dragging");
        arrow.transform.SetParent(floating.transform);
        var drag = floating.AddComponent<ArrowDrag>(d => d.sprite = arrow.GetComponent<SpriteRenderer>());
        floating.SetActive(false);

        var slots = new List<DirectionSections>();
        for (var i = 0; i < Slots; i++)
        {
            // The position in this list equals the slot's index, and the controller receives the
            // list in this order.
            slots.Add(BuildSlot(i));
        }
        Transform? right = null;
        // Each offset puts a button on the side its arrow points to: Up lands at (-4.4, 0.55 +
        // 0.98) = (-4.4, 1.53).
        foreach (var (type, at) in new[]
        {
            (ArrowType.UpArrow, new Vector2(0, PadStep)), (ArrowType.RightArrow, new Vector2(PadStep, 0)),
            (ArrowType.DownArrow, new Vector2(0, -PadStep)), (ArrowType.LeftArrow, new Vector2(-PadStep, 0)),
        })
        {
            var b = BuildArrowButton(type, PadCentre + at, drag);
            if (type == ArrowType.RightArrow)
            {
                right = b.transform;
            }
        }

        var hand = Hand.CreateWorld(null, "Hand", 1000, 1.5f);
        hand.sceneObject.SetActive(false);
        var bar = TopBar.Create();

        var controller = new SceneObject("Controller").AddComponent<Controller>(c =>
        {
            c.gameName = Name;
            c.isMision = true;
            c.puzzleID = 5;
            c.character = Level.Character.Zarek;
            c.iterations = Iterations;
            c.backgroundSound = SoundBank.Get("music_game_3");
            c.instructionSound = ManagerSound.NarrationKey("instructionSound_" + Name);
            c.hand = hand;
            c.tutorialLevel = maps?.tutorial;
            // With no playable map the controller gets an empty list here, while tutorialLevel is
            // null.
            c.levels = maps?.levels ?? new List<string>();
            c.player = car.transform;
            c.mapParent = mapParent.transform;
            c.arrowsDirections = slots;
            c.draggingObject = drag;
            c.rightArrow = right;
            c.maxDirections = Slots;
            c.cellPrefab = cell;
            c.finalCellPrefab = finish;
            c.linePrefab = line;
            c.cornerPrefab = corner;
            c.normalCellSprite = Resources.LoadSprite(Art + "cell");
            c.blockedCellSprite = Resources.LoadSprite(Art + "cell_blocked");
            c.wrongLine = Resources.LoadSprite(Art + "way_bad");
            c.zarrek = zarek;
            // The car is a child of the scaled map, so its speed must be in map units: 2.1 / 0.46
            // = 4.57 per second, about two cells of 2.25.
            c.velocity = CarSpeed / MapScale;
            c.plantPrefabs = plants;
            c.arrowSound = SoundBank.Get("pop");
            c.crashSound = DirectionsSounds.Crash;
            c.engineSound = DirectionsSounds.Engine;
            c.progressBar = bar;
            c.solvedNarration = ManagerSound.NarrationKey("directions_solved");
            c.bumpNarration = ManagerSound.NarrationKey("directions_bump");
            c.moreNarration = ManagerSound.NarrationKey("directions_more");
        });
        // These buttons come after the controller because their clicks are bound to its methods.
        Button("Start", StartButton, "art/ui/button_round_green", "art/ui/icon_play", controller.StartRoad);
        Button("Clear", ClearButton, "art/ui/button_round_red", Art + "icon_trash", controller.RestartRoad);
        return controller;
    }

    private static SceneObject BuildFinish(Transform parent)
    {
        // The finish radius of 0.6 and the car's 0.4 add up to 1.0, well under the usual cell
        // spacing of 2.25, so the two touch only once the car is on its way into the finish cell.
        var finish = new SceneObject("Finish", parent);
        var glow = Sprite("Glow", finish.transform, Vector2.Zero, Art + "finish_glow", new Vector2(2.4f, 2.4f), OrderFinish);
        Sprite("House", finish.transform, new Vector2(0, 0.15f), Art + "finish", new Vector2(2f, 2f), OrderFinish + 1);
        finish.AddComponent<CircleCollider>(c =>
        {
            c.radius = 0.6f;
            c.isTrigger = true;
        });
        finish.AddComponent<FinishMap>(f => f.glow = glow.GetComponent<SpriteRenderer>());
        return finish;
    }

    /// <summary>Zarek's car on the map; he rides in it, waving while it drives.</summary>
    private static SceneObject BuildCar(Transform map, out SkeletonAnimation? zarek)
    {
        var car = new SceneObject("Car", map);
        Sprite("Kart", car.transform, new Vector2(0, -0.15f), Art + "car", new Vector2(2.1f, 1.35f), OrderCar);
        zarek = GameSceneKit.Figure("art/heroes/Zarek", "Zarek", car.transform, new Vector2(-0.2f, 0.5f), 0.7f, "Idle", OrderZarek);
        // A kinematic body is moved by code and not by forces, and the trigger collider reports
        // contacts without blocking the car.
        car.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        car.AddComponent<CircleCollider>(c =>
        {
            c.radius = 0.4f;
            c.isTrigger = true;
        });
        return car;
    }

    /// <summary>A plant for a blocked cell: it shakes ("Hit") when the car bumps into it.</summary>
    private static SceneObject Plant(Transform parent, string kind)
    {
        var plant = new SceneObject("Plant_" + kind, parent);
        var figure = GameSceneKit.Figure(Art + kind, kind, plant.transform, new Vector2(0, 0.2f), 0.8f, "Idle", OrderPlant);
        // The figure may be null; the plant is then a bare object without motions.
        if (figure != null)
        {
            // The plants share this one library, so a motion changed in it changes for both kinds.
            figure.library = PlantMotions;
        }
        return plant;
    }

    /// <summary>The plants' "Hit": the default library's shake under the name the game asks for.</summary>
    public static readonly MotionLibrary PlantMotions = MakePlantMotions();

    private static MotionLibrary MakePlantMotions()
    {
        var lib = MotionLibrary.CreateDefault();
        // Motion names are told apart by case here, hence the second entry. If the default library
        // has no "hit", or one without a recipe, nothing is registered.
        if (lib.TryGet("hit", out var hit) && hit.Recipe != null)
        {
            lib.Register("Hit", hit.Recipe);
        }
        return lib;
    }

    /// <summary>
    /// Builds one slot of the row, counted from the left: index 3 sits at x = -3.2 + 3 * 1.05 =
    /// -0.05.
    /// </summary>
    private static DirectionSections BuildSlot(int index)
    {
        var at = new Vector2(SlotX0 + index * SlotStep, SlotY);
        var slot = Sprite("Slot" + index, null, at, Art + "slot", new Vector2(SlotSize, SlotSize), OrderButtons);
        var arrow = Sprite("Arrow", slot.transform, Vector2.Zero, Art + "arrow", new Vector2(SlotSize * 0.72f, SlotSize * 0.72f), OrderButtons + 1);
        // DirectionSections.holds reads this object's active flag, so hiding the arrow is what
        // makes the slot start empty. The collider sits on the slot itself and is not affected.
        arrow.SetActive(false);
        var area = slot.AddComponent<BoxCollider>(c =>
        {
            // As wide as the step, not the picture, so neighbouring touch areas meet without a gap
            // between slots.
            c.size = new Vector2(SlotStep, SlotSize * 1.2f);
            c.isTrigger = true;
        });
        return slot.AddComponent<DirectionSections>(d =>
        {
            d.index = index;
            d.sprite = arrow.GetComponent<SpriteRenderer>();
            d.area = area;
        });
    }

    private static SceneObject BuildArrowButton(ArrowType type, Vector2 at, ArrowDrag drag)
    {
        var b = Sprite("Arrow" + type, null, at, "art/ui/button_round_blue", new Vector2(PadButton, PadButton), OrderButtons);
        var icon = Sprite("Icon", b.transform, new Vector2(0, 0.04f), Art + "arrow", new Vector2(PadButton * 0.62f, PadButton * 0.62f), OrderButtons + 1);
        // The same arrow picture serves the four directions; Orient adapts it to this button's
        // type.
        ArrowDrag.Orient(icon.transform, icon.GetComponent<SpriteRenderer>(), type);
        var area = b.AddComponent<CircleCollider>(c =>
        {
            c.radius = PadButton / 2;
            c.isTrigger = true;
        });
        b.AddComponent<ArrowsStart>(a =>
        {
            a.type = type;
            a.objectDrag = drag;
            a.area = area;
        });
        return b;
    }

    /// <summary>
    /// Makes a round world button whose touch radius of 0.6 is half its 1.2 face, so the whole disc
    /// reacts.
    /// </summary>
    private static void Button(string name, Vector2 at, string face, string icon, Action onClick)
    {
        var b = Sprite(name, null, at, face, new Vector2(1.2f, 1.2f), OrderButtons);
        Sprite("Icon", b.transform, new Vector2(0, 0.05f), icon, new Vector2(0.66f, 0.66f), OrderButtons + 1);
        b.AddComponent<CircleCollider>(c =>
        {
            c.radius = 0.6f;
            c.isTrigger = true;
        });
        SpriteButtonBase.AddLooks(b);
        b.AddComponent<ButtonSprite>().onClick.AddListener(onClick);
    }

    /// <summary>
    /// The position is local to the parent, or a world position when the parent is null. The size
    /// is set on the renderer, leaving the object's scale at its default so that children are not
    /// stretched.
    /// </summary>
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

    // ---- the map maker ----

    /// <summary>The designer's scene: the grid of the tutorial's size, the map's name, and save, load and clear buttons.</summary>
    public static MapCreator CreateEditor()
    {
        GameSceneKit.MainCamera();
        GameSceneKit.Backdrop(Art + "background", OrderBackground);
        var size = ReadMaps(MapsFolder) is { } maps ? Map.Load(maps.tutorial, out _) : null;
        var rows = size?.rows ?? 4;
        var cols = size?.columns ?? 6;
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        // 2.16 is 0.96 of the 2.25 spacing, the same thin gap between cells as in the game.
        var cell = Sprite("Cell", holder.transform, Vector2.Zero, Art + "cell", new Vector2(2.16f, 2.16f), OrderCell);
        cell.AddComponent<Cell>();
        var editorCell = cell.AddComponent<EditorCell>();
        cell.AddComponent<BoxCollider>(c =>
        {
            // Slightly under the 2.25 spacing, so a press cannot fall on two neighbouring cells.
            c.size = new Vector2(2.2f, 2.2f);
            c.isTrigger = true;
        });

        var canvas = new SceneObject("EditorCanvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen + 10);
        var nameLabel = EditorLabel(canvas.transform, "MapName", 667, 650, 600, 60, 40);
        var status = EditorLabel(canvas.transform, "Status", 667, 705, 900, 40, 26);

        var creator = new SceneObject("MapCreator").AddComponent<MapCreator>(m =>
        {
            m.rows = rows;
            m.colums = cols;
            m.height = 2.25f;
            m.width = 2.25f;
            m.cell = cell;
            m.scale = 0.5f;
            // Centres the grid on x = 0 and y = 0.3. The leading 0.5 repeats the scale set above,
            // so the two must change together. For 4 x 6 cells the origin is (-2.81, -1.39).
            m.origin = new Vector2(-0.5f * 2.25f * (cols - 1) / 2, -0.5f * 2.25f * (rows - 1) / 2 + 0.3f);
            m.nameLabel = nameLabel;
            m.status = status;
        });
        // The creator needs the cell template and the template needs the creator, so this link can
        // only be made once both exist.
        editorCell.creator = creator;
        // A click only raises a flag on the creator; the work is left to the creator itself.
        EditorButton(canvas.transform, "SaveMap", 1200, 620, "button_round_green", "icon_check", () => creator.save = true);
        EditorButton(canvas.transform, "LoadMap", 1200, 480, "button_round_blue", "icon_replay", () => creator.load = true);
        EditorButton(canvas.transform, "ClearMap", 1200, 340, "button_round_red", "icon_close", () => creator.reset = true);
        return creator;
    }

    /// <summary>
    /// Position and size go to UiRect.Place, in the canvas's units and not in world units.
    /// </summary>
    private static Label EditorLabel(Transform parent, string name, float x, float y, float w, float h, float size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, w, h);
        return o.AddComponent<Label>(l =>
        {
            l.fontSize = size;
            l.bold = true;
            l.outline = true;
            l.outlineColor = Color.Hex("#2E2A4F");
            l.color = Color.White;
            l.alignment = Alignment.MiddleCenter;
        });
    }

    /// <summary>
    /// The editor's buttons belong to the canvas, unlike the mission's, which are world sprites
    /// with colliders.
    /// </summary>
    private static void EditorButton(Transform parent, string name, float x, float y, string face, string icon, Action onClick)
    {
        var b = MenuKit.SpriteButton(parent, name, face, icon, x, y, 120, 120, 70);
        b.onClick.AddListener(onClick);
    }
}
