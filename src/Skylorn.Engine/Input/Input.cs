using System.Numerics;

namespace Skylorn.Engine;

public enum Key
{
    None = 0,
    Escape, Return, Space, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger or the mouse. Mouse is pointer id 0; fingers take ids from 1.</summary>
public struct Pointer
{
    public int id;

    /// <summary>In window pixels, y down.</summary>
    public Vector2 screenPosition;

    /// <summary>In reference-screen units (1334 × 750 fitted into the window), y down.</summary>
    public Vector2 position;

    public Vector2 startScreenPosition;

    public Vector2 delta;

    public PointerPhase phase;
}

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Quit,
    Resized,

    /// <summary>The mouse wheel turned; <see cref="InputEvent.y"/> is the notches, away from the user positive.</summary>
    Wheel,
}

/// <summary>One thing that happened at the device, as the back-end reports it.</summary>
public struct InputEvent
{
    public InputEventKind kind;
    public int pointerId;
    public float x, y;
    public Key key;

    public static InputEvent Down(int id, float x, float y) => new() { kind = InputEventKind.PointerDown, pointerId = id, x = x, y = y };

    public static InputEvent Move(int id, float x, float y) => new() { kind = InputEventKind.PointerMove, pointerId = id, x = x, y = y };

    public static InputEvent Up(int id, float x, float y) => new() { kind = InputEventKind.PointerUp, pointerId = id, x = x, y = y };

    public static InputEvent KeyPress(Key k) => new() { kind = InputEventKind.KeyDown, key = k };

    public static InputEvent KeyRelease(Key k) => new() { kind = InputEventKind.KeyUp, key = k };

    public static InputEvent Scroll(float notches) => new() { kind = InputEventKind.Wheel, y = notches };
}

/// <summary>
/// Pointers and keys as the game reads them each frame. Mouse and touch are one model: a press,
/// moves while held, a release. Events that came within one frame are all kept, so a quick click
/// (down and up between two frames) is both a press and a release in that frame.
/// </summary>
public static class Input
{
    private static readonly List<Pointer> Active = new();
    private static readonly List<Pointer> DownThisFrame = new();
    private static readonly List<Pointer> UpThisFrame = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Released = new();

    public static int pointerCount => Active.Count;

    public static Pointer GetPointer(int index) => Active[index];

    public static IReadOnlyList<Pointer> pointers => Active;

    /// <summary>Pressed this frame.</summary>
    public static IReadOnlyList<Pointer> pressedThisFrame => DownThisFrame;

    /// <summary>Released this frame.</summary>
    public static IReadOnlyList<Pointer> releasedThisFrame => UpThisFrame;

    /// <summary>The last known position of the mouse or first finger, in window pixels.</summary>
    public static Vector2 mousePosition { get; private set; }

    /// <summary>Mouse wheel notches turned this frame, away from the user positive.</summary>
    public static float wheelDelta { get; private set; }

    public static bool GetPointerDown() => DownThisFrame.Count > 0;

    public static bool GetPointerUp() => UpThisFrame.Count > 0;

    public static bool GetPointerHeld() => Active.Count > 0;

    public static bool GetKeyDown(Key k) => Pressed.Contains(k);

    public static bool GetKey(Key k) => Held.Contains(k);

    public static bool GetKeyUp(Key k) => Released.Contains(k);

    /// <summary>Window size in pixels and the reference fit, so pointer positions can be converted.</summary>
    internal static Func<Vector2, Vector2> ScreenToReference = p => p;

    internal static void BeginFrame()
    {
        DownThisFrame.Clear();
        UpThisFrame.Clear();
        Pressed.Clear();
        Released.Clear();
        wheelDelta = 0;
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            var p = Active[i];
            if (p.phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                Active.RemoveAt(i);
                continue;
            }
            p.phase = PointerPhase.Stationary;
            p.delta = Vector2.Zero;
            Active[i] = p;
        }
    }

    /// <summary>Applies one device event; returns the pointer it concerns (for the router).</summary>
    internal static Pointer Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown:
                if (Held.Add(e.key))
                {
                    Pressed.Add(e.key);
                }
                return default;
            case InputEventKind.KeyUp:
                Held.Remove(e.key);
                Released.Add(e.key);
                return default;
            case InputEventKind.Wheel:
                wheelDelta += e.y;
                return default;
        }
        var screen = new Vector2(e.x, e.y);
        if (e.kind != InputEventKind.PointerDown && e.kind != InputEventKind.PointerMove && e.kind != InputEventKind.PointerUp)
        {
            return default;
        }
        mousePosition = screen;
        var idx = IndexOf(e.pointerId);
        Pointer p;
        switch (e.kind)
        {
            case InputEventKind.PointerDown:
                p = new Pointer
                {
                    id = e.pointerId,
                    screenPosition = screen,
                    startScreenPosition = screen,
                    position = ScreenToReference(screen),
                    phase = PointerPhase.Began,
                };
                if (idx >= 0)
                {
                    Active[idx] = p;
                }
                else
                {
                    Active.Add(p);
                }
                DownThisFrame.Add(p);
                return p;
            case InputEventKind.PointerMove:
                if (idx < 0)
                {
                    // A mouse moving with no button held: only its position matters.
                    return new Pointer { id = e.pointerId, screenPosition = screen, position = ScreenToReference(screen), phase = PointerPhase.Stationary };
                }
                p = Active[idx];
                p.delta += screen - p.screenPosition;
                p.screenPosition = screen;
                p.position = ScreenToReference(screen);
                if (p.phase != PointerPhase.Began)
                {
                    p.phase = PointerPhase.Moved;
                }
                Active[idx] = p;
                return p;
            default:
                if (idx < 0)
                {
                    return new Pointer { id = e.pointerId, screenPosition = screen, position = ScreenToReference(screen), phase = PointerPhase.Canceled };
                }
                p = Active[idx];
                p.delta += screen - p.screenPosition;
                p.screenPosition = screen;
                p.position = ScreenToReference(screen);
                p.phase = PointerPhase.Ended;
                Active[idx] = p;
                UpThisFrame.Add(p);
                return p;
        }
    }

    private static int IndexOf(int id)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            if (Active[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }

    internal static void Reset()
    {
        Active.Clear();
        DownThisFrame.Clear();
        UpThisFrame.Clear();
        Held.Clear();
        Pressed.Clear();
        Released.Clear();
        wheelDelta = 0;
        mousePosition = Vector2.Zero;
    }
}
