using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Skylorn.Engine;

/// <summary>
/// The one logger of the game. Every line goes, with its date, to "skylorn.log" in the data folder
/// once one is known; the file is rotated at <see cref="MaxFileBytes"/>, the previous one kept as
/// "skylorn.log.1". The console shows warnings and errors, each distinct one once, or every line
/// when <see cref="Verbose"/>. Text markup meant for the screen (&lt;color=...&gt;) is taken out.
/// Tests can listen to <see cref="Line"/> to assert on what was said.
/// </summary>
public static partial class Log
{
    /// <summary>The log file is started afresh past this size; with the one kept before it, a few MB at most.</summary>
    public const long MaxFileBytes = 2 << 20;

    // Distinct console lines remembered so each is shown once; past this a run is noisy anyway.
    private const int MaxRemembered = 10_000;

    private static readonly object Gate = new();
    private static readonly HashSet<string> Shown = new(StringComparer.Ordinal);
    private static StreamWriter? file;
    private static long fileBytes;

    /// <summary>Raised for every line, after it is written. The level is "INFO", "WARN" or "ERROR".</summary>
    public static event Action<string, string>? Line;

    /// <summary>When false, nothing goes to the console (tests keep their output readable).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line on the console, repeats included (--verbose).</summary>
    public static bool Verbose { get; set; }

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                OpenLocked(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[WARN] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    public static void Info(string message) => Write("INFO", message);

    public static void Warning(string message) => Write("WARN", message);

    public static void Error(string message) => Write("ERROR", message);

    /// <summary>The message without screen markup (&lt;color=...&gt;, &lt;b&gt; and the like).</summary>
    public static string Plain(string message) => message.Contains('<') ? Markup().Replace(message, "") : message;

    private static void Write(string level, string message)
    {
        message = Plain(message);
        lock (Gate)
        {
            if (ToConsole && (Verbose || (level != "INFO" && Remember(level + message))))
            {
                var w = level == "INFO" ? Console.Out : Console.Error;
                w.WriteLine(level == "INFO" ? message : $"[{level}] {message}");
            }
            if (file != null)
            {
                var line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
                try
                {
                    file.WriteLine(line);
                    fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
                    if (fileBytes > MaxFileBytes)
                    {
                        RotateLocked();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk: the game goes on, the console still has the warnings.
                    Console.Error.WriteLine($"[WARN] the log file {FilePath} cannot be written: {e.Message}");
                    CloseFileLocked();
                }
            }
        }
        Line?.Invoke(level, message);
    }

    private static bool Remember(string line)
    {
        if (Shown.Count >= MaxRemembered)
        {
            return !Shown.Contains(line);
        }
        return Shown.Add(line);
    }

    private static void OpenLocked(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
        if (fileBytes > MaxFileBytes)
        {
            RotateLocked();
        }
    }

    /// <summary>Keeps the full file as "NAME.1" (replacing an older one) and starts an empty one.</summary>
    private static void RotateLocked()
    {
        var path = FilePath!;
        CloseFileLocked();
        File.Move(path, path + ".1", overwrite: true);
        OpenLocked(path);
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        FilePath = null;
        fileBytes = 0;
    }

    [GeneratedRegex("</?(color|b|i|u|s|size|material|quad|sprite)(=[^<>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();
}
