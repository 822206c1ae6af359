using Skylorn.Engine;

namespace Maze;

/// <summary>
/// One wall segment of a maze. A standing segment shows and stops the ball; a missing one is
/// invisible and its collider only senses (the editor's pointer still finds it there).
/// </summary>
public sealed class Line : Component
{
    /// <summary>True while the scene runs as the maze editor.</summary>
    public static bool editing;

    public SpriteRenderer? sm;
    public Maze? maze;
    public bool vertical;
    public int x;
    public int y;

    static Line()
    {
        Runtime.ResetHooks += () => editing = false;
    }

    public void SetReferences(Maze maze, int x, int y, bool vertical, bool enabled)
    {
        this.maze = maze;
        this.x = x;
        this.y = y;
        this.vertical = vertical;
        Show(enabled);
    }

    /// <summary>The editor's stroke over this segment: it stands if it was missing, and goes if it stood.</summary>
    public void ToggleLine()
    {
        if (maze == null)
        {
            return;
        }
        Log.Info($"Mouse over: ({x} , {y}) {(vertical ? "vertical" : "horizontal")}");
        var present = !(sm != null && sm.enabled);
        if (vertical)
        {
            maze.SetVertical(x, y, present);
        }
        else
        {
            maze.SetHorizontal(x, y, present);
        }
        Show(present);
    }

    private void Show(bool present)
    {
        if (sm != null)
        {
            sm.enabled = present;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.isTrigger = !present;
        }
    }
}
