using System.Globalization;
using System.Numerics;
using System.Text;

namespace Skylorn.Engine;

/// <summary>
/// Plays a script of timed steps through the same input path a person uses, one step at a time:
/// <c>wait S</c>, <c>tap X Y</c> (reference-screen units) or <c>tap NAME</c> (the centre of the first
/// active object of that name, on screen), <c>hold X Y</c> or <c>hold NAME</c> and later <c>release</c>,
/// <c>drag X1 Y1 X2 Y2 S</c>, <c>key K</c>, <c>shot FILE</c>. Blank lines and lines starting with '#'
/// are skipped. The whole script is checked before its first step: every bad line is listed in
/// <see cref="Problems"/> and nothing runs. A step that cannot be done when its turn comes (an
/// object not on screen) stops the script with <see cref="Error"/> naming the step.
/// A step that presses or releases ends its frame, so a release and the next press never share one.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>A script is a few hundred lines; a file past this is not one (a device, a log).</summary>
    public const int MaxFileBytes = 1 << 20;

    public const float MaxWaitSeconds = 3600f;
    public const float MaxDragSeconds = 60f;

    private enum Kind
    {
        Wait,
        Tap,
        Hold,
        Release,
        Drag,
        Key,
        Shot,
    }

    private sealed record Step(int Line, string Text, Kind Kind, float[] Numbers, string? Name, Key Key);

    private readonly List<Step> steps = new();
    private readonly GameHost host;
    private int index;
    private float waitLeft;
    private int phase;
    private bool pressedThisFrame;
    private bool holding;
    private Vector2 dragFrom, dragTo, heldAt;
    private float dragElapsed;

    private const int ScriptPointer = 0;

    // A held finger is a second one, so taps can go on beside it.
    private const int HoldPointer = 1;

    public ScriptRunner(GameHost host, IEnumerable<string> lines, string? baseDirectory = null, bool allowShots = true)
    {
        this.host = host;
        BaseDirectory = baseDirectory ?? Directory.GetCurrentDirectory();
        Problems = Parse(lines, allowShots, steps);
        if (Problems.Count > 0)
        {
            Error = Problems[0];
            foreach (var p in Problems)
            {
                Log.Error(p);
            }
            Finished = true;
            return;
        }
        host.AfterUpdate += Tick;
    }

    public static ScriptRunner FromFile(GameHost host, string path, bool allowShots = true)
    {
        if (!TryReadFile(path, out var lines, out var why))
        {
            throw new IOException(why);
        }
        return new ScriptRunner(host, lines, Path.GetDirectoryName(Path.GetFullPath(path)), allowShots);
    }

    /// <summary>The lines of a script file, read with a size cap (a device such as /dev/zero never ends); false and why otherwise.</summary>
    public static bool TryReadFile(string path, out string[] lines, out string why)
    {
        lines = Array.Empty<string>();
        try
        {
            if (Directory.Exists(path))
            {
                why = $"the script '{path}' is a folder";
                return false;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            var buffer = new byte[MaxFileBytes + 1];
            var n = 0;
            int got;
            while (n < buffer.Length && (got = file.Read(buffer, n, buffer.Length - n)) > 0)
            {
                n += got;
            }
            if (n > MaxFileBytes)
            {
                why = $"the script '{path}' is longer than {MaxFileBytes / 1024} KiB; it is not a script";
                return false;
            }
            // A byte-order mark (some editors write one) is not part of the first step.
            lines = new UTF8Encoding(false, false).GetString(buffer, 0, n).TrimStart('\uFEFF').ReplaceLineEndings("\n").Split('\n');
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"the script '{path}' cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>Every bad line of a script, with its number and the form expected; empty when it can run.</summary>
    public static IReadOnlyList<string> Check(IEnumerable<string> lines, bool allowShots = true) => Parse(lines, allowShots, new List<Step>());

    public string BaseDirectory { get; }

    public bool Finished { get; private set; }

    /// <summary>Why the script stopped early, with its line; null while fine.</summary>
    public string? Error { get; private set; }

    /// <summary>Every line the check before the start found wrong (then nothing ran).</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// After a failure this is the number of steps completed before the failing one, because index
    /// stays on that step.
    /// </summary>
    public int StepsDone => index;

    public event Action? Completed;

    private static List<string> Parse(IEnumerable<string> lines, bool allowShots, List<Step> into)
    {
        var problems = new List<string>();
        var n = 0;
        var held = false;
        foreach (var raw in lines)
        {
            n++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }
            var shown = text.Length <= 80 ? text : text[..80] + "...";
            var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var why = ParseStep(w, allowShots, ref held, out var step);
            if (why != null)
            {
                problems.Add($"script line {n}: \"{shown}\": {why}");
            }
            else
            {
                into.Add(step! with { Line = n, Text = shown });
            }
        }
        return problems;
    }

    private static string? ParseStep(string[] w, bool allowShots, ref bool held, out Step? step)
    {
        step = null;
        var verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait":
            {
                if (w.Length != 2)
                {
                    return "expected: wait SECONDS";
                }
                var why = Number(w[1], "SECONDS", 0, MaxWaitSeconds, out var s);
                if (why != null)
                {
                    return why + " (expected: wait SECONDS)";
                }
                step = new Step(0, "", Kind.Wait, [s], null, Key.None);
                return null;
            }
            case "tap" or "hold":
            {
                var kind = verb == "tap" ? Kind.Tap : Kind.Hold;
                var form = $"expected: {verb} X Y, or {verb} NAME";
                if (kind == Kind.Hold && held)
                {
                    return "a finger is held already; release it first";
                }
                if (w.Length == 2 && !IsNumber(w[1]))
                {
                    step = new Step(0, "", kind, [], w[1], Key.None);
                }
                else if (w.Length == 2)
                {
                    return $"the Y is missing ({form})";
                }
                else if (w.Length == 3)
                {
                    var why = Point(w[1], w[2], out var x, out var y);
                    if (why != null)
                    {
                        return $"{why} ({form})";
                    }
                    step = new Step(0, "", kind, [x, y], null, Key.None);
                }
                else
                {
                    return form;
                }
                held |= kind == Kind.Hold;
                return null;
            }
            case "release":
                if (w.Length != 1)
                {
                    return "expected: release";
                }
                if (!held)
                {
                    return "there is no held finger to release (expected: hold X Y, or hold NAME, before it)";
                }
                held = false;
                step = new Step(0, "", Kind.Release, [], null, Key.None);
                return null;
            case "drag":
            {
                const string form = "expected: drag X1 Y1 X2 Y2 SECONDS";
                if (w.Length != 6)
                {
                    return w.Length < 6 ? $"{"X1 Y1 X2 Y2 SECONDS".Split(' ')[w.Length - 1]} is missing ({form})" : form;
                }
                float x2 = 0, y2 = 0, secs = 0;
                var why = Point(w[1], w[2], out var x1, out var y1) ?? Point(w[3], w[4], out x2, out y2)
                    ?? Number(w[5], "SECONDS", 0, MaxDragSeconds, out secs);
                if (why != null)
                {
                    return $"{why} ({form})";
                }
                step = new Step(0, "", Kind.Drag, [x1, y1, x2, y2, secs], null, Key.None);
                return null;
            }
            case "key":
                if (w.Length != 2 || !TryKey(w[1], out var key))
                {
                    return "expected: key NAME (Escape, Return, Space, a letter, a digit, F1..F12, Left, Right, Up, Down)";
                }
                step = new Step(0, "", Kind.Key, [], null, key);
                return null;
            case "shot":
                if (w.Length != 2)
                {
                    return "expected: shot FILE";
                }
                if (!allowShots)
                {
                    return HeadlessHasNoPixels;
                }
                step = new Step(0, "", Kind.Shot, [], w[1], Key.None);
                return null;
            default:
                return $"unknown step '{(w[0].Length <= 24 ? w[0] : w[0][..24] + "...")}' (steps: wait, tap, hold, release, drag, key, shot)";
        }
    }

    /// <summary>What a screenshot asked of the headless host is told: it draws no pixels.</summary>
    public const string HeadlessHasNoPixels =
        "the headless host draws no pixels, so a screenshot would be black; take screenshots in a window, or without a display with SDL_VIDEO_DRIVER=offscreen (and without --headless)";

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static string? Number(string s, string name, float min, float max, out float v)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v))
        {
            return $"{name} '{s}' is not a number";
        }
        if (!float.IsFinite(v) || v < min || v > max)
        {
            return $"{name} {s} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
        }
        return null;
    }

    /// <summary>A point in reference units; a wide or tall window shows a margin round the reference screen, so up to one screen beyond it.</summary>
    private static string? Point(string xs, string ys, out float x, out float y)
    {
        y = 0;
        return Number(xs, "X", -Screen.ReferenceWidth, 2 * Screen.ReferenceWidth, out x)
            ?? Number(ys, "Y", -Screen.ReferenceHeight, 2 * Screen.ReferenceHeight, out y);
    }

    private void Fail(string why)
    {
        var step = steps[index];
        Error = $"script line {step.Line}: \"{step.Text}\": {why}";
        Log.Error(Error);
        Stop();
    }

    private void Stop()
    {
        if (holding)
        {
            host.Inject(InputEvent.Up(HoldPointer, heldAt.X, heldAt.Y));
            holding = false;
        }
        Finished = true;
        host.AfterUpdate -= Tick;
        Completed?.Invoke();
    }

    private void Inject(InputEvent e)
    {
        host.Inject(e);
        pressedThisFrame = true;
    }

    private void Tick()
    {
        // One step may need several frames (a tap is a press and, the next frame, a release), and a
        // step that pressed or released ends the frame: the next one begins in the frame after.
        pressedThisFrame = false;
        while (!Finished)
        {
            if (index >= steps.Count)
            {
                Log.Info("Script finished");
                Stop();
                return;
            }
            if (!RunStep(steps[index]))
            {
                return;
            }
            if (Finished)
            {
                return;
            }
            index++;
            phase = 0;
            if (pressedThisFrame)
            {
                return;
            }
        }
    }

    /// <summary>Advances the current step; true when it is done.</summary>
    private bool RunStep(Step step)
    {
        var v = step.Numbers;
        switch (step.Kind)
        {
            case Kind.Wait:
                if (phase == 0)
                {
                    waitLeft = v[0];
                    phase = 1;
                    return waitLeft <= 0;
                }
                waitLeft -= Time.unscaledDeltaTime;
                return waitLeft <= 1e-5f;

            case Kind.Tap or Kind.Hold:
                if (phase == 0)
                {
                    Vector2 screen;
                    if (step.Name == null)
                    {
                        screen = Screen.ReferenceToScreen(new Vector2(v[0], v[1]));
                    }
                    else if (!FindOnScreen(step.Name, out screen, out var why))
                    {
                        Fail(why);
                        return false;
                    }
                    if (step.Kind == Kind.Hold)
                    {
                        heldAt = screen;
                        holding = true;
                        Inject(InputEvent.Down(HoldPointer, screen.X, screen.Y));
                        return true;
                    }
                    dragFrom = screen;
                    Inject(InputEvent.Down(ScriptPointer, screen.X, screen.Y));
                    phase = 1;
                    return false;
                }
                Inject(InputEvent.Up(ScriptPointer, dragFrom.X, dragFrom.Y));
                return true;

            case Kind.Release:
                holding = false;
                Inject(InputEvent.Up(HoldPointer, heldAt.X, heldAt.Y));
                return true;

            case Kind.Drag:
                if (phase == 0)
                {
                    dragFrom = Screen.ReferenceToScreen(new Vector2(v[0], v[1]));
                    dragTo = Screen.ReferenceToScreen(new Vector2(v[2], v[3]));
                    dragElapsed = 0;
                    Inject(InputEvent.Down(ScriptPointer, dragFrom.X, dragFrom.Y));
                    phase = 1;
                    return false;
                }
                dragElapsed += Time.unscaledDeltaTime;
                var f = v[4] <= 0 ? 1f : Mathx.Clamp01(dragElapsed / v[4]);
                var p = Vector2.Lerp(dragFrom, dragTo, f);
                Inject(InputEvent.Move(ScriptPointer, p.X, p.Y));
                if (f >= 1f)
                {
                    Inject(InputEvent.Up(ScriptPointer, dragTo.X, dragTo.Y));
                    return true;
                }
                return false;

            case Kind.Key:
                if (phase == 0)
                {
                    Inject(InputEvent.KeyPress(step.Key));
                    phase = 1;
                    return false;
                }
                Inject(InputEvent.KeyRelease(step.Key));
                return true;

            default:
                var path = Path.IsPathRooted(step.Name!) ? step.Name! : Path.Combine(Directory.GetCurrentDirectory(), step.Name!);
                host.RequestScreenshot(path);
                return true;
        }
    }

    /// <summary>The window point at the centre of the first active object of that name, if it is on screen.</summary>
    public static bool FindOnScreen(string name, out Vector2 screen, out string why)
    {
        screen = default;
        var obj = SceneObject.Find(name);
        if (obj == null)
        {
            why = $"no active object named '{name}'";
            return false;
        }
        // An element under a Canvas is placed in reference units and converted directly; anything
        // else is projected through the main camera.
        var ui = obj.GetComponent<UiRect>();
        if (ui != null && obj.GetComponentInParent<Canvas>() != null)
        {
            screen = Screen.ReferenceToScreen(ui.referenceCenter);
        }
        else
        {
            var cam = Camera.main;
            if (cam == null)
            {
                why = $"'{name}' is in the world but there is no camera";
                return false;
            }
            var sr = obj.GetComponent<SpriteRenderer>();
            // The centre of the drawn sprite is preferred, as the transform's position need not
            // lie in the middle of the picture.
            var world = sr?.sprite != null ? sr.bounds.center : obj.transform.position;
            screen = cam.WorldToScreenPoint(world);
        }
        // Points exactly on the window's edge count as on screen. On this failure the out point
        // still holds the off-screen position.
        if (screen.X < 0 || screen.Y < 0 || screen.X > Screen.width || screen.Y > Screen.height)
        {
            why = $"'{name}' is off screen";
            return false;
        }
        why = "";
        return true;
    }

    public static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0]))
        {
            key = Key.Alpha0 + (name[0] - '0');
            return true;
        }
        if (name.Equals("Enter", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Return;
            return true;
        }
        if (name.Equals("Back", StringComparison.OrdinalIgnoreCase) || name.Equals("Esc", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Escape;
            return true;
        }
        // Names only: a number such as "27" would otherwise be taken as the key with that value.
        key = Key.None;
        if (name.Length == 0 || !char.IsLetter(name[0]))
        {
            return false;
        }
        return Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
