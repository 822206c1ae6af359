/*
 * Measures the whole game from outside by starting it as a child process and reading what it logs
 * and what Linux reports about it under /proc. TryRun picks the mode from the first argument. The
 * first-frame, memory and cpu modes each find the built game, make a throwaway data folder, start
 * children through RunChild and print a table, while bare-window is the mode those children run
 * when this program starts itself as the yardstick. RunChild samples a running child through
 * ReadProc, and the timing figures come from regular expressions run over the child's output or
 * the game's log. The texts printed by the bare window and logged by the game must therefore keep
 * matching those expressions.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SDL;
using static SDL.SDL3;

namespace Skylorn.Bench;

/// <summary>
/// Whole-program figures, taken from the real game run as a child process beside a bare SDL
/// window that this bench opens itself (same package, same window, clear and present):
/// <c>first-frame</c> (cold and warm start against the bare window), <c>memory</c> (peak RSS per
/// screen after a fixed time, headless and offscreen) and <c>cpu</c> (cores per screen in a
/// window, needs a display). Every figure is printed with the machine's load beside it.
/// </summary>
public static partial class PerfModes
{
    /// <summary>The screens measured when none are named: the title, the menus and three games.</summary>
    private static readonly string[] DefaultScenes = { "Splash", "Menu", "MissionsMenu", "MenuGym", "Tic-Tac-Toe", "Tantrix", "SpaceInvaders" };

    /// <summary>
    /// Returns false, with exit 0, when there is no argument or the first word is not a mode, and
    /// the caller then goes on with its own benchmark. On true the mode has already run and exit is
    /// the code to leave the process with.
    /// </summary>
    public static bool TryRun(string[] args, TextWriter output, out int exit)
    {
        exit = 0;
        if (args.Length == 0)
        {
            return false;
        }
        // The mode word is cut off so that Scenes does not take it for a screen name.
        var rest = args[1..];
        switch (args[0])
        {
            case "bare-window":
                // This is the child's side of the other modes, which start this program again with
                // this word. Without --hold it shows one frame, prints its time and leaves.
                exit = BareWindow(Number(rest, "--hold", 0), rest.Contains("--draw"));
                return true;
            case "first-frame":
                // The cast drops any fraction, so 2.9 means two rounds. Zero rounds leave the
                // lists empty and every median NaN.
                exit = FirstFrame(output, (int)Number(rest, "--rounds", 5));
                return true;
            case "memory":
                exit = Memory(output, Scenes(rest), Number(rest, "--seconds", 60), Number(rest, "--window-seconds", 20));
                return true;
            case "cpu":
                exit = Cpu(output, Scenes(rest), Number(rest, "--seconds", 10));
                return true;
            default:
                return false;
        }
    }

    // ---- first frame ----

    private static int FirstFrame(TextWriter output, int rounds)
    {
        var game = GameBinary();
        if (game == null)
        {
            return 1;
        }
        output.WriteLine($"first frame, ms from process start to the first presented frame; offscreen video; {rounds} interleaved rounds; {Load()}");
        var bare = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        var coldShown = new List<double>();
        var warmShown = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            // A new folder each round is what makes the first game run cold, and the second run is
            // warm because it reuses that folder. Bare, cold and warm take turns within a round,
            // so a change in the machine's load falls on all three instead of on one series.
            var data = NewDataFolder("ff");
            try
            {
                bare.Add(ReadMs(RunChild(Self(), "bare-window", Offscreen()), BareLine));
                // The game's own log says when its first frames were shown (the console may say less).
                RunChild(game, $"--data-dir {data} --seconds 1", Offscreen());
                var log = Path.Combine(data, "skylorn.log");
                // This must be read before the warm run starts, since both runs use the same log
                // path. LastMs takes the newest match, so the warm figure is right even if the
                // cold run's line is still in the file.
                cold.Add(LastMs(File.ReadAllText(log), GameLine));
                coldShown.Add(LastMs(File.ReadAllText(log), ShownLine));
                RunChild(game, $"--data-dir {data} --seconds 1", Offscreen());
                warm.Add(LastMs(File.ReadAllText(log), GameLine));
                warmShown.Add(LastMs(File.ReadAllText(log), ShownLine));
            }
            finally
            {
                // This runs even when a child's log can't be read and the exception ends the mode,
                // so no round leaves its folder behind on purpose.
                TryDelete(data);
            }
        }
        // The bare median divides every ratio below, so 450 ms against a bare 150 ms prints as
        // 3.00x. If no bare run gave a time it is NaN, and so are the ratios.
        var b = Median(bare);
        output.WriteLine($"  bare SDL window   {Range(bare)}  median {b:0} ms");
        output.WriteLine($"  window shown, cold {Range(coldShown)} median {Median(coldShown):0} ms  = {Median(coldShown) / b:0.00}x bare   (the splash's white opening)");
        output.WriteLine($"  window shown, warm {Range(warmShown)} median {Median(warmShown):0} ms  = {Median(warmShown) / b:0.00}x bare");
        output.WriteLine($"  splash frame, cold {Range(cold)} median {Median(cold):0} ms  = {Median(cold) / b:0.00}x bare   (target <= 500 ms and <= 3x)");
        output.WriteLine($"  splash frame, warm {Range(warm)} median {Median(warm):0} ms  = {Median(warm) / b:0.00}x bare   (target <= 300 ms and <= 2x)");
        output.WriteLine($"  {Load()}");
        return 0;
    }

    /// <summary>
    /// Each expression is tied to one exact sentence: this one to what BareWindow prints, the other
    /// two to lines in the game's log. Rewording a sentence without its expression turns the figure
    /// into NaN, not into an error.
    /// </summary>
    private static readonly Regex BareLine = MsRegex();
    private static readonly Regex GameLine = GameMsRegex();

    private static readonly Regex ShownLine = ShownMsRegex();

    /// <summary>
    /// Only the second number is captured, the one counted from process start, because the bare
    /// window's time is counted from there too.
    /// </summary>
    [GeneratedRegex(@"Window shown with the splash's opening after [0-9]+ ms, ([0-9]+) ms after the process started")]
    private static partial Regex ShownMsRegex();

    /// <summary>
    /// The point is allowed here because BareWindow prints one decimal in the invariant culture.
    /// </summary>
    [GeneratedRegex(@"bare first frame ([0-9.]+) ms")]
    private static partial Regex MsRegex();

    [GeneratedRegex(@"First frame after [0-9]+ ms, ([0-9]+) ms after the process started")]
    private static partial Regex GameMsRegex();

    /// <summary>
    /// Takes the time from the child's standard output and leaves its memory and CPU figures
    /// unused.
    /// </summary>
    private static double ReadMs((string output, double peakMb, double cpu) run, Regex line) => LastMs(run.output, line);

    /// <summary>
    /// Gives the last match, so a text holding 410 and then 230 yields 230. With no match it gives
    /// NaN, which Median leaves out and Range still prints, so a failed run stays visible.
    /// </summary>
    private static double LastMs(string text, Regex line)
    {
        var all = line.Matches(text);
        return all.Count > 0 ? double.Parse(all[^1].Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>The bare program: SDL's window and renderer, one clear, one present; prints the time since this process started.</summary>
    private static unsafe int BareWindow(double holdSeconds, bool drawTexture)
    {
        // The error goes to standard error and the exit code is 1, which is what makes RunChild in
        // the parent repeat the message.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Console.Error.WriteLine($"bare window: {SDL_GetError()}");
            return 1;
        }
        var window = SDL_CreateWindow("Skylorn", 1334, 750, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        // The renderer is tried only if the window exists, so the single null check below covers
        // both failures.
        var renderer = window == null ? null : SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            Console.Error.WriteLine($"bare window: {SDL_GetError()}");
            SDL_Quit();
            return 1;
        }
        SDL_SetRenderDrawColor(renderer, 143, 211, 255, 255);
        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        // The time counts from the operating system's start time for the process, so the .NET
        // runtime's own start-up is included, as it is in the game's figure. It is taken before
        // the optional texture is made, so --draw does not change it.
        using (var self = Process.GetCurrentProcess())
        {
            Console.WriteLine(FormattableString.Invariant($"bare first frame {(DateTime.Now - self.StartTime).TotalMilliseconds:0.0} ms"));
        }
        // With --draw, one small texture drawn each frame: what the driver takes once anything is drawn.
        SDL_Texture* texture = null;
        // The texture is 64 by 64 with 4 bytes a pixel, so a row is 256 bytes. The array needs
        // pinning only during the upload, as SDL keeps its own copy of the pixels.
        if (drawTexture)
        {
            texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, 64, 64);
            var px = new byte[64 * 64 * 4];
            Array.Fill(px, (byte)200);
            fixed (byte* p = px)
            {
                SDL_UpdateTexture(texture, null, (IntPtr)p, 64 * 4);
            }
        }
        // Held open and presenting at 60 a second, for the memory and CPU figures of an idle window.
        var until = Stopwatch.StartNew();
        // With a hold of 0 the loop is skipped and only the first frame is ever shown.
        while (until.Elapsed.TotalSeconds < holdSeconds)
        {
            SDL_Event e;
            // Events are taken off the queue and dropped, so it can't fill up. A request to close
            // is dropped too, and only the clock ends the loop.
            while (SDL_PollEvent(&e))
            {
            }
            SDL_RenderClear(renderer);
            if (texture != null)
            {
                var dst = new SDL_FRect { x = 100, y = 100, w = 64, h = 64 };
                SDL_RenderTexture(renderer, texture, null, &dst);
            }
            SDL_RenderPresent(renderer);
            // A sleep of 16 ms caps the loop at about 62 frames a second, and the work of each
            // frame lowers that a little.
            Thread.Sleep(16);
        }
        // The renderer goes before its window and SDL itself last. Destroying the renderer also
        // frees the texture, so it has no call of its own.
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    // ---- memory ----

    private static int Memory(TextWriter output, string[] scenes, double headlessSeconds, double windowSeconds)
    {
        var game = GameBinary();
        if (game == null)
        {
            return 1;
        }
        var data = NewDataFolder("mem");
        try
        {
            // One start first, so every screen is measured with the data folder's caches made.
            RunChild(game, $"--headless --data-dir {data} --seconds 1", Offscreen());
            output.WriteLine($"peak memory (RSS, MiB) per screen; headless {headlessSeconds:0} simulated s, offscreen {windowSeconds:0} s; {Load()}");
            // Numbers are written in the invariant culture because Number reads them so. Under a
            // culture with decimal commas 2.5 would become 2,5, and the comma would be read as a
            // group separator.
            var bare = RunChild(Self(), $"bare-window --hold {windowSeconds.ToString(CultureInfo.InvariantCulture)}", Offscreen());
            var drawing = RunChild(Self(), $"bare-window --draw --hold {windowSeconds.ToString(CultureInfo.InvariantCulture)}", Offscreen());
            output.WriteLine($"  {"bare SDL window",-16} {"",9} {bare.peakMb,9:0}");
            output.WriteLine($"  {"bare, one texture",-16} {"",9} {drawing.peakMb,9:0}   (the driver's own cost of drawing anything)");
            output.WriteLine($"  {"screen",-16} {"headless",9} {"offscreen",9}  (target <= 200)");
            var worst = 0.0;
            foreach (var scene in scenes)
            {
                // Each screen runs twice in the same folder, first without a window and then
                // offscreen, with separate lengths. The first length is in simulated seconds.
                var headless = RunChild(game, $"--headless --data-dir {data} --scene {scene} --seconds {headlessSeconds.ToString(CultureInfo.InvariantCulture)}", Offscreen());
                var offscreen = RunChild(game, $"--data-dir {data} --scene {scene} --seconds {windowSeconds.ToString(CultureInfo.InvariantCulture)}", Offscreen());
                // The worst figure covers both columns, while the ratio printed below compares
                // only the offscreen run with the bare window.
                worst = Math.Max(worst, Math.Max(headless.peakMb, offscreen.peakMb));
                output.WriteLine($"  {scene,-16} {headless.peakMb,9:0} {offscreen.peakMb,9:0}   {offscreen.peakMb / bare.peakMb:0.00}x bare");
            }
            output.WriteLine($"  worst {worst:0} MiB; {Load()}");
            return 0;
        }
        finally
        {
            TryDelete(data);
        }
    }

    // ---- cpu ----

    private static int Cpu(TextWriter output, string[] scenes, double seconds)
    {
        // Having no display counts as a skip and returns 0, so a script on a machine without one
        // does not fail here.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("cpu: no display (run it under xvfb-run, see the README); skipped");
            return 0;
        }
        var game = GameBinary();
        if (game == null)
        {
            return 1;
        }
        var data = NewDataFolder("cpu");
        try
        {
            // This first run makes the folder's caches, so that work does not land in the first
            // measured screen.
            RunChild(game, $"--headless --data-dir {data} --seconds 1", Offscreen());
            output.WriteLine($"cores per screen in a window, measured over {seconds:0} s after 4 s to settle; {Load()}");
            // Only the sound is replaced. The video driver is left as inherited, so the child
            // opens a real window on the display.
            var window = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "dummy" };
            // The extra 4 seconds must equal settle. With 10 seconds asked for, the child lives 14
            // and is measured from 4 to 14, and a child that ended before settle would give NaN.
            var bare = RunChild(Self(), $"bare-window --hold {(seconds + 4).ToString(CultureInfo.InvariantCulture)}", window, settle: 4);
            output.WriteLine($"  {"bare SDL window",-16} {bare.cpu,6:0.00}");
            var worst = 0.0;
            foreach (var scene in scenes)
            {
                var run = RunChild(game, $"--data-dir {data} --scene {scene} --seconds {(seconds + 4).ToString(CultureInfo.InvariantCulture)}", window, settle: 4);
                // Math.Max passes NaN on, so one screen without a figure makes the worst NaN as
                // well.
                worst = Math.Max(worst, run.cpu);
                output.WriteLine($"  {scene,-16} {run.cpu,6:0.00}   (target <= 1 core)");
            }
            output.WriteLine($"  worst {worst:0.00} cores; {Load()}");
            return 0;
        }
        finally
        {
            TryDelete(data);
        }
    }

    // ---- running children ----

    /// <summary>
    /// Runs a child to its end; returns its standard output, its peak RSS in MiB, and the cores it
    /// used from <paramref name="settle"/> seconds after its start to its last sample.
    /// </summary>
    private static (string output, double peakMb, double cpu) RunChild(string[] command, string args, Dictionary<string, string> env, double settle = 0)
    {
        // Redirecting the streams and setting the environment both need UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The first element is the program. Any others, such as the assembly path from Self, must
        // come before the mode's own arguments.
        foreach (var a in command.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }
        // The text is split at spaces with no quoting, so no value in it, such as a path or a
        // screen name, may contain one.
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            psi.ArgumentList.Add(a);
        }
        // These are laid over the inherited environment, so a variable not named here keeps the
        // parent's value.
        foreach (var (k, v) in env)
        {
            psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read from the start and at the same time. A child that filled an unread
        // pipe would stop and wait, and the loop below would never see it exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        double peak = 0;
        // Null means that no sample has been taken after the settle time yet.
        long? cpuAtSettle = null;
        double wallAtSettle = 0;
        long lastCpu = 0;
        double lastWall = 0;
        while (!p.HasExited)
        {
            var status = ReadProc(p.Id);
            if (status != null)
            {
                // The kernel keeps this high-water mark itself, so a short peak between two
                // samples is still seen. Only growth after the last sample is missed.
                peak = Math.Max(peak, status.Value.hwmKb / 1024.0);
                if (clock.Elapsed.TotalSeconds >= settle)
                {
                    // The first sample after settle is the baseline and each later one moves the
                    // end point, so the cost of starting up is left out.
                    if (cpuAtSettle == null)
                    {
                        cpuAtSettle = status.Value.ticks;
                        wallAtSettle = clock.Elapsed.TotalSeconds;
                    }
                    lastCpu = status.Value.ticks;
                    lastWall = clock.Elapsed.TotalSeconds;
                }
            }
            Thread.Sleep(50);
        }
        p.WaitForExit();
        // Ticks become CPU seconds and are divided by the wall time between the same two samples:
        // 700 ticks over 10 s is 7 CPU seconds, or 0.70 cores. Several busy threads can bring it
        // above 1. Fewer than two samples after settle give NaN.
        var cpu = cpuAtSettle != null && lastWall > wallAtSettle ? (lastCpu - cpuAtSettle.Value) / 100.0 / (lastWall - wallAtSettle) : double.NaN;
        // A failed child is reported but does not stop the bench, and whatever was sampled before
        // it ended is still returned.
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{string.Join(' ', command)} {args}: exit {p.ExitCode}: {stderr.Result.Trim()}");
        }
        return (stdout.Result, peak, cpu);
    }

    /// <summary>The child's peak RSS (kB) and its user plus system time (clock ticks, 100 a second on Linux).</summary>
    private static (long hwmKb, long ticks)? ReadProc(int pid)
    {
        // The child can end between the caller's HasExited check and these reads, and its files
        // then vanish.
        try
        {
            long hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    hwm = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
            }
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name in parentheses may itself hold spaces or brackets, so the split starts
            // after the last closing one. The first piece is then field 3 of the line, which puts
            // field 14 at index 11.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (hwm, ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            // No sample this time: RunChild keeps its earlier figures and tries again 50 ms later.
            return null;
        }
    }

    /// <summary>
    /// Lets a child run with neither a display nor a sound device. Each call makes a new
    /// dictionary.
    /// </summary>
    private static Dictionary<string, string> Offscreen() => new() { ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy" };

    /// <summary>This bench again, as the bare window.</summary>
    private static string[] Self()
    {
        // When the process was started through the dotnet host, its path is that host, which needs
        // the assembly as its first argument. Otherwise the program's own path is enough.
        var entry = typeof(PerfModes).Assembly.Location;
        return [Environment.ProcessPath ?? "dotnet", .. Environment.ProcessPath?.EndsWith("dotnet", StringComparison.Ordinal) == true ? new[] { entry } : []];
    }

    /// <summary>The built game next to this checkout (the Release build first), or null with a line saying how to build it.</summary>
    private static string[]? GameBinary()
    {
        // Climbs from the folder of the running bench until one holds the solution file. At the
        // root Parent is null, which ends the search.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skylorn.slnx")))
        {
            dir = dir.Parent;
        }
        if (dir != null)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var bin = Path.Combine(dir.FullName, "src", "Skylorn", "bin", config, "net10.0", "linux-x64", "skylorn");
                if (File.Exists(bin))
                {
                    return [bin];
                }
            }
        }
        // Reached both when no solution folder was found and when neither build exists. The
        // callers turn the null into exit code 1.
        Console.Error.WriteLine("The game is not built: dotnet build -c Release src/Skylorn");
        return null;
    }

    /// <summary>
    /// Collects the words that are not options. Every word starting with -- is skipped with the one
    /// after it, so "--seconds 10 Menu" leaves just Menu, and an option used here must have a
    /// value.
    /// </summary>
    private static string[] Scenes(string[] args)
    {
        var named = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                i++;
                continue;
            }
            named.Add(args[i]);
        }
        return named.Count > 0 ? named.ToArray() : DefaultScenes;
    }

    /// <summary>
    /// Reads the value after the first use of the name. The fallback stands in when the name or its
    /// value is missing, or when the value is not a number or is negative, so "--seconds -5" gives
    /// the default.
    /// </summary>
    private static double Number(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
    }

    /// <summary>
    /// The process id and a new GUID keep runs apart, so a folder always starts empty and two
    /// benches can run at once.
    /// </summary>
    private static string NewDataFolder(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"skylorn-bench-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A folder that can't be removed is left where it is, because an exception here would throw
    /// away a finished measurement's exit code.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The first three numbers are the load averages over 1, 5 and 15 minutes. Modes print this
    /// before and after, so a machine that got busy in between shows.
    /// </summary>
    private static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load {parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "load unknown";
        }
    }

    /// <summary>
    /// Drops NaN first, so 10, 30, NaN, 20 gives 20. An even count takes the mean of the middle
    /// two, and no usable value gives NaN.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Where(double.IsFinite).Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Lists every value in the order it was run, not just the lowest and highest, padded to 28
    /// characters so the medians line up.
    /// </summary>
    private static string Range(List<double> xs) => $"{string.Join(" ", xs.Select(x => x.ToString("0", CultureInfo.InvariantCulture))),-28}";
}
