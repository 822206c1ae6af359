using Skylorn.Engine;

/// <summary>
/// The interface texts of every language, read once from "text/ui/&lt;code&gt;.tsv" (one
/// key-tab-text line each). Scene builders fill the self-translating labels from here, one entry per
/// language, so a label carries all its translations with it and picks one when it appears.
/// </summary>
public static class UiTexts
{
    public const string Folder = "text/ui";

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);

    static UiTexts()
    {
        Runtime.ResetHooks += Tables.Clear;
    }

    /// <summary>The text of <paramref name="key"/> in the language <paramref name="code"/>, or null.</summary>
    public static string? Get(string key, string? code)
    {
        if (code == null)
        {
            return null;
        }
        return Table(code).TryGetValue(key, out var text) ? text : null;
    }

    /// <summary>One entry per known language that has a text for <paramref name="key"/>, in the languages' order.</summary>
    public static AutotranslatedRichText.Translation[] Translations(string key)
    {
        var list = new List<AutotranslatedRichText.Translation>(LanguageCodes.All.Length);
        foreach (var code in LanguageCodes.All)
        {
            var text = Get(key, code);
            if (text != null)
            {
                list.Add(new AutotranslatedRichText.Translation { Language = code, Text = text });
            }
        }
        if (list.Count == 0)
        {
            Log.Warning($"UiTexts: no language has a text for '{key}'");
        }
        return list.ToArray();
    }

    /// <summary>A game's name as the text keys spell it: "Tic-Tac-Toe" is tic_tac_toe, "SpaceInvaders" space_invaders.</summary>
    public static string GameKey(string gameName)
    {
        var sb = new System.Text.StringBuilder(gameName.Length + 4);
        for (var i = 0; i < gameName.Length; i++)
        {
            var c = gameName[i];
            if (c == '-' || c == ' ')
            {
                sb.Append('_');
                continue;
            }
            if (char.IsUpper(c) && i > 0 && char.IsLower(gameName[i - 1]))
            {
                sb.Append('_');
            }
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>The key of a game's name on menus and panels.</summary>
    public static string GameTitleKey(string gameName) => "game_" + GameKey(gameName) + "_title";

    private static Dictionary<string, string> Table(string code)
    {
        if (Tables.TryGetValue(code, out var table))
        {
            return table;
        }
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only the eight codes name a file: a code from anywhere else must not pick the path.
        if (Array.IndexOf(LanguageCodes.All, code) >= 0)
        {
            var text = Resources.LoadText(Folder + "/" + code);
            if (text == null)
            {
                Log.Warning($"UiTexts: there are no interface texts for '{code}'");
            }
            else
            {
                Parse(text, table);
            }
        }
        Tables[code] = table;
        return table;
    }

    internal static void Parse(string text, Dictionary<string, string> into)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                continue;
            }
            into[line[..tab]] = line[(tab + 1)..];
        }
    }
}
