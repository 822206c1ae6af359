using System.Globalization;
using System.Text;
using Skylorn.Engine;

/// <summary>
/// The child's play time of each local day, kept in the settings so that it survives a restart:
/// today's seconds, and the seconds of the last seven days. A new local day starts from zero. The
/// daily limit is reached when today's time is at or over it, unless a parent lifted it for today.
/// </summary>
public static class PlayTime
{
    public const string DayKey = "play_day";
    public const string SecondsKey = "play_seconds";
    public const string WeekKey = "play_week";
    public const string LiftedKey = "play_limit_lifted";

    /// <summary>Days kept for the week's chart, today included.</summary>
    public const int DaysKept = 7;

    /// <summary>
    /// Played seconds between writes of the settings file. A write allocates, so steady play
    /// writes seldom; the keeper also writes on every screen change, at the limit and on closing.
    /// </summary>
    public const float SaveEvery = 300f;

    /// <summary>The local clock; tests and the headless runs set it.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    private static string? day;
    private static DateTime dayDate;
    private static float seconds;
    private static float unsaved;

    static PlayTime()
    {
        Runtime.ResetHooks += () =>
        {
            Clock = () => DateTime.Now;
            day = null;
            seconds = unsaved = 0;
        };
    }

    public static string Today => DayName(Clock());

    /// <summary>Seconds played today.</summary>
    public static float TodaySeconds
    {
        get
        {
            Roll();
            return seconds;
        }
    }

    public static bool LimitReached
    {
        get
        {
            var limit = ParentsSettings.LimitMinutes;
            if (limit <= 0)
            {
                return false;
            }
            Roll();
            return seconds >= limit * 60f && Settings.GetString(LiftedKey) != day;
        }
    }

    /// <summary>Counts <paramref name="played"/> seconds of play; writes the settings now and then.</summary>
    public static void Add(float played)
    {
        if (!(played > 0))
        {
            return;
        }
        var wasReached = LimitReached;
        seconds += played;
        unsaved += played;
        if (unsaved >= SaveEvery || (!wasReached && LimitReached))
        {
            Save();
        }
    }

    /// <summary>The limit no longer holds today; tomorrow it does again.</summary>
    public static void LiftForToday()
    {
        Roll();
        Settings.SetString(LiftedKey, day!);
        Log.Info("Play time: a parent lifted today's limit");
    }

    /// <summary>Seconds counted since the last write.</summary>
    public static float Unsaved => unsaved;

    /// <summary>Writes today's count (the keeper calls it when the game closes too).</summary>
    public static void Save()
    {
        Roll();
        unsaved = 0;
        Settings.SetString(DayKey, day!);
        Settings.SetFloat(SecondsKey, seconds);
        var week = ReadWeek();
        week[day!] = seconds;
        Settings.SetString(WeekKey, WriteWeek(week, Clock()));
    }

    /// <summary>The last seven days, oldest first, with the seconds played on each (today's as counted so far).</summary>
    public static (DateTime day, float seconds)[] LastDays()
    {
        Roll();
        var week = ReadWeek();
        week[day!] = seconds;
        var today = Clock().Date;
        var result = new (DateTime, float)[DaysKept];
        for (var i = 0; i < DaysKept; i++)
        {
            var d = today.AddDays(i - (DaysKept - 1));
            result[i] = (d, week.TryGetValue(DayName(d), out var s) ? s : 0f);
        }
        return result;
    }

    /// <summary>Reads the stored day on first use, and starts from zero when the local day has changed.</summary>
    private static void Roll()
    {
        // Asked every frame: only a change of date builds a name.
        var now = Clock().Date;
        if (day != null && now == dayDate)
        {
            return;
        }
        if (day == null)
        {
            day = Settings.GetString(DayKey);
            var stored = Settings.GetFloat(SecondsKey, 0f);
            seconds = float.IsFinite(stored) && stored > 0 ? stored : 0f;
        }
        dayDate = now;
        var today = DayName(now);
        if (day != today)
        {
            if (day.Length > 0 && seconds > 0)
            {
                // The day that ended keeps its count in the week's chart.
                var week = ReadWeek();
                week[day] = seconds;
                Settings.SetString(WeekKey, WriteWeek(week, Clock()));
            }
            day = today;
            seconds = 0;
            unsaved = 0;
            Settings.SetString(DayKey, day);
            Settings.SetFloat(SecondsKey, 0f);
        }
    }

    private static string DayName(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"2027-01-03=1200;2027-01-04=300"; anything that does not read is skipped.</summary>
    private static Dictionary<string, float> ReadWeek()
    {
        var week = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var part in Settings.GetString(WeekKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && DateTime.TryParseExact(part[..eq], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                && float.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0)
            {
                week[part[..eq]] = s;
            }
        }
        return week;
    }

    private static string WriteWeek(Dictionary<string, float> week, DateTime now)
    {
        var oldest = DayName(now.Date.AddDays(-(DaysKept - 1)));
        var keys = new List<string>();
        foreach (var k in week.Keys)
        {
            // The names sort as dates; days older than the chart are dropped.
            if (string.CompareOrdinal(k, oldest) >= 0)
            {
                keys.Add(k);
            }
        }
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in keys)
        {
            if (sb.Length > 0)
            {
                sb.Append(';');
            }
            sb.Append(k).Append('=').Append(MathF.Round(week[k]).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
