using System.Numerics;
using Skylorn.Engine;

namespace Directions;

/// <summary>
/// The designer's map maker: a grid of cells that a tap cycles through walkable, plant, start and
/// finish; one-shot flags that build, paint, delete, reset, save and load the grid, set by the
/// editor's buttons; and the map's name, typed on the keyboard, which is a plain name, never a path.
/// </summary>
public sealed class MapCreator : Component
{
    public int rows = 4;
    public int colums = 6;
    public float height = 2.25f;
    public float width = 2.25f;
    public SceneObject? cell;
    public bool create;
    public bool paint;
    public bool delete;
    public bool reset;
    public bool save;
    public bool load;
    public string levelName = "my_map";
    public Transform? parent;
    public List<Cell> list = new();
    public static Map? map;

    /// <summary>Where the grid stands and how big it is drawn (its parent's scale).</summary>
    public Vector2 origin = new(-7f, -1.5f);
    public float scale = 1f;

    /// <summary>The name on screen, kept in step with <see cref="levelName"/>.</summary>
    public Label? nameLabel;

    /// <summary>What the last save or load did, for the designer to read.</summary>
    public Label? status;

    private Color walkableColor = Color.White;

    static MapCreator()
    {
        Runtime.ResetHooks += () => map = null;
    }

    protected override void Start()
    {
        list = new List<Cell>(rows * colums);
        map = new Map(rows, colums, height, width);
        walkableColor = cell?.GetComponent<SpriteRenderer>()?.color ?? Color.White;
        create = true;
        ShowName();
    }

    protected override void Update()
    {
        Typing();
        if (reset)
        {
            reset = false;
            Delete();
            create = true;
            return;
        }
        if (create)
        {
            create = false;
            Create();
        }
        if (paint)
        {
            paint = false;
            Paint();
        }
        if (delete)
        {
            delete = false;
            Delete();
        }
        if (save)
        {
            save = false;
            Save();
        }
        if (load)
        {
            load = false;
            Load();
        }
    }

    private void Create()
    {
        Delete();
        var root = new SceneObject("MapGrid");
        root.transform.position = origin;
        root.transform.localScale = new Vector2(scale, scale);
        parent = root.transform;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < colums; col++)
            {
                var o = cell != null ? Instantiate(cell, parent) : new SceneObject("Cell", parent);
                o.name = $"EditorCell_{row}_{col}";
                o.transform.localPosition = new Vector2(width * col, height * row);
                o.SetActive(true);
                list.Add(o.GetComponent<Cell>() ?? o.AddComponent<Cell>());
            }
        }
        Paint();
    }

    private void Delete()
    {
        if (parent != null)
        {
            Destroy(parent.sceneObject);
            parent = null;
        }
        list.Clear();
    }

    public void Paint()
    {
        foreach (var c in list)
        {
            var sr = c.GetComponent<SpriteRenderer>();
            if (sr == null)
            {
                continue;
            }
            sr.color = c.cellType switch
            {
                CellType.Finish => new Color(0, 1, 0, 1),
                CellType.Start => new Color(0, 0, 1, 1),
                CellType.NonWalkable => new Color(1, 0, 0, 1),
                _ => walkableColor,
            };
        }
    }

    /// <summary>A tap on a cell: the next type; one start and one finish, so a new one moves the old one off.</summary>
    public void Cycle(Cell c)
    {
        var next = (CellType)(((int)c.cellType + 1) % 4);
        if (next is CellType.Start or CellType.Finish)
        {
            foreach (var other in list)
            {
                if (other != c && other.cellType == next)
                {
                    other.cellType = CellType.Walkable;
                }
            }
        }
        c.cellType = next;
        Paint();
    }

    private void Save()
    {
        map ??= new Map(rows, colums, height, width);
        map.cellTypes = new CellType[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            map.cellTypes[i] = list[i].cellType;
        }
        if (Map.Load(map.ToJson(), out var why) == null)
        {
            Say("Not saved: the map " + why);
            return;
        }
        Say(map.Save(levelName) ? "Saved " + levelName : "Not saved (see the log)");
    }

    private void Load()
    {
        var read = Map.ReadSaved(levelName);
        if (read == null)
        {
            Say("No map " + levelName);
            return;
        }
        if (read.rows != rows || read.columns != colums)
        {
            Say($"{levelName} is {read.rows} x {read.columns}, not {rows} x {colums}");
            return;
        }
        map = read;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].cellType = read.cellTypes[i];
        }
        Paint();
        Say("Loaded " + levelName);
    }

    // ---- the name ----

    private void Typing()
    {
        var changed = false;
        for (var k = Key.A; k <= Key.Z; k++)
        {
            if (Input.GetKeyDown(k) && levelName.Length < 32)
            {
                levelName += (char)('a' + (k - Key.A));
                changed = true;
            }
        }
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            if (Input.GetKeyDown(k) && levelName.Length < 32)
            {
                levelName += (char)('0' + (k - Key.Alpha0));
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && levelName.Length > 0)
        {
            levelName = levelName[..^1];
            changed = true;
        }
        if (changed)
        {
            ShowName();
        }
    }

    private void ShowName()
    {
        if (nameLabel != null)
        {
            nameLabel.text = levelName + ".json";
        }
    }

    private void Say(string text)
    {
        Log.Info("MapCreator: " + text);
        if (status != null)
        {
            status.text = text;
        }
    }
}

/// <summary>A cell of the map maker: a tap gives it the next type.</summary>
public sealed class EditorCell : Component, IPointerDownHandler
{
    public MapCreator? creator;

    public void OnPointerDown(PointerEvent e)
    {
        var c = GetComponent<Cell>();
        if (creator != null && c != null)
        {
            creator.Cycle(c);
        }
    }
}
