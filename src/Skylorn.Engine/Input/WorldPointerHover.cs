using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Tells world colliders (triggers too) when the first held pointer comes over them and when it
/// leaves, through <see cref="IPointerEnterHandler"/> and <see cref="IPointerExitHandler"/> on their
/// objects. Presses are routed elsewhere; this only watches where a held finger or mouse is, so a
/// drop target feels the finger while something else carries the press. Put one in a scene that
/// needs it; it looks through <see cref="camera"/>, or the main camera when none is set.
/// </summary>
public sealed class WorldPointerHover : Component
{
    public Camera? camera;

    private List<Collider> over = new(8);
    private List<Collider> found = new(8);
    private readonly PointerEvent ev = new();

    /// <summary>The colliders the pointer is over now, with a handler for it.</summary>
    public IReadOnlyList<Collider> current => over;

    protected override void Update()
    {
        found.Clear();
        var cam = camera != null ? camera : Camera.main;
        if (Input.pointerCount > 0 && cam != null)
        {
            var p = Input.GetPointer(0);
            var world = cam.ScreenToWorldPoint(p.screenPosition);
            Physics2D.OverlapPointAll(world, found, Physics2D.AllLayers, true);
            for (var i = found.Count - 1; i >= 0; i--)
            {
                if (!Wants(found[i].sceneObject))
                {
                    found.RemoveAt(i);
                }
            }
            Fill(p, cam, world);
        }
        for (var i = 0; i < over.Count; i++)
        {
            var c = over[i];
            if (!found.Contains(c) && !c.isDestroyed)
            {
                Tell(c.sceneObject, false);
            }
        }
        for (var i = 0; i < found.Count; i++)
        {
            if (!over.Contains(found[i]))
            {
                Tell(found[i].sceneObject, true);
            }
        }
        (over, found) = (found, over);
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < over.Count; i++)
        {
            if (!over[i].isDestroyed)
            {
                Tell(over[i].sceneObject, false);
            }
        }
        over.Clear();
    }

    private static bool Wants(SceneObject o)
    {
        var list = o.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isActiveAndEnabled && c is IPointerEnterHandler or IPointerExitHandler)
            {
                return true;
            }
        }
        return false;
    }

    private void Fill(in Pointer p, Camera cam, Vector2 world)
    {
        ev.pointerId = p.id;
        ev.screenPosition = p.screenPosition;
        ev.position = p.position;
        ev.delta = p.delta;
        ev.camera = cam;
        ev.worldPosition = world;
    }

    private void Tell(SceneObject o, bool entered)
    {
        ev.target = o;
        var list = o.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (entered && c is IPointerEnterHandler enter)
                {
                    enter.OnPointerEnter(ev);
                }
                else if (!entered && c is IPointerExitHandler exit)
                {
                    exit.OnPointerExit(ev);
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(c, "pointer hover handler", e);
            }
        }
    }
}
