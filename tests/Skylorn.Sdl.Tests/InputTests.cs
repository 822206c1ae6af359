/*
 * Checks how SDL's events become the game's pointers and keys. Fingers go in through the backend's
 * PushFinger, while mouse, key and quit events are built as SDL_Event values and put on SDL's own
 * queue by the helpers at the end. Most steps push, run one frame so that the queue is read, and
 * then look at Input, whose pressed and released states last for that frame. The mouse test polls
 * the platform directly to see the exact list of events, and the key table is checked against
 * SdlKeys.Map with no run at all.
 */
using System.Numerics;
using SDL;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl.Tests;

/// <summary>
/// Counts the clicks the interface delivers to its element, so a test can tell that a press and a
/// lift there became exactly one click.
/// </summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int clicks;

    public void OnPointerClick(PointerEvent e) => clicks++;
}

/// <summary>
/// Unsafe because SDL_PushEvent takes a pointer to the event. The events are locals, so their
/// address can be taken without pinning, and SDL copies them into its queue.
/// </summary>
public unsafe class InputTests
{
    [Fact]
    public void Fingers_pushed_through_sdl_reach_the_game_as_pointers_at_their_positions()
    {
        ClickCounter? button = null;
        // The callback builds the scene and sets the button variable, which is null until then.
        using var run = new SdlRun(_ =>
        {
            SdlRun.Camera(Color.Black);
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            var e = SdlRun.Element(canvas.transform, "button", 300, 300, 200, 200);
            e.AddComponent<Image>(i => i.color = Color.Green);
            button = e.AddComponent<ClickCounter>();
        });
        run.Frames(1);
        // PushFinger takes screen pixels while the button is laid out in reference units, so the
        // point is converted first. Input reports both: screenPosition in pixels and position in
        // reference units.
        var onButton = Screen.ReferenceToScreen(new Vector2(300, 300));
        var b = run.Backend;

        b.PushFinger(0, InputEventKind.PointerDown, onButton.X, onButton.Y);
        b.PushFinger(1, InputEventKind.PointerDown, 900, 500);
        run.Frames(1);
        Assert.Equal(2, Input.pointerCount);
        Assert.Equal(2, Input.pressedThisFrame.Count);
        var first = Input.pressedThisFrame[0];
        var second = Input.pressedThisFrame[1];
        // Finger 0 becomes pointer 1 and finger 1 becomes pointer 2, which leaves id 0 to the
        // mouse.
        Assert.Equal(1, first.id);
        Assert.Equal(2, second.id);
        Assert.Equal(onButton.X, first.screenPosition.X, 2);
        Assert.Equal(onButton.Y, first.screenPosition.Y, 2);
        Assert.Equal(new Vector2(300, 300).X, first.position.X, 1);
        Assert.Equal(900, second.screenPosition.X, 2);
        Assert.Equal(500, second.screenPosition.Y, 2);

        b.PushFinger(1, InputEventKind.PointerMove, 940, 520);
        // Two moves within one frame: only the later position, 950 by 530, is seen.
        b.PushFinger(1, InputEventKind.PointerMove, 950, 530);
        run.Frames(1);
        // The argument is an index into the current pointers, not an id: index 1 is the second
        // finger, whose id is 2.
        var moved = Input.GetPointer(1);
        Assert.Equal(PointerPhase.Moved, moved.phase);
        Assert.Equal(950, moved.screenPosition.X, 2);
        Assert.Equal(530, moved.screenPosition.Y, 2);
        Assert.Equal(PointerPhase.Stationary, Input.GetPointer(0).phase);

        b.PushFinger(0, InputEventKind.PointerUp, onButton.X, onButton.Y);
        b.PushFinger(1, InputEventKind.PointerUp, 950, 530);
        run.Frames(1);
        Assert.Equal(2, Input.releasedThisFrame.Count);
        // The second finger was lifted away from the button, so just the first one's press and
        // lift count.
        Assert.Equal(1, button!.clicks);
        run.Frames(1);
        // The count is read one frame after the lift, once the released pointers have been
        // dropped.
        Assert.Equal(0, Input.pointerCount);

        // Lifted fingers give their pointer ids back.
        b.PushFinger(5, InputEventKind.PointerDown, 10, 10);
        run.Frames(1);
        // The id is 1 although SDL's finger number is 5, so ids do not follow finger numbers.
        Assert.Equal(1, Input.pressedThisFrame.Single().id);
    }

