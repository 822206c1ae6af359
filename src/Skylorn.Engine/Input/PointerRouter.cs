using System.Numerics;

namespace Skylorn.Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEvent
{
    public int pointerId;

    /// <summary>Window pixels, y down.</summary>
    public Vector2 screenPosition;

    /// <summary>Reference-screen units, y down.</summary>
    public Vector2 position;

    public Vector2 delta;

    /// <summary>Where the pointer is in the world of the camera that found the target (world hits only).</summary>
    public Vector2 worldPosition;

    public Camera? camera;

    /// <summary>The object that took the press.</summary>
    public SceneObject? target;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Told while a pointer that pressed on this object moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Told when a pointer is released over the object it pressed.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Told when a pointer moves onto or off the object (interface only, while pressed).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>
/// Sends each press to what is under it: the topmost interface element first, otherwise the
/// collider under the pointer in the world. The object that took a press gets the drags and the
/// release of that pointer even if it leaves the object.
/// </summary>
public static class PointerRouter
{
    /// <summary>Finds the topmost interface object under a reference-screen point that wants pointers.</summary>
    public static Func<Vector2, SceneObject?>? UiHitTest;

    /// <summary>Finds the object whose collider is under a window point, with its camera and world point.</summary>
    public static Func<Vector2, (SceneObject? obj, Camera? cam, Vector2 world)>? WorldHitTest;

    private static readonly Dictionary<int, (SceneObject obj, Camera? cam)> Captured = new();
    private static readonly List<Component> Scratch = new();

    /// <summary>The object that took the last press, for tests and the script runner's messages.</summary>
    public static SceneObject? LastPressTarget { get; private set; }

    internal static void Reset()
    {
        Captured.Clear();
        LastPressTarget = null;
    }

    internal static void Route(in InputEvent e, in Pointer p)
    {
        switch (e.kind)
        {
            case InputEventKind.PointerDown:
                Press(p);
                break;
            case InputEventKind.PointerMove:
                // A press taken by an object that follows the pointer itself (no drag handler) costs
                // nothing per move: games that poll the pointer every frame stay allocation-free.
                if (Captured.TryGetValue(p.id, out var cap) && !cap.obj.destroyed && Wants<IDragHandler>(cap.obj))
                {
                    var ev = Make(p, cap.obj, cap.cam);
                    Send<IDragHandler>(cap.obj, h => h.OnDrag(ev));
                }
                break;
            case InputEventKind.PointerUp:
                if (Captured.Remove(p.id, out var up) && !up.obj.destroyed)
                {
                    var ev = Make(p, up.obj, up.cam);
                    Send<IPointerUpHandler>(up.obj, h => h.OnPointerUp(ev));
                    if (!up.obj.destroyed && up.obj.activeInHierarchy && IsOver(p, up.obj))
                    {
                        Send<IPointerClickHandler>(up.obj, h => h.OnPointerClick(ev));
                    }
                }
                break;
        }
    }

    private static void Press(in Pointer p)
    {
        SceneObject? target = null;
        Camera? cam = null;
        var world = Vector2.Zero;
        var ui = UiHitTest?.Invoke(p.position);
        if (ui != null)
        {
            target = FindHandlerUpwards(ui);
        }
        if (target == null && ui == null && WorldHitTest != null)
        {
            var hit = WorldHitTest(p.screenPosition);
            if (hit.obj != null)
            {
                target = FindHandlerUpwards(hit.obj);
                cam = hit.cam;
                world = hit.world;
            }
        }
        LastPressTarget = target ?? ui;
        if (target == null)
        {
            return;
        }
        Captured[p.id] = (target, cam);
        var ev = Make(p, target, cam);
        if (cam != null)
        {
            ev.worldPosition = world;
        }
        Send<IPointerDownHandler>(target, h => h.OnPointerDown(ev));
    }

    private static bool IsOver(in Pointer p, SceneObject obj)
    {
        var ui = UiHitTest?.Invoke(p.position);
        if (ui != null)
        {
            return ui.transform.IsChildOf(obj.transform);
        }
        var hit = WorldHitTest?.Invoke(p.screenPosition);
        return hit?.obj != null && hit.Value.obj.transform.IsChildOf(obj.transform);
    }

    /// <summary>The press goes to the nearest object, from the one hit up to its parents, that has a pointer handler.</summary>
    private static SceneObject? FindHandlerUpwards(SceneObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            foreach (var c in t.sceneObject.components)
            {
                if (c.isActiveAndEnabled && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler)
                {
                    return t.sceneObject;
                }
            }
        }
        return null;
    }

    private static bool Wants<T>(SceneObject obj) where T : class
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].isActiveAndEnabled && list[i] is T)
            {
                return true;
            }
        }
        return false;
    }

    private static PointerEvent Make(in Pointer p, SceneObject target, Camera? cam)
    {
        var ev = new PointerEvent
        {
            pointerId = p.id,
            screenPosition = p.screenPosition,
            position = p.position,
            delta = p.delta,
            camera = cam,
            target = target,
        };
        if (cam != null)
        {
            ev.worldPosition = cam.ScreenToWorldPoint(p.screenPosition);
        }
        return ev;
    }

    private static void Send<T>(SceneObject obj, Action<T> call) where T : class
    {
        Scratch.Clear();
        foreach (var c in obj.components)
        {
            if (c.isActiveAndEnabled && c is T)
            {
                Scratch.Add(c);
            }
        }
        foreach (var c in Scratch.ToArray())
        {
            try
            {
                call((c as T)!);
            }
            catch (Exception e)
            {
                Runtime.ReportException(c, "pointer handler", e);
            }
        }
    }
}
