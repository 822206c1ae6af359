/*
 * Checks what the log sends to the console and to its file, and how that file is rotated. The
 * constructor gives each test a folder of its own and swaps the console writers for string writers
 * the tests can read; Dispose undoes both. Console and Log are static and shared by the whole
 * process, so tests that ran side by side would disturb each other here.
 */
using System.Text.RegularExpressions;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skylorn-log-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter oldOut = Console.Out;
    private readonly TextWriter oldError = Console.Error;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public LogTests()
    {
        Directory.CreateDirectory(folder);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Log.ToConsole = true;
    }

    public void Dispose()
    {
        // The file has to be closed before its folder is deleted, since Windows refuses to delete
        // an open file.
        Log.CloseFile();
        Log.ToConsole = false;
        Log.Verbose = false;
        Console.SetOut(oldOut);
        Console.SetError(oldError);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_console_shows_each_warning_and_error_once_and_the_file_every_line_dated_without_markup()
    {
        var path = Path.Combine(folder, "skylorn.log");
        Log.OpenFile(path);
        var tag = Guid.NewGuid().ToString("N")[..8];

        Log.Info($"<color=green>[ADS]</color> ready {tag}");
        Log.Warning($"disk slow {tag}");
        Log.Warning($"disk slow {tag}");
        Log.Error($"<b>broken</b> {tag}");
        Log.CloseFile();

        Assert.DoesNotContain(tag, stdout.ToString());
        // The repeated warning is dropped here and the bold tags are gone, leaving two lines out
        // of four calls.
        Assert.Equal(new[] { $"[WARN] disk slow {tag}", $"[ERROR] broken {tag}" }, stderr.ToString().TrimEnd().Split(Environment.NewLine));
        var lines = File.ReadAllLines(path);
        // One info, two equal warnings and one error: the file keeps the repeat that the console
        // drops.
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(INFO|WARN|ERROR)\] ", l));
        Assert.EndsWith($"[INFO] [ADS] ready {tag}", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains('<'));
    }

    [Fact]
    public void Verbose_shows_every_line_repeats_included()
    {
        Log.Verbose = true;
        var tag = Guid.NewGuid().ToString("N")[..8];

        Log.Info($"hello {tag}");
        Log.Warning($"again {tag}");
        Log.Warning($"again {tag}");

        Assert.Contains($"hello {tag}", stdout.ToString());
        Assert.Equal(2, Regex.Matches(stderr.ToString(), $"again {tag}").Count);
    }

    [Fact]
    public void The_file_is_rotated_past_its_size_keeping_the_one_before()
    {
        var path = Path.Combine(folder, "skylorn.log");
        Log.ToConsole = false;
        Log.OpenFile(path);
        var line = new string('x', 1000);
        // Writes about 5 MB in lines of a little over 1000 characters, enough to pass the limit.
        for (var i = 0; i < 5000; i++)
        {
            Log.Info($"{i} {line}");
        }
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes);
        // The old file may end past the limit by the line that crossed it, and 2000 bytes leave
        // room for that.
        Assert.InRange(new FileInfo(path + ".1").Length, Log.MaxFileBytes, Log.MaxFileBytes + 2000);
        Assert.Contains(" 4999 x", File.ReadAllLines(path)[^1]);
        Assert.False(File.Exists(path + ".2"));
    }
}
