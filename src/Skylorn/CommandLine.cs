/*
 * Turns the command line into an Options object for GameProgram.Run. Parse walks the arguments
 * once, left to right, and returns either the filled object or null with a reason, which
 * Program.cs prints above Usage. A nullable field stays null when its option is absent, so the
 * caller can choose a default or skip that step. Parse checks only the form of a value; whether a
 * scene or script exists is checked in GameProgram.Run.
 */
using System.Globalization;

namespace Skylorn;

/// <summary>What the program was asked to do.</summary>
public sealed class Options
{
    public string? Scene;
    public bool Headless;
    /// <summary>
    /// Also decides how a scripted run ends: when null, GameProgram.Run quits as soon as the script
    /// completes; when set, completion quits early only if the script failed.
    /// </summary>
    public double? Seconds;
    public string? Screenshot;
    public string? Script;
    public string? DataDir;
    public string? DeviceLanguage;
    public string? RemoteConfig;
    /// <summary>
    /// Set together with Height by --size, or both left null, in which case GameProgram.Run uses
    /// 1334 by 750.
    /// </summary>
    public int? Width;
    public int? Height;
    public bool Fullscreen;
    public bool ShowHelp;

    /// <summary>
    /// The default size quoted here must agree with the fallback in GameProgram.Run. The profile
    /// commands are handled in Program.cs before Parse is called.
    /// </summary>
    public const string Usage = """
        Usage: skylorn [options]
               skylorn profile show FILE
               skylorn profile write FILE < profile.json

        Options:
          --scene NAME              start as usual, then go straight to the scene NAME
          --headless                run without a window, sound card or GPU (simulated time)
          --seconds N               run N seconds (simulated when headless), then exit 0
          --screenshot FILE         on exit, save what the screen shows as a PNG
          --script FILE             play a script of steps: wait S, tap X Y, tap NAME,
                                    drag X1 Y1 X2 Y2 S, key K, shot FILE
          --data-dir DIR            where the profile, settings, photos and caches live
          --device-language CULTURE the system language and culture the game is told (es-MX)
          --remote-config URL       fetch remote settings from this address
          --size WxH                window size in pixels (default 1334x750)
          --fullscreen              start in full screen (F11 toggles)

        Without a display, set SDL_VIDEO_DRIVER=offscreen (and SDL_AUDIO_DRIVER=dummy).
        """;

    /// <summary>Parses the arguments; null and a reason when they make no sense.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        // A repeated option overwrites its earlier value, so the last one wins.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the following argument as the current option's value and moves i onto it, so
            // the loop does not read it again as an option. For --seconds 5 --headless, i goes
            // from 0 to 1 here and the loop steps on to 2. Null means the arguments ran out.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Help ends parsing at once, so later arguments are not checked, but a bad one
                    // before it has already returned its error.
                    error = null;
                    o.ShowHelp = true;
                    return o;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (o.Scene == null)
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }
                    break;
                case "--seconds":
                    var s = Next();
                    // The invariant culture makes 1.5 parse alike under every system language. NaN
                    // needs its own test because NaN < 0 is false; zero is accepted.
                    if (s == null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs < 0 || double.IsNaN(secs) || double.IsInfinity(secs))
                    {
                        error = "--seconds needs a number of seconds";
                        return null;
                    }
                    o.Seconds = secs;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (o.Screenshot == null)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    break;
                case "--script":
                    o.Script = Next();
                    if (o.Script == null)
                    {
                        error = "--script needs a file name";
                        return null;
                    }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (o.DataDir == null)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    break;
                case "--device-language":
                    o.DeviceLanguage = Next();
                    if (o.DeviceLanguage == null)
                    {
                        error = "--device-language needs a culture name such as es-MX";
                        return null;
                    }
                    break;
                case "--remote-config":
                    o.RemoteConfig = Next();
                    if (o.RemoteConfig == null)
                    {
                        error = "--remote-config needs an address";
                        return null;
                    }
                    break;
                case "--size":
                    var size = Next()?.Split('x', 'X');
                    // The pattern refuses a missing value (null) and a wrong number of parts, such
                    // as 1334 or 1x2x3, before the parts are indexed. Both 64 and 16384 are
                    // themselves allowed.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 1334x750";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        return o;
    }
}
