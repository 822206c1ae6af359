/*
 * Reads the text tables, clip folders and names.md from the checkout's assets folder and checks
 * them against one another. KeysOf validates one table and returns its keys in file order, and
 * FirstDifference compares that list with the one for the first language code. The clip and guide
 * tests take their names from the English narration table instead. Mismatches are gathered before
 * the assertion, so one failing run can show several at once.
 */
using System.Text.RegularExpressions;

namespace Skylorn.Game.Tests.LookAndSound;

/// <summary>
/// The shipped narration and interface tables and the voiced clips agree: a name missing in one
/// language is a line the child never hears, a key missing is a label left untranslated.
/// </summary>
public class ShippedTablesTests
{
    /// <summary>
    /// The two patterns differ on purpose: narration names may hold capitals and hyphens, interface
    /// keys only lowercase letters, digits and underscores, starting with a letter or digit.
    /// </summary>
    [Theory]
    [InlineData("text/narrations", "^[A-Za-z0-9][A-Za-z0-9_-]*$")]
    [InlineData("text/ui", "^[a-z0-9][a-z0-9_]*$")]
    public void Every_table_has_the_same_keys_in_the_same_order_and_a_text_for_each(string folder, string keyPattern)
    {
        var problems = new List<string>();
        var first = KeysOf(folder, ShippedAssets.Codes[0], keyPattern, problems);
        // Without this, an empty reference table would match other empty tables and the comparison
        // would prove nothing.
        Assert.NotEmpty(first);
        foreach (var code in ShippedAssets.Codes.Skip(1))
        {
            var keys = KeysOf(folder, code, keyPattern, problems);
            var at = FirstDifference(first, keys);
            // Only the first difference is reported, because one missing key shifts all that
            // follow. With a, b, c against a, b the index is 2, so the message says key 3 is
            // '(end)' where the reference has 'c'.
            if (at >= 0)
            {
                problems.Add($"{folder}/{code}.tsv: key {at + 1} is '{(at < keys.Count ? keys[at] : "(end)")}', '{(at < first.Count ? first[at] : "(end)")}' in {ShippedAssets.Codes[0]}.tsv");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_narration_name_has_one_clip_in_each_of_the_eight_folders_and_nothing_else()
    {
        var names = ShippedAssets.ReadTable(Path.Combine(ShippedAssets.Root, "text/narrations/en.tsv")).Select(r => r.key).ToHashSet();
        Assert.True(names.Count > 100, $"only {names.Count} narration names");
        var problems = new List<string>();
        foreach (var code in ShippedAssets.Codes)
        {
            var dir = Path.Combine(ShippedAssets.Root, "Narrations", code);
            // A missing folder becomes an empty set, so each name is reported below instead of
            // GetFiles throwing.
            var files = Directory.Exists(dir) ? Directory.GetFiles(dir).Select(Path.GetFileName).ToHashSet() : new HashSet<string?>();
            foreach (var name in names)
            {
                var file = Path.Combine(dir, name + ".ogg");
                // A clip under 200 bytes counts as missing, so an empty placeholder does not pass.
                if (!File.Exists(file) || new FileInfo(file).Length < 200)
                {
                    problems.Add($"{code}: no clip for '{name}'");
                }
            }
            // The suffix test must come before the slice: it guarantees the four characters that
            // f[..^4] removes.
            foreach (var extra in files.Where(f => f == null || !f.EndsWith(".ogg", StringComparison.Ordinal) || !names.Contains(f[..^4])))
            {
                problems.Add($"{code}: '{extra}' is not a narration of the table");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_name_the_narration_guide_promises_is_voiced()
    {
        var voiced = ShippedAssets.ReadTable(Path.Combine(ShippedAssets.Root, "text/narrations/en.tsv")).Select(r => r.key).ToHashSet();
        var promised = new HashSet<string>();
        foreach (var line in File.ReadLines(Path.Combine(ShippedAssets.Root, "text/narrations/names.md")))
        {
            if (!line.StartsWith("| `", StringComparison.Ordinal))
            {
                continue;
            }
            // The line starts with a bar, so element 0 of the split is empty and element 1 is the
            // first cell.
            var cell = line.Split('|')[1];
            // "`a_0` … `a_13`" stands for every index between, written as wide as the first ("quiz_q01").
            var range = Regex.Match(cell, @"`([A-Za-z0-9_-]*?)(\d+)` … `\1(\d+)`");
            if (range.Success)
            {
                // For `quiz_q01` … `quiz_q12` the prefix is "quiz_q" and the width 2, giving
                // quiz_q01 up to quiz_q12. PadLeft never shortens, so a_0 … a_13 with width 1
                // still ends in a_13.
                var width = range.Groups[2].Value.Length;
                for (var i = int.Parse(range.Groups[2].Value); i <= int.Parse(range.Groups[3].Value); i++)
                {
                    promised.Add(range.Groups[1].Value + i.ToString().PadLeft(width, '0'));
                }
                // A cell with a range adds that range only; other names in the same cell are not
                // read.
                continue;
            }
            foreach (Match m in Regex.Matches(cell, "`([^`]+)`"))
            {
                promised.Add(m.Groups[1].Value);
            }
        }

        Assert.True(promised.Count > 100, $"only {promised.Count} names read from names.md");
        // The comparison runs both ways: first names promised but absent from the table, then
        // table names the guide leaves out.
        Assert.Empty(promised.Except(voiced).Order());
        Assert.Empty(voiced.Except(promised).Order());
    }

    [Fact]
    public void Every_spoken_line_fits_in_one_breath_of_twenty_words()
    {
        // Twenty words pass and twenty-one fail. A row without a tab counts as zero words here;
        // KeysOf is what reports it.
        var tooLong = ShippedAssets.Codes
            .SelectMany(code => ShippedAssets.ReadTable(Path.Combine(ShippedAssets.Root, "text/narrations", code + ".tsv"))
                .Select(r => (code, r.key, words: Words(r.text ?? ""))))
            .Where(r => r.words > 20)
            .Select(r => $"{r.code}/{r.key}: {r.words} words");
        Assert.Empty(tooLong);
    }

    // A word is anything but punctuation: French puts a space before "!", Spanish opens with "¡".
    private static int Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(w => w.Any(char.IsLetterOrDigit));

    [Fact]
    public void Each_language_names_itself_the_same_way_in_every_table()
    {
        // Rows without a text are dropped, and a repeated key makes ToDictionary throw, which
        // fails the test before any name is compared.
        var tables = ShippedAssets.Codes.ToDictionary(c => c, c => ShippedAssets.ReadTable(Path.Combine(ShippedAssets.Root, "text/ui", c + ".tsv"))
            .Where(r => r.text != null).ToDictionary(r => r.key, r => r.text!));
        foreach (var code in ShippedAssets.Codes)
        {
            // The language's own table sets the expected name: lang_fr in fr.tsv must read the
            // same in all the others.
            var name = tables[code]["lang_" + code];
            Assert.All(ShippedAssets.Codes, other => Assert.Equal(name, tables[other]["lang_" + code]));
        }
        Assert.Matches("\\p{IsCyrillic}", tables["ru"]["finish_win"]);
    }

    /// <summary>
    /// Adds faults to the caller's list and still returns malformed or repeated keys, so positions
    /// stay in step with the file's rows when two tables are compared.
    /// </summary>
    private static List<string> KeysOf(string folder, string code, string keyPattern, List<string> problems)
    {
        var path = Path.Combine(ShippedAssets.Root, folder, code + ".tsv");
        if (!File.Exists(path))
        {
            problems.Add($"{folder}/{code}.tsv is missing");
            return new List<string>();
        }
        var keys = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (line, key, text) in ShippedAssets.ReadTable(path))
        {
            var where = $"{folder}/{code}.tsv:{line}";
            // ReadTable splits at the first tab only, so a second one is still inside the text.
            if (text == null || text.Contains('\t'))
            {
                problems.Add($"{where}: expected key<TAB>text");
            }
            else if (string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{where}: no text for '{key}'");
            }
            // ReadTable splits on line feeds alone, so a file saved with Windows line endings
            // keeps a carriage return on its rows.
            if (key.Contains('\r') || (text?.Contains('\r') ?? false))
            {
                problems.Add($"{where}: carriage return");
            }
            if (!Regex.IsMatch(key, keyPattern))
            {
                problems.Add($"{where}: bad key '{key}'");
            }
            if (!seen.Add(key))
            {
                problems.Add($"{where}: '{key}' again");
            }
            keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// Returns the zero-based index of the first mismatch, or -1 when the lists are equal. Running
    /// to the longer length makes a list that merely begins like the other differ where it ends.
    /// </summary>
    private static int FirstDifference(List<string> a, List<string> b)
    {
        for (var i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            if (i >= a.Count || i >= b.Count || a[i] != b[i])
            {
                return i;
            }
        }
        return -1;
    }
}
