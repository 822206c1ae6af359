/*
 * Turns the command line into an Options object in two stages. Parse reads the arguments without
 * touching the disk and stops at the first mistake, returning null and a reason. CheckFiles works
 * on the fields Parse filled, so it comes second: it tries the named paths, gathers the faults it
 * finds and keeps the script's lines for the run. A nullable field that is still null means the
 * option was not given, which leaves the default to the code that reads it.
 */
using System.Globalization;
using Skylorn.Engine;

namespace Skylorn;

/// <summary>What the program was asked to do.</summary>
public sealed class Options
{
    /// <summary>
    /// Parse takes any text here; GameProgram looks the name up once the scenes are registered and
    /// exits with 2 if it is unknown.
    /// </summary>
    public string? Scene;
    public bool Headless;
    /// <summary>
    /// Given together with Script, this changes how a run ends: the finished script no longer quits
    /// the game, only a script error does.
    /// </summary>
    public double? Seconds;
    public string? Screenshot;
    public string? Script;
    public string? DataDir;
    public string? DeviceLanguage;
    public string? RemoteConfig;
    /// <summary>
    /// Set together with Height by --size, so both are null or both are in range; GameProgram falls
    /// back to 1334 and 750.
    /// </summary>
    public int? Width;
    public int? Height;
    public bool Fullscreen;
    public bool ShowHelp;
    public bool Dev;
    /// <summary>
    /// Null leaves the requested ad source untouched, which is not the same as an explicit "none".
    /// </summary>
    public string? Ads;
    public bool Verbose;
    public bool ListScenes;

    /// <summary>The game's random numbers; headless runs take 0 when none is given, so they repeat.</summary>
    public int? Seed;

    /// <summary>The script's lines, read and checked before the game starts.</summary>
    public string[]? ScriptLines;

    /// <summary>
    /// Seven days, 604800 seconds; the limit itself is accepted.
    /// </summary>
    public const double MaxSeconds = 7 * 24 * 3600;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    /// <summary>Longest folder or file name taken; the game's own files go a few levels inside the data folder.</summary>
    public const int MaxPathLength = 1024;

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
                                    hold X Y, hold NAME, release, drag X1 Y1 X2 Y2 S,
                                    key K, shot FILE (checked whole before it starts)
          --data-dir DIR            where the profile, settings, photos and caches live
          --device-language CULTURE the system language and culture the game is told (es-MX)
          --remote-config URL       fetch remote settings from this address
          --size WxH                window size in pixels (default 1334x750)
          --fullscreen              start in full screen (F11 toggles)
          --ads demo|none           the ad network: the built-in demo network (our own cards,
                                    no network at all) or none (the default)
          --dev                     developer keys: W wins, L loses, R restarts, arrows
          --verbose                 print every log line on the console, not only warnings
          --seed N                  seed the game's random numbers (headless: 0 unless given)
          --list-scenes             print the names of the scenes and exit

