using System.Globalization;

namespace Skylorn.Engine;

/// <summary>
/// What the game may know about the device it runs on. The program fills it at start-up from the
/// operating system (or from --device-language); tests set it directly.
/// </summary>
public static class Device
{
    /// <summary>The system language as an English name ("Spanish", "Russian", ...), like the platform reports it.</summary>
    public static string SystemLanguage { get; set; } = LanguageNameOf(CultureInfo.CurrentUICulture);

    /// <summary>The culture name, for example "es-MX"; empty when unknown.</summary>
    public static string CultureName { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>The screen (window) size in real pixels.</summary>
    public static int ScreenWidth { get; set; } = 1334;

    public static int ScreenHeight { get; set; } = 750;

    /// <summary>Set by the game to ask that the display not go to sleep while playing.</summary>
    public static bool KeepScreenOn { get; set; }

    /// <summary>Sets language and culture from one culture name, as --device-language does.</summary>
    public static void SetCulture(string cultureName)
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(cultureName);
        }
        catch (CultureNotFoundException)
        {
            Log.Warning($"Unknown device culture '{cultureName}', the device language stays {SystemLanguage}");
            return;
        }
        CultureName = culture.Name;
        SystemLanguage = LanguageNameOf(culture);
    }

    public static string LanguageNameOf(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && neutral.Parent != CultureInfo.InvariantCulture && neutral.Parent != neutral)
        {
            neutral = neutral.Parent;
        }
        return neutral.TwoLetterISOLanguageName switch
        {
            "iv" or "" => "Unknown",
            _ => neutral.EnglishName.Split(' ')[0],
        };
    }
}
