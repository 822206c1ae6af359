/*
 * Checks RichText.Parse by turning its output into a short readable string. Describe parses the
 * input, groups neighbouring characters that have the same style and writes each group with its
 * style in front, so a test only compares two strings. Styles appear in a fixed order, on which
 * the expected strings depend: bold, italic, colour, then size when it differs from the base.
 */
using System.Globalization;
using System.Text;

namespace Skylorn.Engine.Tests.Ui;

public class RichTextTests
{
    /// <summary>Groups of equally styled characters: "text" when unstyled, "style:text" otherwise, joined by '|'.</summary>
    private static string Describe(string input, bool rich = true, float baseSize = 20)
    {
        // Too small for the longer inputs, so Parse has to swap in a bigger array through ref.
        // Only the first n entries belong to the result.
        var buf = new StyledChar[4];
        var n = RichText.Parse(input, rich, baseSize, ref buf);
        var sb = new StringBuilder();
        string? current = null;
        for (var i = 0; i < n; i++)
        {
            var s = buf[i];
            var style = new List<string>();
            if (s.bold)
            {
                style.Add("b");
            }
            if (s.italic)
            {
                style.Add("i");
            }
            if (s.hasColor)
            {
                style.Add("#" + Hex(s.color.r) + Hex(s.color.g) + Hex(s.color.b) + Hex(s.color.a));
            }
            if (s.size != baseSize)
            {
                style.Add("s" + s.size.ToString(CultureInfo.InvariantCulture));
            }
            var key = string.Join(",", style);
            // null marks the start, so an unstyled first group, whose key is empty, still counts
            // as a change but gets no separator.
            if (key != current)
            {
                if (current != null)
                {
                    sb.Append('|');
                }
                if (key.Length > 0)
                {
                    sb.Append(key).Append(':');
                }
                current = key;
            }
            sb.Append(char.ConvertFromUtf32(s.code));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Rounding matters: 0x80 is stored as 128 / 255, and cutting off the fraction could turn it
    /// into 7f.
    /// </summary>
    private static string Hex(float v) => ((int)MathF.Round(v * 255)).ToString("x2", CultureInfo.InvariantCulture);

    /// <summary>
    /// A closing tag ends only its own kind, so closing bold leaves an open colour running, and
    /// closing an inner colour returns to the outer one. Percent sizes use the base: 150% of 20 is
    /// s30.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b</b>c", "a|b:b|c")]
    [InlineData("<B>x</B>", "b:x")]
    [InlineData("<i>x</i>y", "i:x|y")]
    [InlineData("<color=#ff0000>red</color>", "#ff0000ff:red")]
    [InlineData("<color=#00ff0080>x</color>", "#00ff0080:x")]
    [InlineData("<color=red>x</color>y", "#ff0000ff:x|y")]
    [InlineData("<color=\"#00ff00\">g</color>", "#00ff00ff:g")]
    [InlineData("<size=40>big</size>n", "s40:big|n")]
    [InlineData("<size=150%>m</size>", "s30:m")]
    [InlineData("<b>a<color=blue>b<size=10>c</size>d</color>e</b>", "b:a|b,#0000ffff:b|b,#0000ffff,s10:c|b,#0000ffff:d|b:e")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "#ff0000ff:a|#0000ffff:b|#ff0000ff:c")]
    [InlineData("<b><color=red>x</b>y</color>", "b,#ff0000ff:x|#ff0000ff:y")]
    [InlineData("<b>never closed", "b:never closed")]
    [InlineData("line\r\nnext", "line\nnext")]
    public void Well_formed_tags_style_the_text_between_them(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    /// <summary>
    /// The output equals the input only if no style was applied, since a style would add a prefix.
    /// 1e9 and NaN are valid to a float parser, so parsing the number is not enough to accept a
    /// size.
    /// </summary>
    [Theory]
    [InlineData("a < b > c")]
    [InlineData("3 < 5")]
    [InlineData("< b >x")]
    [InlineData("<b >x")]
    [InlineData("x<b")]
    [InlineData("</b>x")]
    [InlineData("<>")]
    [InlineData("<unknown>x</unknown>")]
    [InlineData("<color=nope>x</color>")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<size=1e9>x")]
    [InlineData("<size=NaN>x")]
    public void Malformed_tags_are_shown_as_written(string input) =>
        Assert.Equal(input, Describe(input));

    [Theory]
    [InlineData("<<b>x</b>", "<|b:x")]
    [InlineData("<b>x</b></b>", "b:x|</b>")]
    [InlineData("<color=red>a</color></color>", "#ff0000ff:a|</color>")]
    public void A_malformed_tag_beside_good_ones_shows_alone(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    [Fact]
    public void With_rich_text_off_tags_are_plain_characters() =>
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", rich: false));

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_character()
    {
        // The emoji takes two UTF-16 units in the string but a single entry here; the exclamation
        // mark is the second entry and forces the buffer to grow.
        var buf = new StyledChar[1];
        Assert.Equal(2, RichText.Parse("\U0001F600!", true, 20, ref buf));
        Assert.Equal(0x1F600, buf[0].code);
    }

    [Fact]
    public void Deep_nesting_past_the_limit_does_not_throw()
    {
        var s = string.Concat(Enumerable.Repeat("<color=red>", 40)) + "x" + string.Concat(Enumerable.Repeat("</color>", 40));
        var d = Describe(s);
        // Only the survival of x is checked, not how tags past the limit are shown.
        Assert.Contains("x", d);
    }
}
