using System.Numerics;
using Skylorn.Engine;

namespace Maze;

/// <summary>
/// Builds a maze's objects, one wall segment at a time, under a holder made anew for each maze; and,
/// when the scene runs as the editor, lets the designer draw: a stroke over segments toggles them,
/// E and S (or the second and middle mouse buttons, where there are such) put the exit and the start
/// under the pointer, and the controls save, load, start afresh and switch the look.
/// </summary>
public sealed class MazeCreator : Component
{
    /// <summary>The mission controller, once it is awake.</summary>
    public static Controller? controller;

    public bool editing;
    public int width = 7;
    public int height = 5;
    public float distance = 1f;
    public SceneObject? linePrefab;
    public FileNameField? filenameInput;
    public Transform? mazeAnchor;
    public Transform? mazeParent;
    public Transform? player;
    public Transform? end;
    public SceneObject? editorCanvas;
    public Vector2 parentPos;
    public Color normalSprite = Color.White;
    public Color diffuseSprite = new(0.82f, 0.9f, 1f, 1f);
    public Maze? maze;
    public (string name, string text) assetLoaded;
    public SpriteRenderer? backgroundRenderer;
    public readonly List<SpriteRenderer> horizontalRender = new();
    public readonly List<SpriteRenderer> verticalRender = new();

    private readonly List<Collider> under = new();
    private Line? lastStroked;
    private Vector2 lastPointer;
    private bool stroking;

    /// <summary>How finely a stroke is followed between two frames, in world units (under a wall's thickness).</summary>
    private const float StrokeStep = 0.05f;

    static MazeCreator()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    protected override void Awake()
    {
        Line.editing = editing;
        editorCanvas?.SetActive(editing);
        if (!editing)
        {
            return;
        }
        var previous = Settings.GetString(Maze.PreviousMazeKey, "");
        if (Settings.HasKey(Maze.PreviousMazeKey) && previous.Length > 0)
        {
            if (filenameInput != null)
            {
                filenameInput.text = previous;
            }
            CreateMaze();
        }
        if (maze == null)
        {
            CreateEmptyMaze();
        }
    }

    protected override void OnDestroy()
    {
        if (editing)
        {
            Line.editing = false;
        }
    }

    // ---- building ----

    /// <summary>Builds the maze of the level to play (or, in the editor, of the file name field); null when there is none.</summary>
    public Maze? CreateMaze()
    {
        Maze? m;
        if (editing)
        {
            m = Maze.Load(filenameInput?.text ?? "");
        }
        else
        {
            m = Maze.Load(assetLoaded, out var error);
            if (m == null)
            {
                Log.Error($"Maze level <{assetLoaded.name}> skipped: {error}");
            }
        }
        if (m == null)
        {
            return null;
        }
        Build(m, parentPos);
        return m;
    }

    public Maze? LoadMaze((string name, string text) asset)
    {
        assetLoaded = asset;
        return CreateMaze();
    }

    public Maze CreateEmptyMaze()
    {
        var m = new Maze(width, height);
        Build(m, Vector2.Zero);
        return m;
    }

    /// <summary>The editor's Load control: the maze named in the field, if there is one.</summary>
    public void Load()
    {
        var m = Maze.Load(filenameInput?.text ?? "");
        if (m == null)
        {
            return;
        }
        Build(m, parentPos);
    }

    /// <summary>The editor's Save control.</summary>
    public bool Save() => maze != null && maze.Save(filenameInput?.text ?? "");

    private void Build(Maze m, Vector2 at)
    {
        maze = m;
        if (controller != null)
        {
            controller.maze = m;
        }
        if (mazeParent != null)
        {
            Destroy(mazeParent.sceneObject);
        }
        var holder = new SceneObject("MazeParent", mazeAnchor);
        holder.transform.localPosition = at;
        mazeParent = holder.transform;
        CreateMazeObjects(m);
    }

