using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Directions;

/// <summary>
/// The arrow-route mission: on a map with plants, a start and a finish, the child lays a row of
/// arrows, each one cell for Zarek's car, and sees the route drawn as it grows. The start button
/// drives the car along it; a bump into a plant or a program too short takes the failing arrows
/// back and returns the car, and the finish reached solves the map. A run of maps makes the mission.
/// </summary>
public sealed class Controller : Level
{
    public const string SceneName = "Directions";
    public const string BadMarker = "bad";

    public Hand? hand;
    public string? tutorialLevel;

    /// <summary>The maps' texts; index 0 stands for the tutorial map.</summary>
    public List<string> levels = new();

    public Transform? player;
    public List<Cell> currCells = new();
    public Transform? mapParent;
    public Transform? linesParent;
    public Map? currMap;
    public List<DirectionSections> arrowsDirections = new();
    public ArrowDrag? draggingObject;
    public Transform? rightArrow;
    public int maxDirections = 8;
    public int arrowsActive;
    public int rows;
    public int colums;
    public float height;
    public float width;
    public Vector2 startPos;
    public SceneObject? cellPrefab;
    public SceneObject? finalCellPrefab;
    public SceneObject? linePrefab;
    public SceneObject? cornerPrefab;
    public Sprite? normalCellSprite;
    public Sprite? blockedCellSprite;
    public Sprite? wrongLine;
    public SceneObject? shopBuild;
    public int startCell;
    public bool badWay;
    public SkeletonAnimation? zarrek;
    public int nextCell;
    public Vector2 destination;
    public int currArrowArray;
    public float velocity = 4.5f;
    public bool isChecking;
    public List<SceneObject> plantObjects = new();
    public List<SceneObject> plantPrefabs = new();
    public AudioClip? arrowSound;
    public AudioClip? crashSound;
    public AudioClip? engineSound;
    public ManagerSoundSource? engineSource;
    public NewProgressBarUI? progressBar;
    public int[] previousLvls = [];

    // ---- the state between the Part's steps ----

    /// <summary>The car is bumping back after a crash: the program waits until it is at the start again.</summary>
    public bool isCrashing;

    /// <summary>The map is solved and the next one not yet laid: nothing may drive it a second time.</summary>
    public bool solved;

    /// <summary>Said at the finish, after a bump into a plant, and when the program ends short of the finish.</summary>
    public AudioClip? solvedNarration;
    public AudioClip? bumpNarration;
    public AudioClip? moreNarration;

    /// <summary>The drawn route, segment by segment, and its corners.</summary>
    public readonly List<SpriteRenderer> way = new(16);
    public readonly List<SceneObject> corners = new(16);

    private SceneObject?[] plantsByCell = [];
    private bool handDone;

    /// <summary>The program can be changed only while the car stands at the start.</summary>
    public bool Locked => isChecking || isCrashing || solved || gameFinished;

    protected override void Awake()
    {
        DirectionSections.controller = this;
        DirectionSections.draggingArrow = draggingObject;
        ArrowDrag.controller = this;
        ArrowsStart.controller = this;
        FinishMap.controller = this;
    }

    // ---- the first map ----