    [Fact]
    public void The_mouse_is_pointer_zero_and_sdls_copies_of_touches_are_not_counted_twice()
    {
        using var run = new SdlRun();
        // SDL marks mouse events it makes from touches with SDL_TOUCH_MOUSEID, and touches it
        // makes from the mouse with SDL_MOUSE_TOUCHID. These first three must vanish, or one touch
        // or click would arrive twice.
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_TOUCH_MOUSEID, SDL_BUTTON_LEFT, 10, 10);
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_MOTION, SDL_TOUCH_MOUSEID, 0, 12, 12);
        PushFingerFrom(SDL_MOUSE_TOUCHID, 30, 30);
        // A right press gives no pointer event either.
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, (SDL_MouseID)1, SDL_BUTTON_RIGHT, 40, 40);
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, (SDL_MouseID)1, SDL_BUTTON_LEFT, 20, 30);
        // The two motions in a row are folded into the later one, so the eight pushes leave three
        // pointer events: down at 20,30, move to 26,32 and up at 26,32.
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_MOTION, (SDL_MouseID)1, 0, 25, 31);
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_MOTION, (SDL_MouseID)1, 0, 26, 32);
        PushMouse(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, (SDL_MouseID)1, SDL_BUTTON_LEFT, 26, 32);

        var events = new List<InputEvent>();
        run.Backend.Platform.PollEvents(events);
        // Other kinds of event may be waiting in the queue as well, so the list is narrowed to
        // pointers. Their order still counts in the comparison.
        var pointers = events.Where(e => e.kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp).ToList();
        Assert.Equal(
            new[] { (InputEventKind.PointerDown, 0, 20f, 30f), (InputEventKind.PointerMove, 0, 26f, 32f), (InputEventKind.PointerUp, 0, 26f, 32f) },
            pointers.Select(e => (e.kind, e.pointerId, e.x, e.y)));
    }

    /// <summary>
    /// Each row holds what the key means in the current layout, where it sits on the keyboard, and
    /// the expected result. The meaning wins when it is a known key, the place is tried next, and a
    /// key unknown by both gives None, as Caps Lock does.
    /// </summary>
    public static TheoryData<uint, SDL_Scancode, Key> Keys => new()
    {
        { (uint)SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape },
        { (uint)SDL_Keycode.SDLK_AC_BACK, SDL_Scancode.SDL_SCANCODE_AC_BACK, Key.Escape },
        { (uint)SDL_Keycode.SDLK_RETURN, SDL_Scancode.SDL_SCANCODE_RETURN, Key.Return },
        { (uint)SDL_Keycode.SDLK_KP_ENTER, SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.Return },
        { (uint)SDL_Keycode.SDLK_SPACE, SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space },
        { (uint)SDL_Keycode.SDLK_BACKSPACE, SDL_Scancode.SDL_SCANCODE_BACKSPACE, Key.Backspace },
        { (uint)SDL_Keycode.SDLK_TAB, SDL_Scancode.SDL_SCANCODE_TAB, Key.Tab },
        { (uint)SDL_Keycode.SDLK_LEFT, SDL_Scancode.SDL_SCANCODE_LEFT, Key.Left },
        { (uint)SDL_Keycode.SDLK_DOWN, SDL_Scancode.SDL_SCANCODE_DOWN, Key.Down },
        { (uint)SDL_Keycode.SDLK_F1, SDL_Scancode.SDL_SCANCODE_F1, Key.F1 },
        { (uint)SDL_Keycode.SDLK_F11, SDL_Scancode.SDL_SCANCODE_F11, Key.F11 },
        { (uint)SDL_Keycode.SDLK_F12, SDL_Scancode.SDL_SCANCODE_F12, Key.F12 },
        { (uint)SDL_Keycode.SDLK_A, SDL_Scancode.SDL_SCANCODE_A, Key.A },
        { (uint)SDL_Keycode.SDLK_Z, SDL_Scancode.SDL_SCANCODE_Z, Key.Z },
        { (uint)SDL_Keycode.SDLK_0, SDL_Scancode.SDL_SCANCODE_0, Key.Alpha0 },
        { (uint)SDL_Keycode.SDLK_9, SDL_Scancode.SDL_SCANCODE_9, Key.Alpha9 },

        // A French keyboard: the key where a Q sits on others prints A, and A is what it means.
        { (uint)SDL_Keycode.SDLK_A, SDL_Scancode.SDL_SCANCODE_Q, Key.A },

        // A Russian layout prints Cyrillic on the letter keys: fall back to where the key is.
        { 0x444, SDL_Scancode.SDL_SCANCODE_A, Key.A },
        { 0x44F, SDL_Scancode.SDL_SCANCODE_Z, Key.Z },
        { (uint)SDL_Keycode.SDLK_CAPSLOCK, SDL_Scancode.SDL_SCANCODE_CAPSLOCK, Key.None },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_map_to_the_engines_keys(uint keycode, SDL_Scancode scancode, Key expected) =>
        Assert.Equal(expected, SdlKeys.Map((SDL_Keycode)keycode, scancode));

    [Fact]
    public void Keys_quit_and_the_back_key_arrive_through_the_queue()
    {
        using var run = new SdlRun();
        PushKey(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_AC_BACK, SDL_Scancode.SDL_SCANCODE_AC_BACK, repeat: false);
        run.Frames(1);
        Assert.True(Input.GetKeyDown(Key.Escape));

        // Held keys repeat in SDL; the game only hears the first press.
        PushKey(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_Keycode.SDLK_AC_BACK, SDL_Scancode.SDL_SCANCODE_AC_BACK, repeat: true);
        run.Frames(1);
        // A repeat must not count as a new press, yet the key stays held until its release
        // arrives.
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        PushKey(SDL_EventType.SDL_EVENT_KEY_UP, SDL_Keycode.SDLK_AC_BACK, SDL_Scancode.SDL_SCANCODE_AC_BACK, repeat: false);
        run.Frames(1);
        Assert.True(Input.GetKeyUp(Key.Escape));

        // Checked before the push so that the change below can only come from the quit event.
        Assert.False(Runtime.QuitRequested);
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
        Assert.True(SDL_PushEvent(&e));
        run.Frames(1);
        Assert.True(Runtime.QuitRequested);
    }

    /// <summary>
    /// SDL_Event is a union, so only the member that matches the type may be filled: motion and
    /// button events lay out their fields differently. The button argument is ignored for motion,
    /// where callers pass 0.
    /// </summary>
    private static void PushMouse(SDL_EventType type, SDL_MouseID which, int button, float x, float y)
    {
        SDL_Event e = default;
        if (type == SDL_EventType.SDL_EVENT_MOUSE_MOTION)
        {
            e.motion.type = type;
            e.motion.which = which;
            e.motion.x = x;
            e.motion.y = y;
        }
        else
        {
            e.button.type = type;
            e.button.which = which;
            e.button.button = (byte)button;
            // Taken from the type so that the flag and the event cannot disagree.
            e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
            e.button.x = x;
            e.button.y = y;
        }
        // A false result means the event was filtered out or not queued, and the test would then
        // be waiting for nothing.
        Assert.True(SDL_PushEvent(&e));
    }

    private static void PushFingerFrom(SDL_TouchID touch, float x, float y)
    {
        SDL_Event e = default;
        e.tfinger.type = SDL_EventType.SDL_EVENT_FINGER_DOWN;
        e.tfinger.touchID = touch;
        e.tfinger.fingerID = (SDL_FingerID)1;
        // SDL gives finger positions as fractions from 0 to 1, so pixels are divided by the width
        // and height: 30,30 becomes about 0.022 and 0.04.
        e.tfinger.x = x / 1334f;
        e.tfinger.y = y / 750f;
        Assert.True(SDL_PushEvent(&e));
    }

    /// <summary>
    /// The down flag follows from the type, while repeat is set separately so that a test can
    /// imitate a held key.
    /// </summary>
    private static void PushKey(SDL_EventType type, SDL_Keycode key, SDL_Scancode scancode, bool repeat)
    {
        SDL_Event e = default;
        e.key.type = type;
        e.key.key = key;
        e.key.scancode = scancode;
        e.key.down = type == SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.repeat = repeat;
        Assert.True(SDL_PushEvent(&e));
    }
}
