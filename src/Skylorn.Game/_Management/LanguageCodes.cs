/// <summary>The interface languages the game knows, in the order the language menu shows them.</summary>
internal static class LanguageCodes
{
    public static readonly string[] All = { "es", "en", "de", "fr", "pt", "la", "ru", "it" };
}