    protected override void Start2()
    {
        currMap = Map.Load(tutorialLevel, out var error);
        if (currMap == null)
        {
            Log.Error("Directions: the tutorial map cannot be read: " + error);
            return;
        }
        if (finalCellPrefab != null)
        {
            shopBuild = Instantiate(finalCellPrefab, mapParent);
            shopBuild.SetActive(true);
        }
        rows = currMap.rows;
        colums = currMap.columns;
        height = currMap.height;
        width = currMap.width;
        currCells.Clear();
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < colums; col++)
            {
                var o = cellPrefab != null ? Instantiate(cellPrefab, mapParent) : new SceneObject("Cell", mapParent);
                o.name = $"Cell_{row}_{col}";
                o.transform.localPosition = new Vector2(width * col, height * row);
                o.SetActive(true);
                currCells.Add(o.GetComponent<Cell>() ?? o.AddComponent<Cell>());
            }
        }
        plantsByCell = new SceneObject?[rows * colums];
        var wayParent = new SceneObject("WayParent", mapParent);
        wayParent.transform.localPosition = Vector2.Zero;
        wayParent.transform.localScale = Vector2.One;
        linesParent = wayParent.transform;
        // One entry per round, but never more than there are maps: once every map has been played
        // the draw starts over, so a mission of many rounds needs no more room than that.
        previousLvls = new int[Math.Clamp(iterations, 1, Math.Max(levels.Count, 1))];
        Array.Fill(previousLvls, -1);
        LoadLevel(Rng.Range(0, Math.Max(levels.Count, 1)));
        maxDirections = arrowsDirections.Count;

        handDone = !firstTime;
        if (hand != null)
        {
            hand.sceneObject.SetActive(!handDone);
            if (!handDone && rightArrow != null && arrowsDirections.Count > 0)
            {
                // The fingertip on the arrow's upper half: the palm hangs below it, and must stay on the screen.
                var lift = new Vector2(0, 0.4f);
                hand.HoldAndTravel(rightArrow.position + lift, arrowsDirections[0].transform.position + lift, 1.6f);
            }
        }
    }

    protected override void Update2()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            AddDirectionArrow();
        }
        if (!isChecking || player == null)
        {
            return;
        }
        var p = player.localPosition;
        var to = destination - p;
        var step = velocity * Time.deltaTime;
        player.localPosition = to.Length() <= step ? destination : p + Vector2.Normalize(to) * step;
        if (Vector2.Distance(player.localPosition, destination) > 0.001f)
        {
            return;
        }
        if (!GetNextCell())
        {
            StartSequence(Crash());
        }
        else if (!isChecking)
        {
            Arrived();
        }
    }

    protected override void Next2() => StartSequence(NextMap());

    protected override void End2() => StopEngineSound();

    protected override void Restart2() => Transition.Load(SceneName);

    // ---- maps ----

    public bool IsRepeated(int index) => Array.IndexOf(previousLvls, index) >= 0;

    public void LoadLevel(int index)
    {
        var count = Math.Max(levels.Count, 1);
        // Maps never repeat within a mission while there are maps left; with fewer maps than rounds
        // the used ones come back rather than the draw going on for ever.
        var unused = 0;
        for (var i = 0; i < count; i++)
        {
            unused += IsRepeated(i) ? 0 : 1;
        }
        if (unused == 0 || currentLevel % previousLvls.Length == 0)
        {
            Array.Fill(previousLvls, -1);
        }
        while (IsRepeated(index))
        {
            index = Rng.Range(0, count);
        }
        var text = index == 0 || index >= levels.Count ? tutorialLevel : levels[index];
        var map = Map.Load(text, out var error);
        if (map == null || map.rows != rows || map.columns != colums)
        {
            Log.Error($"Directions: map {index} cannot be played ({error}); the tutorial map instead");
            map = Map.Load(tutorialLevel, out _);
            if (map == null)
            {
                return;
            }
        }
        currMap = map;
        for (var i = 0; i < currCells.Count; i++)
        {
            var cell = currCells[i];
            var type = map.cellTypes[i];
            var sr = cell.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.sprite = normalCellSprite;
            }
            switch (type)
            {
                case CellType.Finish when shopBuild != null:
                    shopBuild.transform.SetParent(cell.transform);
                    shopBuild.transform.localPosition = Vector2.Zero;
                    shopBuild.GetComponent<FinishMap>()?.ForceExit();
                    break;
                case CellType.Start:
                    startCell = nextCell = i;
                    startPos = cell.transform.localPosition;
                    if (player != null)
                    {
                        player.localPosition = startPos;
                    }
                    break;
                case CellType.NonWalkable:
                    if (plantPrefabs.Count > 0)
                    {
                        var plant = Instantiate(plantPrefabs[Rng.Range(0, plantPrefabs.Count)], cell.transform);
                        plant.transform.localPosition = Vector2.Zero;
                        plant.SetActive(true);
                        plantObjects.Add(plant);
                        plantsByCell[i] = plant;
                    }
                    if (sr != null)
                    {
                        sr.sprite = blockedCellSprite;
                    }
                    break;
            }
            cell.cellType = type;
        }
        if (player != null)
        {
            player.localRotation = 0;
            Face(ArrowType.RightArrow);
        }
        previousLvls[currentLevel % previousLvls.Length] = index;
    }

    // ---- composing the program ----

    /// <summary>Where the floating arrow was let go: into the program when over a slot or back on its own button (a tap).</summary>
    public void ArrowReleased(ArrowDrag arrow)
    {
        var overSlot = SlotAt(arrow.pointerWorld) != null;
        var tap = arrow.source?.area != null && arrow.source.area.OverlapPoint(arrow.pointerWorld);
        foreach (var s in arrowsDirections)
        {
            s.isDraggingOut = false;
        }
        if ((overSlot || tap) && !Locked)
        {
            arrow.inPanel = false;
            AddDirectionArrow();
        }
        else
        {
            arrow.EndDrag();
        }
    }

    /// <summary>The program slot under a world point, if any.</summary>
    public DirectionSections? SlotAt(Vector2 world)
    {
        foreach (var s in arrowsDirections)
        {
            if (s.area != null && s.area.OverlapPoint(world))
            {
                return s;
            }
        }
        return null;
    }

    public void AddDirectionArrow()
    {
        var arrow = draggingObject;
        if (arrow == null || !arrow.shown || Locked)
        {
            arrow?.EndDrag();
            return;
        }
        if (arrowsActive < maxDirections)
        {
            ManagerSound.PlayEffect(arrowSound);
            var slot = arrowsDirections[arrowsActive];
            slot.type = arrow.type;
            if (slot.sprite != null)
            {
                ArrowDrag.Orient(slot.sprite.transform, slot.sprite, arrow.type);
            }
            slot.Show(true);
            var previous = arrowsActive > 0 ? arrowsDirections[arrowsActive - 1].type : ArrowType.NoneArrow;
            var kept = CreateWay(arrow.type, previous);
            if (kept)
            {
                arrowsActive += 1;
            }
            else
            {
                slot.Show(false);
                slot.type = ArrowType.NoneArrow;
            }
            HideHand();
        }
        arrow.EndDrag();
    }

    /// <summary>Local offset of one move on the map, a whole cell.</summary>
    public Vector2 Step(ArrowType t) => t switch
    {
        ArrowType.UpArrow => new Vector2(0, height),
        ArrowType.RightArrow => new Vector2(width, 0),
        ArrowType.DownArrow => new Vector2(0, -height),
        ArrowType.LeftArrow => new Vector2(-width, 0),
        _ => Vector2.Zero,
    };

    /// <summary>The cell one move away, or -1 off the grid.</summary>
    public int Move(int cell, ArrowType t)
    {
        var row = cell / Math.Max(colums, 1);
        var col = cell % Math.Max(colums, 1);
        return t switch
        {
            ArrowType.UpArrow => row + 1 < rows ? cell + colums : -1,
            ArrowType.RightArrow => col + 1 < colums ? cell + 1 : -1,
            ArrowType.DownArrow => row > 0 ? cell - colums : -1,
            ArrowType.LeftArrow => col > 0 ? cell - 1 : -1,
            _ => cell,
        };
    }

    /// <summary>
    /// Draws one segment of the route from <see cref="nextCell"/>, with a corner when it turns; a move
    /// off the map is refused (false) with the wrong-answer feedback, a move into a plant is drawn bad.
    /// </summary>
    public bool CreateWay(ArrowType type, ArrowType previous)
    {
        Log.Info("CreateWay");
        var target = Move(nextCell, type);
        if (target < 0)
        {
            Answer(false);
            return false;
        }
        var from = currCells[nextCell].transform.localPosition;
        if (linePrefab != null)
        {
            var seg = Instantiate(linePrefab, linesParent);
            seg.transform.localPosition = from + Step(type) / 2;
            seg.transform.localRotation = type is ArrowType.UpArrow or ArrowType.DownArrow ? 90f : 0f;
            seg.SetActive(true);
            var sr = seg.GetComponent<SpriteRenderer>()!;
            way.Add(sr);
            if (badWay || currCells[target].cellType == CellType.NonWalkable)
            {
                if (!badWay)
                {
                    Log.Info("asdf");
                }
                badWay = true;
                Log.Info("Bad way");
                new SceneObject(BadMarker, seg.transform);
                // Drawn as bad at once, so the child sees the plant in the way before driving into it.
                sr.sprite = wrongLine ?? sr.sprite;
            }
        }
        if (Corner(previous, type) is { } flip && cornerPrefab != null)
        {
            var corner = Instantiate(cornerPrefab, linesParent);
            corner.transform.localPosition = from;
            corner.SetActive(true);
            var sr = corner.GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.flipX = flip.x;
                sr.flipY = flip.y;
            }
            corners.Add(corner);
        }
        nextCell = target;
        return true;
    }

    /// <summary>How the corner picture is mirrored where the route turns from <paramref name="previous"/> to <paramref name="next"/>; null where it goes straight on.</summary>
    public static (bool x, bool y)? Corner(ArrowType previous, ArrowType next) => (previous, next) switch
    {
        (ArrowType.RightArrow, ArrowType.UpArrow) => (false, true),
        (ArrowType.LeftArrow, ArrowType.UpArrow) => (true, true),
        (ArrowType.RightArrow, ArrowType.DownArrow) => (false, false),
        (ArrowType.LeftArrow, ArrowType.DownArrow) => (true, false),
        (ArrowType.UpArrow, ArrowType.RightArrow) => (true, false),
        (ArrowType.DownArrow, ArrowType.RightArrow) => (true, true),
        (ArrowType.UpArrow, ArrowType.LeftArrow) => (false, false),
        (ArrowType.DownArrow, ArrowType.LeftArrow) => (false, true),
        _ => null,
    };

    public void RemoveDirection()
    {
        if (arrowsActive <= 0)
        {
            return;
        }
        arrowsActive -= 1;
        var slot = arrowsDirections[arrowsActive];
        slot.Show(false);
        slot.type = ArrowType.NoneArrow;
        RedoWay();
    }

    private void ClearWay()
    {
        foreach (var s in way)
        {
            Destroy(s.sceneObject);
        }
        foreach (var c in corners)
        {
            Destroy(c);
        }
        way.Clear();
        corners.Clear();
        nextCell = startCell;
        badWay = false;
    }

    public void RedoWay()
    {
        ClearWay();
        for (var i = 0; i < arrowsActive; i++)
        {
            CreateWay(arrowsDirections[i].type, i > 0 ? arrowsDirections[i - 1].type : ArrowType.NoneArrow);
        }
        if (player != null)
        {
            player.localPosition = startPos;
            Face(ArrowType.RightArrow);
        }
    }

    /// <summary>The clear button: the whole program and its route go.</summary>
    public void RestartRoad()
    {
        if (isChecking || isCrashing || solved)
        {
            return;
        }
        Log.Info("RestartRoad");
        ClearWay();
        foreach (var s in arrowsDirections)
        {
            s.Show(false);
            s.type = ArrowType.NoneArrow;
        }
        arrowsActive = 0;
    }

    // ---- driving ----

    /// <summary>The start button.</summary>
    public void StartRoad()
    {
        if (Locked)
        {
            return;
        }
        HideHand();
        if (arrowsDirections.Count == 0 || !arrowsDirections[0].holds)
        {
            return;
        }
        nextCell = startCell;
        if (player != null)
        {
            player.localPosition = startPos;
        }
        zarrek?.AnimationState.SetAnimation(0, "Slow", true);
        currArrowArray = 0;
        if (!GetNextCell())
        {
            Log.Info("ERROR");
            zarrek?.AnimationState.SetAnimation(0, "Idle", true);
            isChecking = false;
            RestartRoad();
            return;
        }
        isChecking = true;
        engineSource = ManagerSound.PlaySound(engineSound, true, 1, ManagerSound.FLAG_PRIORITY_LOW, ManagerSound.TYPE_EFFECT);
        foreach (var s in way)
        {
            if (s.transform.Find(BadMarker) != null && wrongLine != null)
            {
                s.sprite = wrongLine;
            }
        }
    }

    /// <summary>The car's next target: true while it may go on (or has just reached the finish).</summary>
    public bool GetNextCell()
    {
        if (currCells[nextCell].cellType == CellType.Finish)
        {
            isChecking = false;
            StopEngineSound();
            return true;
        }
        if (currArrowArray >= maxDirections)
        {
            Log.Info("Max Arrows, Cant continue");
            return false;
        }
        var slot = arrowsDirections[currArrowArray];
        if (!slot.holds)
        {
            Log.Info("Need more directions - Index arrow: " + currArrowArray);
            return false;
        }
        if (slot.type == ArrowType.NoneArrow)
        {
            Log.Info("NONE ARROOOOW");
        }
        var target = Move(nextCell, slot.type);
        if (target >= 0 && currCells[target].cellType != CellType.NonWalkable)
        {
            nextCell = target;
            destination = currCells[target].transform.localPosition;
            currArrowArray += 1;
            Face(slot.type);
            return true;
        }
        if (target >= 0 && plantsByCell[target]?.GetComponentInChildren<SkeletonAnimation>() is { } plant)
        {
            plant.AnimationState.SetAnimation(0, "Hit", false);
            plant.AnimationState.AddAnimation(0, "Idle", true, 0);
        }
        Answer(false);
        return false;
    }

    private IEnumerator Crash()
    {
        ManagerSound.PlayEffect(crashSound);
        isChecking = false;
        isCrashing = true;
        StopEngineSound();
        var back = player?.localPosition ?? Vector2.Zero;
        if (currArrowArray < maxDirections)
        {
            var slot = arrowsDirections[currArrowArray];
            var hasArrow = slot.holds;
            ManagerSound.PlayNarration(hasArrow ? bumpNarration : moreNarration);
            if (!hasArrow)
            {
                slot.type = ArrowType.NoneArrow;
            }
            // The failing arrow and every one after it come out of the program.
            for (var i = currArrowArray; i < arrowsDirections.Count; i++)
            {
                arrowsDirections[i].Show(false);
            }
            arrowsActive = currArrowArray;
            if (hasArrow && player != null)
            {
                var bump = back + Step(slot.type) / 2;
                slot.type = ArrowType.NoneArrow;
                yield return MoveCar(bump);
                yield return MoveCar(back);
            }
        }
        else
        {
            ManagerSound.PlayNarration(moreNarration);
        }
        for (var i = arrowsActive; i < arrowsDirections.Count; i++)
        {
            arrowsDirections[i].type = ArrowType.NoneArrow;
        }
        zarrek?.AnimationState.SetAnimation(0, "Idle", true);
        yield return new WaitSeconds(0.42f);
        RedoWay();
        isCrashing = false;
    }

    private IEnumerator MoveCar(Vector2 to)
    {
        while (player != null && Vector2.Distance(player.localPosition, to) > 0.001f)
        {
            var p = player.localPosition;
            var d = to - p;
            var step = velocity * Time.deltaTime;
            player.localPosition = d.Length() <= step ? to : p + Vector2.Normalize(d) * step;
            yield return null;
        }
    }

    private void Arrived()
    {
        solved = true;
        ManagerSound.PlayNarration(solvedNarration);
        zarrek?.AnimationState.SetAnimation(0, "Zarek_Happy", false);
        zarrek?.AnimationState.AddAnimation(0, "Idle", true, 0);
        Next();
        Main.Instance?.OnAnswerGoodLevel(this);
        progressBar?.SetAmount(iterations > 0 ? (float)currentLevel / iterations : 1f);
    }

    public void StopEngineSound()
    {
        if (engineSource != null)
        {
            engineSource.Stop(0f);
            engineSource = null;
        }
    }

    private IEnumerator NextMap()
    {
        yield return new WaitSeconds(0.5f);
        ClearWay();
        foreach (var s in arrowsDirections)
        {
            s.Show(false);
            s.type = ArrowType.NoneArrow;
        }
        arrowsActive = 0;
        foreach (var p in plantObjects)
        {
            Destroy(p);
        }
        plantObjects.Clear();
        Array.Clear(plantsByCell);
        LoadLevel(Rng.Range(0, Math.Max(levels.Count, 1)));
        solved = false;
    }

    /// <summary>The car looks the way it drives: left or right; up and down keep the way it faced.</summary>
    private void Face(ArrowType t)
    {
        if (player == null || t is not (ArrowType.LeftArrow or ArrowType.RightArrow))
        {
            return;
        }
        var s = player.localScale;
        var x = MathF.Abs(s.X) * (t == ArrowType.LeftArrow ? -1 : 1);
        player.localScale = new Vector2(x, s.Y);
    }

    /// <summary>The lesson is learnt once the child holds an arrow: the hand and its loop go for good.</summary>
    public void HideHand()
    {
        if (handDone || hand == null)
        {
            return;
        }
        handDone = true;
        hand.routine?.Stop();
        hand.sceneObject.SetActive(false);
    }
}
