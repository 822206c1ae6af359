using System.Text;

namespace Skylorn.Engine;

/// <summary>
/// The one logger of the game: every line goes to the console and, once a data folder is known,
/// to "skylorn.log" inside it. Tests can listen to <see cref="Line"/> to assert on what was said.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line, after it is written. The level is "INFO", "WARN" or "ERROR".</summary>
    public static event Action<string, string>? Line;

    /// <summary>When false, nothing goes to the console (tests keep their output readable).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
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
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write("INFO", message);

    public static void Warning(string message) => Write("WARN", message);

    public static void Error(string message) => Write("ERROR", message);

    private static void Write(string level, string message)
    {
        lock (Gate)
        {
            if (ToConsole)
            {
                var w = level == "INFO" ? Console.Out : Console.Error;
                w.WriteLine(level == "INFO" ? message : $"[{level}] {message}");
            }
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}");
        }
        Line?.Invoke(level, message);
    }
}
