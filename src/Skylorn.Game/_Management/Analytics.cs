using System.Text;
using System.Text.Json;
using Skylorn.Engine;

/// <summary>
/// The analytics events of the run. With no analytics service behind it, each event is one JSON
/// line appended to "analytics.jsonl" in the data folder and said in the log, so a parent or a
/// developer can see exactly what would have been sent.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static bool collecting;

    static Analytics()
    {
        Runtime.ResetHooks += () => collecting = false;
    }

    public static bool CollectionEnabled => collecting;

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collecting = enabled;
        Log.Info("Analytics collection " + (enabled ? "on" : "off"));
    }

    public static void LogEvent(string name, string parameter, string value) => LogEvent(name, (parameter, value));

    public static void LogEvent(string name, params (string name, string value)[] parameters)
    {
        if (!collecting)
        {
            return;
        }
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("O"));
                w.WriteString("event", name);
                w.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    w.WriteString(key, value ?? "");
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        Log.Info("Analytics: " + line);
        try
        {
            File.AppendAllText(Path.Combine(AppData.DataPath, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: cannot write {FileName}: {e.Message}");
        }
    }
}
