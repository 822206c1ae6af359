/*
 * Drives the game from a text script by injecting pointer and key events into a GameHost. The
 * constructor parses every line up front and hooks Tick to the host's AfterUpdate, so steps
 * advance only while the host keeps updating. Each Tick hands the current step to RunStep, which
 * returns false when it needs another frame; index, phase and the wait and drag fields carry its
 * progress between frames. The run ends through Stop, either after the last step or when Fail has
 * recorded an error.
 */
using System.Globalization;
using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Plays a script of timed steps through the same input path a person uses, one step at a time:
/// <c>wait S</c>, <c>tap X Y</c> (reference-screen units), <c>tap NAME</c> (the centre of the first
/// active object of that name, on screen), <c>drag X1 Y1 X2 Y2 S</c>, <c>key K</c>, <c>shot FILE</c>.
/// Blank lines and lines starting with '#' are skipped. A step that cannot be done stops the script
/// with <see cref="Error"/> naming the step.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The line number is the one in the source text, counting blanks and comments, so it differs
    /// from the position in this list.
    /// </summary>
    private readonly List<(int line, string text, string[] words)> steps = new();
    private readonly GameHost host;
    private int index;
    private float waitLeft;
    /// <summary>
    /// 0 when a step is about to start, 1 once its first frame has run. Tick sets it back to 0 each
    /// time it moves to the next step.
    /// </summary>
    private int phase;
    /// <summary>
    /// A tap also keeps its point in dragFrom, from its press until its release.
    /// </summary>
    private Vector2 dragFrom, dragTo;
    private float dragTime, dragElapsed;

    private const int ScriptPointer = 0;

    public ScriptRunner(GameHost host, IEnumerable<string> lines, string? baseDirectory = null)
    {
        this.host = host;
        BaseDirectory = baseDirectory ?? Directory.GetCurrentDirectory();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            // Words are split on any whitespace and there is no quoting, so an object name or file
            // name containing a space cannot be written as one argument.
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }
            steps.Add((n, text, text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)));
        }
        host.AfterUpdate += Tick;
    }

    public static ScriptRunner FromFile(GameHost host, string path) =>
        new(host, File.ReadAllLines(path), Path.GetDirectoryName(Path.GetFullPath(path)));

    public string BaseDirectory { get; }

    public bool Finished { get; private set; }

    /// <summary>Why the script stopped early, with its line; null while fine.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// After a failure this is the number of steps completed before the failing one, because index
    /// stays on that step.
    /// </summary>
    public int StepsDone => index;

    public event Action? Completed;

    /// <summary>
    /// Reads steps[index], so it may be called only while a step is running. RunStep returns false
    /// straight after it, which keeps index in place.
    /// </summary>
    private void Fail(string why)
    {
        var (line, text, _) = steps[index];
        Error = $"script line {line}: \"{text}\": {why}";
        Log.Error(Error);
        Stop();
    }

    /// <summary>
    /// Finished is set and the hook removed before Completed is raised, so a handler sees the final
    /// state and no later update runs the script again.
    /// </summary>
    private void Stop()
    {
        Finished = true;
        host.AfterUpdate -= Tick;
        Completed?.Invoke();
    }

    /// <summary>
    /// Steps that finish at once chain within one update: when a wait runs out, the next step
    /// starts in the same call. An empty script finishes on the first update.
    /// </summary>
    private void Tick()
    {
        // One step may need several frames (a tap is a press and, the next frame, a release).
        while (!Finished)
        {
            if (index >= steps.Count)
            {
                Log.Info("Script finished");
                Stop();
                return;
            }
            if (!RunStep(steps[index].words))
            {
                return;
            }
            if (Finished)
            {
                return;
            }
            index++;
            phase = 0;
        }
    }

    /// <summary>Advances the current step; true when it is done.</summary>
    private bool RunStep(string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                if (w.Length != 2 || !TryFloat(w[1], out var s) || s < 0)
                {
                    Fail("expected: wait SECONDS");
                    return false;
                }
                // The frame that starts a wait is not counted against it. With frames of 0.25 s,
                // "wait 0.5" starts on one update and ends two updates later; "wait 0" ends at
                // once.
                if (phase == 0)
                {
                    waitLeft = s;
                    phase = 1;
                    return waitLeft <= 0;
                }
                waitLeft -= Time.unscaledDeltaTime;
                // The small tolerance stops float rounding left over from repeated subtraction
                // from costing one more frame.
                return waitLeft <= 1e-5f;

            case "tap":
                if (phase == 0)
                {
                    Vector2 screen;
                    if (w.Length == 3 && TryFloat(w[1], out var x) && TryFloat(w[2], out var y))
                    {
                        screen = Screen.ReferenceToScreen(new Vector2(x, y));
                    }
                    else if (w.Length == 2)
                    {
                        var found = FindOnScreen(w[1], out screen, out var why);
                        if (!found)
                        {
                            Fail(why);
                            return false;
                        }
                    }
                    else
                    {
                        Fail("expected: tap X Y, or tap NAME");
                        return false;
                    }
                    dragFrom = screen;
                    host.Inject(InputEvent.Down(ScriptPointer, screen.X, screen.Y));
                    phase = 1;
                    return false;
                }
                // Releases at the stored point instead of looking the object up again, so the
                // release matches the press even if the object has moved or gone since.
                host.Inject(InputEvent.Up(ScriptPointer, dragFrom.X, dragFrom.Y));
                return true;

            case "drag":
                if (phase == 0)
                {
                    if (w.Length != 6 || !TryFloat(w[1], out var x1) || !TryFloat(w[2], out var y1) || !TryFloat(w[3], out var x2) || !TryFloat(w[4], out var y2) || !TryFloat(w[5], out var secs) || secs < 0)
                    {
                        Fail("expected: drag X1 Y1 X2 Y2 SECONDS");
                        return false;
                    }
                    dragFrom = Screen.ReferenceToScreen(new Vector2(x1, y1));
                    dragTo = Screen.ReferenceToScreen(new Vector2(x2, y2));
                    dragTime = secs;
                    dragElapsed = 0;
                    host.Inject(InputEvent.Down(ScriptPointer, dragFrom.X, dragFrom.Y));
                    phase = 1;
                    return false;
                }
                dragElapsed += Time.unscaledDeltaTime;
                // A zero duration would divide by zero, so it jumps straight to the end. For 0.5 s
                // with frames of 0.25 s, f is 0.5 and then 1, and that last frame sends both the
                // final move and the release.
                var f = dragTime <= 0 ? 1f : Mathx.Clamp01(dragElapsed / dragTime);
                var p = Vector2.Lerp(dragFrom, dragTo, f);
                host.Inject(InputEvent.Move(ScriptPointer, p.X, p.Y));
                if (f >= 1f)
                {
                    host.Inject(InputEvent.Up(ScriptPointer, dragTo.X, dragTo.Y));
                    return true;
                }
                return false;

            case "key":
                // Parsed on both frames, since the release needs the same key as the press.
                if (w.Length != 2 || !TryKey(w[1], out var key))
                {
                    Fail("expected: key NAME (Escape, Return, Space, a letter, a digit, F1..F12, Left, Right, Up, Down)");
                    return false;
                }
                if (phase == 0)
                {
                    host.Inject(InputEvent.KeyPress(key));
                    phase = 1;
                    return false;
                }
                host.Inject(InputEvent.KeyRelease(key));
                return true;

            case "shot":
                if (w.Length != 2)
                {
                    Fail("expected: shot FILE");
                    return false;
                }
                var path = Path.IsPathRooted(w[1]) ? w[1] : Path.Combine(Directory.GetCurrentDirectory(), w[1]);
                host.RequestScreenshot(path);
                return true;

            default:
                Fail($"unknown step '{w[0]}'");
                return false;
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

    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    public static bool TryKey(string name, out Key key)
    {
        // Digits must be handled before Enum.TryParse, which reads numeric text as the underlying
        // value: "7" would give Right, the member with value 7, instead of Alpha7.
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
        // Names match in any letter case. IsDefined is needed because TryParse also accepts
        // numbers that belong to no member, such as "999".
        return Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