    private void CreateMazeObjects(Maze m)
    {
        horizontalRender.Clear();
        verticalRender.Clear();
        var d = distance;
        int w = m.width, h = m.height, hw = w / 2, hh = h / 2;
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                SetLine(m, i, j, false, new Vector2(d * i - hw, d * j - d / 2 - hh));
                SetLine(m, i, j, true, new Vector2(d * i - d / 2 - hw, d * j - hh));
                if (i == 0)
                {
                    SetLine(m, w, j, true, new Vector2(d * w - d / 2 - hw, d * j - hh));
                }
            }
            SetLine(m, i, h, false, new Vector2(d * i - hw, d * h - d / 2 - hh));
        }
        if (player != null)
        {
            player.position = new Vector2(m.startX - hw, m.startY - hh);
        }
        if (end != null)
        {
            end.position = new Vector2(m.endX - hw, m.endY - hh);
        }
    }

    private void SetLine(Maze m, int x, int y, bool vertical, Vector2 at)
    {
        if (linePrefab == null || mazeParent == null)
        {
            return;
        }
        var o = Instantiate(linePrefab, mazeParent);
        o.SetActive(true);
        o.transform.localPosition = at;
        o.transform.localRotation = vertical ? 0 : 90;
        var line = o.GetComponent<Line>()!;
        line.SetReferences(m, x, y, vertical, vertical ? m.GetVertical(x, y) : m.GetHorizontal(x, y));
        if (line.sm != null)
        {
            (vertical ? verticalRender : horizontalRender).Add(line.sm);
        }
    }

    // ---- the editor ----

    /// <summary>The nearest multiple of 0.5, with exact quarters going to the whole number.</summary>
    public static float GetRounded(float position)
    {
        var t = MathF.Truncate(position);
        var f = MathF.Abs(position - t);
        if (f > 0.25f && f < 0.75f)
        {
            return position >= 0 ? t + 0.5f : t - 0.5f;
        }
        return MathF.Round(position, MidpointRounding.AwayFromZero);
    }

    public void SetLitMaterial() => Tint(diffuseSprite);

    public void SetUnlitMaterial() => Tint(normalSprite);

    private void Tint(Color c)
    {
        if (backgroundRenderer != null)
        {
            backgroundRenderer.color = c;
        }
        foreach (var r in horizontalRender)
        {
            r.color = c;
        }
        foreach (var r in verticalRender)
        {
            r.color = c;
        }
    }

    protected override void Update()
    {
        if (!editing || maze == null)
        {
            return;
        }
        var cam = Camera.main;
        if (cam == null)
        {
            return;
        }
        var pointer = cam.ScreenToWorldPoint(Input.mousePosition);
        if (Input.GetPointerHeld() && !(filenameInput?.focused ?? false))
        {
            pointer = cam.ScreenToWorldPoint(Input.GetPointer(0).screenPosition);
            // The pointer may jump further in a frame than a wall is thick: every segment on its way counts.
            var from = stroking ? lastPointer : pointer;
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, pointer) / StrokeStep));
            for (var i = 1; i <= steps; i++)
            {
                StrokeOver(Vector2.Lerp(from, pointer, i / (float)steps));
            }
            lastPointer = pointer;
            stroking = true;
        }
        else
        {
            lastStroked = null;
            stroking = false;
        }
        var typing = filenameInput?.focused ?? false;
        int hw = maze.width / 2, hh = maze.height / 2;
        if (!typing && Input.GetKeyDown(Key.E))
        {
            maze.endX = GetRounded(pointer.X + hw);
            maze.endY = GetRounded(pointer.Y + hh);
            var at = new Vector2(maze.endX - hw, maze.endY - hh);
            if (end != null)
            {
                end.position = at;
            }
            Log.Info($"Exit set at {at}");
        }
        if (!typing && Input.GetKeyDown(Key.S))
        {
            maze.startX = GetRounded(pointer.X + hw);
            maze.startY = GetRounded(pointer.Y + hh);
            var at = new Vector2(maze.startX - hw, maze.startY - hh + 0.5f);
            if (player != null)
            {
                player.position = at;
            }
            Log.Info($"Start set at {at}");
        }
    }

    /// <summary>The pointer, held, entering a segment toggles it once (not again until it enters another).</summary>
    private void StrokeOver(Vector2 world)
    {
        under.Clear();
        Physics2D.OverlapPointAll(world, under, Physics2D.AllLayers, includeTriggers: true);
        Line? found = null;
        foreach (var c in under)
        {
            var l = c.sceneObject.GetComponent<Line>();
            if (l != null && l.maze == maze)
            {
                found = l;
                break;
            }
        }
        under.Clear();
        if (found != null && found != lastStroked)
        {
            found.ToggleLine();
        }
        lastStroked = found;
    }
}
