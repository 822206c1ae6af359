/*
 * Drains SDL's event queue into the engine's input events and answers its questions about the
 * window, clock and display. PollEvents gives pointer positions in real pixels, worked out from
 * sizes that RefreshSizes caches at construction and on each window size event, so the size
 * callers see changes only while events are polled. Pointer id 0 is the mouse; a touch holds a
 * numbered slot from the moment it goes down until it lifts or is cancelled. PushFinger only
 * queues an event, which reaches the engine through a later PollEvents. Key events are translated
 * by SdlKeys, which keeps no state.
 */
using SDL;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl;

/// <summary>
/// SDL's event queue turned into the engine's device events, plus the window's clock and the few
/// things the game asks of the system (full screen, web addresses, keeping the screen on).
/// </summary>
public sealed unsafe class SdlPlatform : IPlatformBackend
{
    /// <summary>More fingers than any hand on a tablet; further touches are ignored until one lifts.</summary>
    private const int MaxFingers = 16;

    /// <summary>The touch device named by fingers pushed through <see cref="PushFinger"/>.</summary>
    private const ulong PushedTouchId = 0x534B594C;

    /// <summary>
    /// Borrowed from SdlBackend, which creates the window and destroys it after disposing this
    /// object.
    /// </summary>
    private readonly SDL_Window* window;
    private readonly SDL_WindowID windowId;
    /// <summary>
    /// Three parallel arrays with one slot per touch; the touch and finger ids in a slot count only
    /// while fingerUsed is true there. Slot i is pointer id i + 1, so touches get ids 1 to 16 and
    /// never clash with the mouse's 0.
    /// </summary>
    private readonly SDL_TouchID[] fingerTouch = new SDL_TouchID[MaxFingers];
    private readonly SDL_FingerID[] fingerId = new SDL_FingerID[MaxFingers];
    private readonly bool[] fingerUsed = new bool[MaxFingers];
    /// <summary>
    /// The same window measured in screen points (windowW, windowH) and in real pixels (pixelW,
    /// pixelH). At a density of 2, a 1334x750 window is 2668x1500 pixels.
    /// </summary>
    private int windowW, windowH, pixelW, pixelH;

    internal SdlPlatform(SDL_Window* window)
    {
        this.window = window;
        windowId = SDL_GetWindowID(window);
        // No event has been polled yet, so the sizes must be read here for the first positions to
        // scale properly.
        RefreshSizes();
    }

    /// <summary>In real pixels, the same as the renderer's output.</summary>
    public int WindowWidth => pixelW;

    public int WindowHeight => pixelH;

    public bool Fullscreen
    {
        // Asks SDL each time instead of remembering the last value set, so a change made by the
        // window system is seen too.
        get => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set
        {
            if (!SDL_SetWindowFullscreen(window, value))
            {
                Log.Warning($"Cannot {(value ? "enter" : "leave")} full screen: {SDL_GetError()}");
                return;
            }
            // SDL may apply window changes some time after the request. This blocks until the
            // change is done or SDL gives up waiting.
            SDL_SyncWindow(window);
        }
    }

    /// <summary>Asks for a new window size in screen points (settings, automation); a resize event follows.</summary>
    public void SetWindowSize(int width, int height)
    {
        // Sizes below 1 are raised to 1, so 0x600 asks for 1x600; the warning still shows the size
        // as it was passed.
        if (!SDL_SetWindowSize(window, Math.Max(1, width), Math.Max(1, height)))
        {
            Log.Warning($"Cannot resize the window to {width}x{height}: {SDL_GetError()}");
            return;
        }
        // Even after this wait, WindowWidth and WindowHeight keep their old values until
        // PollEvents handles the resize event.
        SDL_SyncWindow(window);
    }

    public void OpenUrl(string url)
    {
        if (!SDL_OpenURL(url))
        {
            Log.Warning($"Cannot open {url}: {SDL_GetError()}");
        }
    }

    public void SetKeepScreenOn(bool on)
    {
        // Keeping the screen on means disabling the screen saver, so the two calls run opposite to
        // the flag.
        var ok = on ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();
        if (!ok)
        {
            Log.Warning($"Cannot {(on ? "keep the screen on" : "let the screen sleep")}: {SDL_GetError()}");
        }
    }

    /// <summary>
    /// Seconds since SDL was initialised, from its nanosecond counter. WaitUntil expects a time on
    /// this same clock.
    /// </summary>
    public double Now => SDL_GetTicksNS() / 1e9;

