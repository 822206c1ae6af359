using System.Globalization;

namespace Skylorn.Engine;

/// <summary>One character to lay out, with the style the tags around it gave it.</summary>
public struct StyledChar
{
    public int code;

    /// <summary>Only meaningful when <see cref="hasColor"/>; otherwise the label's colour applies.</summary>
    public Color color;

    public bool hasColor;
    public bool bold;
    public bool italic;

    /// <summary>Size in reference pixels, before any shrinking to fit.</summary>
    public float size;
}

/// <summary>
/// The small markup labels understand: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt;,
/// &lt;color=red&gt;, &lt;size=40&gt; and &lt;size=150%&gt;, nested and closed by &lt;/b&gt;, &lt;/color&gt; and
/// so on. Anything that is not a well-formed known tag, or closes a tag that is not open, stays in the
/// text as written: texts come from translators, and a stray '&lt;' must show rather than throw.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 16;

    private static readonly (string name, Color color)[] Named =
    {
        ("black", new Color(0, 0, 0)),
        ("white", new Color(1, 1, 1)),
        ("red", new Color(1, 0, 0)),
        ("green", new Color(0, 0.502f, 0)),
        ("lime", new Color(0, 1, 0)),
        ("blue", new Color(0, 0, 1)),
        ("yellow", new Color(1, 1, 0)),
        ("orange", new Color(1, 0.647f, 0)),
        ("purple", new Color(0.502f, 0, 0.502f)),
        ("cyan", new Color(0, 1, 1)),
        ("aqua", new Color(0, 1, 1)),
        ("magenta", new Color(1, 0, 1)),
        ("fuchsia", new Color(1, 0, 1)),
        ("pink", new Color(1, 0.753f, 0.796f)),
        ("brown", new Color(0.647f, 0.165f, 0.165f)),
        ("grey", new Color(0.502f, 0.502f, 0.502f)),
        ("gray", new Color(0.502f, 0.502f, 0.502f)),
        ("silver", new Color(0.753f, 0.753f, 0.753f)),
        ("navy", new Color(0, 0, 0.502f)),
        ("darkblue", new Color(0, 0, 0.545f)),
        ("lightblue", new Color(0.678f, 0.847f, 0.902f)),
        ("teal", new Color(0, 0.502f, 0.502f)),
        ("olive", new Color(0.502f, 0.502f, 0)),
        ("maroon", new Color(0.502f, 0, 0)),
    };

    /// <summary>Looks a colour up by name (case-insensitive) or parses #rgb, #rrggbb, #rrggbbaa.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }
        foreach (var (n, c) in Named)
        {
            if (value.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = Color.White;
        return false;
    }

    /// <summary>
    /// Turns text into styled characters in <paramref name="output"/> (grown when too small, otherwise
    /// reused) and returns how many there are. With <paramref name="rich"/> false every character is literal.
    /// </summary>
    public static int Parse(ReadOnlySpan<char> text, bool rich, float baseSize, ref StyledChar[] output)
    {
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        var colorDepth = 0;
        var sizeDepth = 0;
        var boldDepth = 0;
        var italicDepth = 0;
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var end = text[(i + 1)..].IndexOfAny('<', '>');
                if (end >= 0 && text[i + 1 + end] == '>')
                {
                    var tag = text.Slice(i + 1, end);
                    var currentSize = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
                    if (ApplyTag(tag, currentSize, colors, ref colorDepth, sizes, ref sizeDepth, ref boldDepth, ref italicDepth))
                    {
                        i += end + 2;
                        continue;
                    }
                }
            }
            int code = c;
            var width = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                code = char.ConvertToUtf32(c, text[i + 1]);
                width = 2;
            }
            i += width;
            if (code == '\r')
            {
                continue;
            }
            if (count == output.Length)
            {
                Array.Resize(ref output, Math.Max(16, output.Length * 2));
            }
            ref var s = ref output[count++];
            s.code = code;
            s.hasColor = colorDepth > 0;
            s.color = colorDepth > 0 ? colors[colorDepth - 1] : Color.White;
            s.bold = boldDepth > 0;
            s.italic = italicDepth > 0;
            s.size = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
        }
        return count;
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, float currentSize, Span<Color> colors, ref int colorDepth, Span<float> sizes, ref int sizeDepth, ref int boldDepth, ref int italicDepth)
    {
        // No spaces inside a tag's name: "a < b > c" in a sum is text, not bold.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1]))
        {
            return false;
        }
        if (tag[0] == '/')
        {
            var closing = tag[1..];
            if (closing.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                return Pop(ref boldDepth);
            }
            if (closing.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                return Pop(ref italicDepth);
            }
            if (closing.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                return Pop(ref colorDepth);
            }
            if (closing.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                return Pop(ref sizeDepth);
            }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italicDepth++;
            return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }
        var name = tag[..eq];
        var value = Unquote(tag[(eq + 1)..]);
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth == MaxDepth || !TryParseColor(value, out var col))
            {
                return false;
            }
            colors[colorDepth++] = col;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeDepth == MaxDepth || !TryParseSize(value, currentSize, out var size))
            {
                return false;
            }
            sizes[sizeDepth++] = size;
            return true;
        }
        return false;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float current, out float size)
    {
        var percent = value.Length > 0 && value[^1] == '%';
        if (percent)
        {
            value = value[..^1];
        }
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0 || v > 1000)
        {
            size = 0;
            return false;
        }
        size = percent ? current * v / 100f : v;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1].Trim();
        }
        return v;
    }

    private static bool Pop(ref int depth)
    {
        if (depth == 0)
        {
            return false;
        }
        depth--;
        return true;
    }
}
