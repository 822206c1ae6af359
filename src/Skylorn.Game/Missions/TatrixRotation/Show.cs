using Skylorn.Engine;

namespace Tatrix;

/// <summary>
/// A grid slot of the level editor: lit while the pointer is over it. Space drops the chosen tile
/// on the lit slot, R clears every placed tile, Backspace takes the last one back (the engine has no
/// right mouse button, which this undo would otherwise use).
/// </summary>
public sealed class Show : Component
{
    public static Controller? editor;

    /// <summary>The highlight shown while the pointer is over the slot.</summary>
    public SceneObject? sp;

    private Collider? area;

    static Show()
    {
        Runtime.ResetHooks += () => editor = null;
    }

    protected override void Awake()
    {
        area = GetComponent<Collider>();
        sp?.SetActive(false);
    }

    protected override void Update()
    {
        if (sp != null)
        {
            var over = PointerOver();
            if (over != sp.activeSelf)
            {
                sp.SetActive(over);
            }
        }
        var e = editor;
        if (e == null)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Space) && sp != null && sp.activeSelf)
        {
            e.PlaceHex(sp.transform.position);
        }
        if (Input.GetKeyDown(Key.R) && e.hexes.Count > 0)
        {
            e.ClearList();
        }
        if (Input.GetKeyDown(Key.Backspace) && e.hexes.Count > 0)
        {
            e.RemoveLast();
        }
    }

    private bool PointerOver()
    {
        var cam = Camera.main;
        if (area == null || cam == null)
        {
            return false;
        }
        return area.OverlapPoint(cam.ScreenToWorldPoint(Input.mousePosition));
    }
}