        Without a display, set SDL_VIDEO_DRIVER=offscreen (and SDL_AUDIO_DRIVER=dummy).
        """;

    /// <summary>Parses the arguments; null and a reason when they make no sense.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        // A repeated option overwrites the earlier value, so the last one given wins.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the option's value by moving i onto it, so the loop's own i++ then steps past
            // it. At the end of the arguments it returns null and leaves i alone, and each caller
            // turns that null into its own error. The value is not inspected here, which is why
            // "--seed -5" works although -5 starts with a dash.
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
                // Returns at once, so later arguments and the check after the loop are skipped:
                // "--help --bogus" shows the help, while "--bogus --help" has already failed.
                case "--help" or "-h":
                    error = null;
                    o.ShowHelp = true;
                    return o;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--ads":
                    o.Ads = Next();
                    // A missing value is null, which matches neither constant, so this one test
                    // covers it too.
                    if (o.Ads is not (AdSources.Demo or AdSources.None))
                    {
                        error = "--ads needs demo or none";
                        return null;
                    }
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--list-scenes":
                    o.ListScenes = true;
                    break;
                case "--seed":
                    // Only digits with an optional leading sign pass. A missing value, a blank or
                    // a number outside the int range makes TryParse return false.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o.Seed = seed;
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
                    // The invariant culture keeps the point as decimal sign on every machine, so
                    // 1.5 and 1e3 both parse. NaN needs the IsFinite test, because it is neither
                    // below 0 nor above the maximum and would slip through the range check.
                    if (s == null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs < 0 || secs > MaxSeconds)
                    {
                        error = $"--seconds needs a number of seconds from 0 to {MaxSeconds:0}";
                        return null;
                    }
                    o.Seconds = secs;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    break;
                case "--script":
                    o.Script = Next();
                    if (string.IsNullOrWhiteSpace(o.Script))
                    {
                        error = "--script needs a file name";
                        return null;
                    }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    break;
                case "--device-language":
                    o.DeviceLanguage = Next();
                    // Checks the shape only, not that the culture exists: es-MX passes, es_MX
                    // fails on the underscore. A missing value fails the length pattern, so All is
                    // not reached with null.
                    if (o.DeviceLanguage is not { Length: > 0 and <= 32 } || !o.DeviceLanguage.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
                    {
                        error = "--device-language needs a culture name such as es-MX";
                        return null;
                    }
                    break;
                case "--remote-config":
                    o.RemoteConfig = Next();
                    if (o.RemoteConfig is not { Length: <= 2048 } || !Uri.TryCreate(o.RemoteConfig, UriKind.Absolute, out var uri)
                        || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--remote-config needs an http or https address";
                        return null;
                    }
                    break;
                case "--size":
                    // Either case of the letter splits, and exactly two pieces are wanted:
                    // 1334x750 gives two, 800x600x2 gives three and is refused.
                    var size = Next()?.Split('x', 'X');
                    // NumberStyles.None takes bare digits, so signs and blanks fail, as does the
                    // empty first piece of "x750". Both ends of the range are accepted: 64x64 and
                    // 7680x4320 pass.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > MaxWidth || h > MaxHeight)
                    {
                        error = $"--size needs WIDTHxHEIGHT from 64x64 to {MaxWidth}x{MaxHeight}, for example 1334x750";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    // A long argument is echoed as its first 40 characters and three dots.
                    error = $"unknown argument '{(a.Length <= 40 ? a : a[..40] + "...")}'";
                    return null;
            }
        }
        // Has to wait until the loop is over, since the two options may come in either order.
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot: " + ScriptRunner.HeadlessHasNoPixels;
            return null;
        }
        return o;
    }

    /// <summary>
    /// Checks what the options name on disk before anything starts: the data folder can be made and
    /// written, the screenshot can be written, the script can be read and every line of it is right.
    /// Null when all is well, else one line per fault.
    /// </summary>
    public List<string>? CheckFiles()
    {
        var faults = new List<string>();
        // Comes before the screenshot check because it creates the data folder: a screenshot path
        // directly inside a new data folder then finds its folder in place.
        if (DataDir != null && UsableFolder(DataDir) is { } dataFault)
        {
            faults.Add("--data-dir: " + dataFault);
        }
        if (Screenshot != null && UsableFile(Screenshot) is { } shotFault)
        {
            faults.Add("--screenshot: " + shotFault);
        }
        if (Script != null)
        {
            if (Script.Length > MaxPathLength)
            {
                faults.Add($"--script: the path is longer than {MaxPathLength} characters");
            }
            else if (!ScriptRunner.TryReadFile(Script, out var lines, out var why))
            {
                // The reader's own reason is kept when something exists at the path; otherwise the
                // plain "does not exist" is clearer.
                faults.Add(File.Exists(Script) || Directory.Exists(Script) ? why : $"the script '{Script}' does not exist");
            }
            else
            {
                // GameProgram plays these lines instead of reading the file again, so what runs is
                // what was checked.
                ScriptLines = lines;
                // GameProgram gives the runner the same allowShots value; change both together or
                // the check and the run will disagree.
                faults.AddRange(ScriptRunner.Check(lines, allowShots: !Headless));
            }
        }
        // Null rather than an empty list, because Program takes any list as a reason to stop.
        return faults.Count == 0 ? null : faults;
    }

    /// <summary>Why a folder cannot hold the game's files (made if missing, then written and read), or null.</summary>
    private static string? UsableFolder(string path)
    {
        // Measures the path as typed, before it is made absolute.
        if (path.Length > MaxPathLength)
        {
            return $"the path is longer than {MaxPathLength} characters";
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (File.Exists(full))
            {
                return $"'{path}' is a file, not a folder";
            }
            // Makes missing parent folders too and does nothing if the folder exists. The folder
            // stays even when a later check fails.
            Directory.CreateDirectory(full);
            // The process id keeps two copies started on the same folder from using one probe
            // file.
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            var back = File.ReadAllText(probe);
            File.Delete(probe);
            return back == "ok" ? null : $"'{path}' does not give back what is written in it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be used as the data folder: {e.Message}";
        }
    }

    /// <summary>Why a file cannot be written later (its folder is missing, it is a folder), or null.</summary>
    private static string? UsableFile(string path)
    {
        if (path.Length > MaxPathLength)
        {
            return $"the path is longer than {MaxPathLength} characters";
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"'{path}' is a folder";
            }
            var folder = Path.GetDirectoryName(full);
            // Unlike the data folder, this one is not created, so a mistyped folder is reported.
            if (folder == null || !Directory.Exists(folder))
            {
                return $"the folder of '{path}' does not exist";
            }
            if (string.IsNullOrEmpty(Path.GetFileName(full)))
            {
                return $"'{path}' names no file";
            }
            // Nothing is opened here, and a file already at the path is accepted.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be used: {e.Message}";
        }
    }
}