    public void WaitUntil(double seconds)
    {
        // A time already past returns at once. The check also keeps a negative number out of the
        // unsigned cast below. With Now at 10.000, waiting until 10.016 sleeps for about
        // 16,000,000 ns.
        var wait = seconds - Now;
        if (wait > 0)
        {
            SDL_DelayNS((ulong)(wait * 1e9));
        }
    }

    public int RefreshRate
    {
        get
        {
            var display = SDL_GetDisplayForWindow(window);
            if (display == 0)
            {
                return 0;
            }
            var mode = SDL_GetCurrentDisplayMode(display);
            // 0 means the rate is unknown: no display, no mode, or a mode without a positive rate.
            // Otherwise it is rounded to whole hertz, so 59.94 gives 60.
            return mode == null || !(mode->refresh_rate > 0) ? 0 : (int)MathF.Round(mode->refresh_rate);
        }
    }

    public void PollEvents(List<InputEvent> into)
    {
        // Events already in the list belong to the caller; AddMove may merge only with those added
        // from this index on.
        var first = into.Count;
        var resized = false;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                    into.Add(new InputEvent { kind = InputEventKind.Quit });
                    break;

                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                    RefreshSizes();
                    // One resize can raise several of these events. The sizes are read again for
                    // each, but the list gets a single Resized per poll.
                    if (!resized)
                    {
                        resized = true;
                        into.Add(new InputEvent { kind = InputEventKind.Resized });
                    }
                    break;

                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    {
                        ref var b = ref e.button;

                        // SDL also reports each touch as a mouse; the finger events already carry it.
                        if (b.which == SDL_TOUCH_MOUSEID || b.button != SDL_BUTTON_LEFT)
                        {
                            break;
                        }
                        // SDL gives mouse positions in screen points, so x = 100 at a density of 2
                        // becomes pixel 200.
                        var x = b.x * ScaleX;
                        var y = b.y * ScaleY;
                        into.Add(b.down ? InputEvent.Down(0, x, y) : InputEvent.Up(0, x, y));
                        break;
                    }

                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (e.motion.which != SDL_TOUCH_MOUSEID)
                    {
                        AddMove(into, first, 0, e.motion.x * ScaleX, e.motion.y * ScaleY);
                    }
                    break;

                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                    {
                        ref var w = ref e.wheel;
                        // With flipped ("natural") scrolling SDL reverses the sign; negating it
                        // makes the same turn of the wheel give the same notches under either
                        // setting.
                        var notches = w.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -w.y : w.y;
                        // A purely sideways scroll has y = 0 and adds nothing.
                        if (notches != 0)
                        {
                            into.Add(InputEvent.Scroll(notches));
                        }
                        break;
                    }

                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                    {
                        ref var f = ref e.tfinger;
                        if (IgnoredTouch(f.touchID))
                        {
                            break;
                        }
                        // The id is 0 when all slots are taken. That touch is then dropped whole,
                        // since its later moves and lift find no slot either.
                        var id = AcquireFinger(f.touchID, f.fingerID);
                        if (id > 0)
                        {
                            // Touch positions are fractions of the window, not points, so they
                            // scale by the pixel size: 0.5 across 2668 pixels is 1334.
                            into.Add(InputEvent.Down(id, f.x * pixelW, f.y * pixelH));
                        }
                        break;
                    }

                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                    {
                        ref var f = ref e.tfinger;
                        // No IgnoredTouch check is needed: a touch turned away when it went down
                        // has no slot, so this returns 0.
                        var id = FindFinger(f.touchID, f.fingerID);
                        if (id > 0)
                        {
                            AddMove(into, first, id, f.x * pixelW, f.y * pixelH);
                        }
                        break;
                    }

                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    {
                        // A cancelled touch still has to end its pointer, or the game would think it held for ever.
                        ref var f = ref e.tfinger;
                        var id = FindFinger(f.touchID, f.fingerID);
                        if (id > 0)
                        {
                            // Frees the slot, so the next touch may get the same pointer id, even
                            // within this poll.
                            fingerUsed[id - 1] = false;
                            into.Add(InputEvent.Up(id, f.x * pixelW, f.y * pixelH));
                        }
                        break;
                    }

                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    {
                        ref var k = ref e.key;
                        // Auto-repeat of a held key is dropped, so holding it gives one press and,
                        // at the end, one release.
                        if (k.repeat)
                        {
                            break;
                        }
                        var key = SdlKeys.Map(k.key, k.scancode);
                        if (key != Key.None)
                        {
                            into.Add(k.down ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
                        }
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// Puts a finger event on SDL's own queue, as a touch screen would, so automation exercises the
    /// same path as a hand. <paramref name="x"/> and <paramref name="y"/> are window pixels.
    /// </summary>
    public void PushFinger(int fingerIndex, InputEventKind kind, float x, float y)
    {
        var type = kind switch
        {
            InputEventKind.PointerDown => SDL_EventType.SDL_EVENT_FINGER_DOWN,
            InputEventKind.PointerMove => SDL_EventType.SDL_EVENT_FINGER_MOTION,
            InputEventKind.PointerUp => SDL_EventType.SDL_EVENT_FINGER_UP,
            _ => throw new ArgumentException($"a finger can go down, move or go up, not {kind}", nameof(kind)),
        };
        if (fingerIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerIndex), "finger indices start at 0");
        }
        SDL_Event e = default;
        e.tfinger.type = type;
        e.tfinger.timestamp = SDL_GetTicksNS();
        e.tfinger.touchID = (SDL_TouchID)PushedTouchId;
        // Shifted by one because SDL treats finger id 0 as invalid. The pointer id the engine sees
        // is still the first free slot, not this number.
        e.tfinger.fingerID = (SDL_FingerID)(ulong)(fingerIndex + 1);
        // Undoes the scaling in PollEvents: pixel 667 of 1334 is sent as 0.5 and comes out as 667
        // again. An unknown size gives 0 instead of a division by zero.
        e.tfinger.x = pixelW > 0 ? x / pixelW : 0;
        e.tfinger.y = pixelH > 0 ? y / pixelH : 0;
        e.tfinger.pressure = kind == InputEventKind.PointerUp ? 0 : 1;
        e.tfinger.windowID = windowId;
        if (!SDL_PushEvent(&e))
        {
            Log.Error($"Cannot push a finger event: {SDL_GetError()}");
        }
    }

    /// <summary>
    /// Real pixels per screen point, 2 for 2668 pixels over 1334 points; 1 while the window size is
    /// unknown.
    /// </summary>
    private float ScaleX => windowW > 0 ? (float)pixelW / windowW : 1f;

    private float ScaleY => windowH > 0 ? (float)pixelH / windowH : 1f;

    /// <summary>
    /// Each pair is replaced only if its query succeeds, so a failure keeps the last known size.
    /// </summary>
    private void RefreshSizes()
    {
        int w, h;
        if (SDL_GetWindowSize(window, &w, &h))
        {
            windowW = w;
            windowH = h;
        }
        if (SDL_GetWindowSizeInPixels(window, &w, &h))
        {
            pixelW = w;
            pixelH = h;
        }
    }

    /// <summary>Moves of one pointer within a poll only matter by where they end: keep the last.</summary>
    private static void AddMove(List<InputEvent> into, int first, int id, float x, float y)
    {
        // Only the very last event can be replaced, which keeps moves in order with presses and
        // other pointers. Down, move, move becomes down, move; but moves of pointers 1, 2, 1 stay
        // three events.
        var last = into.Count - 1;
        if (last >= first && into[last].kind == InputEventKind.PointerMove && into[last].pointerId == id)
        {
            into[last] = InputEvent.Move(id, x, y);
            return;
        }
        into.Add(InputEvent.Move(id, x, y));
    }

    private static bool IgnoredTouch(SDL_TouchID touch)
    {
        // Pens and mice made into touches are already reported as the mouse; a trackpad moves the
        // pointer rather than touching the screen where the finger is.
        return touch == SDL_MOUSE_TOUCHID || touch == SDL_PEN_TOUCHID ||
            (touch != (SDL_TouchID)PushedTouchId && SDL_GetTouchDeviceType(touch) == SDL_TouchDeviceType.SDL_TOUCH_DEVICE_INDIRECT_RELATIVE);
    }

    /// <summary>
    /// Gives the finger's pointer id, taking the lowest free slot if it has none. A second down for
    /// a finger already held returns its existing id, so it cannot occupy two slots. Returns 0 when
    /// every slot is in use.
    /// </summary>
    private int AcquireFinger(SDL_TouchID touch, SDL_FingerID finger)
    {
        var existing = FindFinger(touch, finger);
        if (existing > 0)
        {
            return existing;
        }
        for (var i = 0; i < MaxFingers; i++)
        {
            if (!fingerUsed[i])
            {
                fingerUsed[i] = true;
                fingerTouch[i] = touch;
                fingerId[i] = finger;
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Both ids must match, because two touch devices may use the same finger id. Returns slot + 1,
    /// or 0 for an unknown finger.
    /// </summary>
    private int FindFinger(SDL_TouchID touch, SDL_FingerID finger)
    {
        for (var i = 0; i < MaxFingers; i++)
        {
            if (fingerUsed[i] && fingerTouch[i] == touch && fingerId[i] == finger)
            {
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Nothing is owned here, so there is nothing to release.
    /// </summary>
    public void Dispose()
    {
    }
}

/// <summary>SDL's keys in the engine's words.</summary>
internal static class SdlKeys
{
    /// <summary>
    /// By the key's meaning first (what the layout prints on it), then by its place on the
    /// keyboard, so letter keys still count on a layout whose letters are not Latin.
    /// </summary>
    public static Key Map(SDL_Keycode keycode, SDL_Scancode scancode)
    {
        // On a French layout the key printed A sits where Q is on a US keyboard; its keycode wins
        // and gives Key.A. On a Russian layout that position's letter is unknown to FromKeycode,
        // so the scancode decides.
        var k = FromKeycode((uint)keycode);
        return k != Key.None ? k : FromScancode(scancode);
    }

    /// <summary>
    /// Letter and digit keycodes are their character codes, so 'c' becomes Key.A + 2. This needs
    /// the engine's letters, digits and F keys each to be numbered consecutively.
    /// </summary>
    private static Key FromKeycode(uint c)
    {
        if (c >= 'a' && c <= 'z')
        {
            return Key.A + (int)(c - 'a');
        }
        if (c >= '0' && c <= '9')
        {
            return Key.Alpha0 + (int)(c - '0');
        }
        if (c >= (uint)SDL_Keycode.SDLK_F1 && c <= (uint)SDL_Keycode.SDLK_F12)
        {
            return Key.F1 + (int)(c - (uint)SDL_Keycode.SDLK_F1);
        }
        // The system back button counts as Escape and keypad Enter as Return, so the engine cannot
        // tell them apart.
        return c switch
        {
            (uint)SDL_Keycode.SDLK_ESCAPE => Key.Escape,
            (uint)SDL_Keycode.SDLK_AC_BACK => Key.Escape,
            (uint)SDL_Keycode.SDLK_RETURN => Key.Return,
            (uint)SDL_Keycode.SDLK_KP_ENTER => Key.Return,
            (uint)SDL_Keycode.SDLK_SPACE => Key.Space,
            (uint)SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
            (uint)SDL_Keycode.SDLK_TAB => Key.Tab,
            (uint)SDL_Keycode.SDLK_LEFT => Key.Left,
            (uint)SDL_Keycode.SDLK_RIGHT => Key.Right,
            (uint)SDL_Keycode.SDLK_UP => Key.Up,
            (uint)SDL_Keycode.SDLK_DOWN => Key.Down,
            _ => Key.None,
        };
    }

    private static Key FromScancode(SDL_Scancode s)
    {
        if (s >= SDL_Scancode.SDL_SCANCODE_A && s <= SDL_Scancode.SDL_SCANCODE_Z)
        {
            return Key.A + (s - SDL_Scancode.SDL_SCANCODE_A);
        }
        // Scancodes run 1 to 9 and then 0, so 0 cannot join this range and is matched in the
        // switch below. The 5 key is four past SDL_SCANCODE_1 and gives Key.Alpha1 + 4.
        if (s >= SDL_Scancode.SDL_SCANCODE_1 && s <= SDL_Scancode.SDL_SCANCODE_9)
        {
            return Key.Alpha1 + (s - SDL_Scancode.SDL_SCANCODE_1);
        }
        if (s >= SDL_Scancode.SDL_SCANCODE_F1 && s <= SDL_Scancode.SDL_SCANCODE_F12)
        {
            return Key.F1 + (s - SDL_Scancode.SDL_SCANCODE_F1);
        }
        return s switch
        {
            SDL_Scancode.SDL_SCANCODE_0 => Key.Alpha0,
            SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_AC_BACK => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_RETURN => Key.Return,
            SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.Return,
            SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
            SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
            SDL_Scancode.SDL_SCANCODE_TAB => Key.Tab,
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
            SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
            _ => Key.None,
        };
    }
}
