using System.Globalization;

namespace Roulette;

/// <summary>
/// The quiz wheel's free spin of the day, in the profile's stored form (<see cref="User.lastDayQuiz"/>):
/// -1 never spun; else the local day of the month of the last spin, or 0 when that spin was made
/// on the last day of a month. A stored 0 is read as "spun on a month's last day": it blocks the
/// free spin only while today is a month's last day, so the spin always comes back the next day.
/// (The format cannot tell one month from another: a child back on the same day number a month
/// later finds the spin already used until the next day.)
/// </summary>
public static class DailySpin
{
    public const int NeverSpun = -1;
    public const int LastDayOfMonth = 0;

    public const float SecondsPerDay = 86400f;

    /// <summary>The local clock; tests and scripts set a fixed one.</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    static DailySpin()
    {
        Skylorn.Engine.Runtime.ResetHooks += () => Clock = () => DateTime.Now;
    }

    public static DateTime Now => Clock();

    /// <summary>The stored value for a spin made at local time <paramref name="localNow"/>.</summary>
    public static int Encode(DateTime localNow) => IsLastDayOfMonth(localNow) ? LastDayOfMonth : localNow.Day;

    /// <summary>The free spin can be taken at <paramref name="localNow"/> after a spin stored as <paramref name="lastDayQuiz"/>.</summary>
    public static bool CanPlay(int lastDayQuiz, DateTime localNow, bool infinite = false) =>
        infinite || lastDayQuiz == NeverSpun || lastDayQuiz != Encode(localNow);

    public static bool IsLastDayOfMonth(DateTime day) => day.Day == DateTime.DaysInMonth(day.Year, day.Month);

    /// <summary>Seconds from <paramref name="localNow"/> to the next local midnight.</summary>
    public static float SecondsToMidnight(DateTime localNow) => (float)(localNow.Date.AddDays(1) - localNow).TotalSeconds;

    /// <summary>"Time left: 5h :3m :9s": whole hours, minutes and seconds, no leading zeros; never below zero.</summary>
    public static string TimeLeft(float totalSeconds)
    {
        var s = (int)MathF.Max(0, MathF.Floor(totalSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"Time left: {s / 3600}h :{s % 3600 / 60}m :{s % 60}s");
    }
}
