/*
 * Turns label markup into the plain text to draw plus a list of style runs whose positions index
 * that returned text, not the source. Parse walks the source once and hands each bracketed piece
 * to TryApplyTag, which pushes or removes an entry on a stack of open tags. After each accepted
 * tag, Current folds the stack into one Style, and AddRun records the text gathered under the
 * previous style. Nothing is kept between calls: the stack lives inside Parse and the run list
 * belongs to the caller.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Base has to stay the zero value, because Parse starts from default(Style) and relies on that
/// meaning the label's own size.
/// </summary>
public enum RichSizeKind
{
    /// <summary>The label's own size.</summary>
    Base,
    /// <summary>A fraction of the label's size (<c>&lt;size=80%&gt;</c>).</summary>
    Percent,
    /// <summary>An absolute size in canvas units (<c>&lt;size=40&gt;</c>).</summary>
    Absolute,
}

/// <summary>A stretch of visible text sharing one style.</summary>
public readonly record struct RichTextRun(int Start, int Length, RichSizeKind SizeKind, float SizeValue, Color? Color, bool Bold)
{
    /// <summary>The run's font size for a label of <paramref name="baseSize"/>; absolute sizes scale by <paramref name="fitScale"/> (best fit shrinking).</summary>
    public float ResolveSize(float baseSize, float fitScale = 1f) => SizeKind switch
    {
        RichSizeKind.Percent => baseSize * SizeValue,
        RichSizeKind.Absolute => SizeValue * fitScale,
        _ => baseSize,
    };
}

/// <summary>
/// Splits label text into visible characters and style runs. Known tags: <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c> (accepted, drawn upright), <c>&lt;size=80%&gt;</c> (of the label's size),
/// <c>&lt;size=40&gt;</c> (canvas units), <c>&lt;color=red&gt;</c> (a colour name) and
/// <c>&lt;color=#ff313f&gt;</c> (#rgb, #rrggbb, #rrggbbaa), each closed by its end tag and
/// nestable. Anything else between angle brackets, and an end tag with nothing open, is shown as
/// text. Tags left open run to the end.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        None,
        Bold,
        Italic,
        Size,
        Color,
    }

    /// <summary>Parses <paramref name="source"/> into <paramref name="runs"/> (cleared first) and returns the visible text.</summary>
    public static string Parse(string source, List<RichTextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        // Without a '<' there can be no tag, so the source string itself is returned with a single
        // plain run. Empty text gives no runs at all.
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0)
            {
                runs.Add(new RichTextRun(0, source.Length, RichSizeKind.Base, 1f, null, false));
            }

            return source;
        }

        var visible = new StringBuilder(source.Length);
        // Open tags, innermost last: kind and value.
        var stack = new List<(TagKind Kind, RichSizeKind SizeKind, float Size, Color Color)>();
        // Index into the visible text where the current style began; tag characters never count.
        var runStart = 0;
        // Its Size is 0, not the 1 that Current gives, but AddRun stores 1 for every Base run, so
        // the two still compare equal there.
        var styleBefore = default(Style);
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                var nextOpen = source.IndexOf('<', i + 1);
                // Another '<' before the '>' means this one is plain text. In "a < b <b>c</b>" the
                // first '<' is shown as it is, and the scan goes on to find the real tag after it.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    // A refused tag falls through to the append below, which copies only the '<'.
                    // The rest of the tag then follows character by character, so it shows up
                    // whole.
                    if (TryApplyTag(tag, stack))
                    {
                        // The style changes here: close the run so far.
                        if (visible.Length > runStart)
                        {
                            AddRun(runs, runStart, visible.Length - runStart, styleBefore);
                        }

                        // Must come after the AddRun above, which still needs the style that
                        // applied before this tag.
                        styleBefore = Current(stack);
                        runStart = visible.Length;
                        i = close + 1;
                        continue;
                    }
                }
            }

            visible.Append(ch);
            i++;
        }

        // Text after the last accepted tag has no later tag to close it, so its run is added here.
        if (visible.Length > runStart)
        {
            AddRun(runs, runStart, visible.Length - runStart, styleBefore);
        }

        return visible.ToString();
    }

    private readonly record struct Style(RichSizeKind SizeKind, float Size, Color? Color, bool Bold);

    /// <summary>
    /// Extends the last run when the new stretch touches it and looks the same, so tags with no
    /// visible effect don't split the text. "a&lt;i&gt;b&lt;/i&gt;c" arrives as three stretches of
    /// one character and ends as a single run of length 3.
    /// </summary>
    private static void AddRun(List<RichTextRun> runs, int start, int length, Style style)
    {
        var kind = style.SizeKind;
        var size = kind == RichSizeKind.Base ? 1f : style.Size;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Start + last.Length == start && last.SizeKind == kind && last.SizeValue == size && last.Color == style.Color && last.Bold == style.Bold)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }

        runs.Add(new RichTextRun(start, length, kind, size, style.Color, style.Bold));
    }

    /// <summary>
    /// Rebuilds the style from all open tags, outermost first, so the innermost size and colour
    /// win. Sizes replace one another rather than multiply: 80% inside 50% gives 80% of the label's
    /// size, not 40%. Italic has no case because it changes nothing in a run.
    /// </summary>
    private static Style Current(List<(TagKind Kind, RichSizeKind SizeKind, float Size, Color Color)> stack)
    {
        var sizeKind = RichSizeKind.Base;
        var size = 1f;
        Color? color = null;
        var bold = false;
        for (var k = 0; k < stack.Count; k++)
        {
            var e = stack[k];
            switch (e.Kind)
            {
                case TagKind.Bold:
                    bold = true;
                    break;
                case TagKind.Size:
                    sizeKind = e.SizeKind;
                    size = e.Size;
                    break;
                case TagKind.Color:
                    color = e.Color;
                    break;
            }
        }

        return new Style(sizeKind, size, color, bold);
    }

    /// <summary>
    /// Takes the tag without its brackets. The stack changes only when the result is true; on false
    /// Parse shows the tag as text.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<(TagKind Kind, RichSizeKind SizeKind, float Size, Color Color)> stack)
    {
        tag = tag.Trim();
        if (tag.Length == 0)
        {
            return false;
        }

        if (tag[0] == '/')
        {
            var kind = KindOf(tag[1..].Trim());
            if (kind == TagKind.None)
            {
                return false;
            }

            // Searches from the innermost tag but may remove one from the middle, so crossed tags
            // work: in "<b><size=40>x</b>y" the end tag drops bold and y keeps size 40.
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind == kind)
                {
                    stack.RemoveAt(k);
                    return true;
                }
            }

            return false;
        }

        var eq = tag.IndexOf('=');
        var name = eq < 0 ? tag : tag[..eq].Trim();
        // A tag without '=' gets an empty value, which both the size and the colour parser refuse,
        // so a bare "<size>" stays visible.
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(eq + 1)..].Trim());
        var tagKind = KindOf(name);
        switch (tagKind)
        {
            case TagKind.Bold:
            case TagKind.Italic:
                if (eq >= 0)
                {
                    return false;
                }

                // Only the kind matters for these two; Current doesn't read their size or colour.
                stack.Add((tagKind, RichSizeKind.Base, 1f, default));
                return true;
            case TagKind.Size:
                if (!TryParseSize(value, out var sizeKind, out var size))
                {
                    return false;
                }

                stack.Add((TagKind.Size, sizeKind, size, default));
                return true;
            case TagKind.Color:
                if (!TryParseColor(value, out var color))
                {
                    return false;
                }

                stack.Add((TagKind.Color, RichSizeKind.Base, 1f, color));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Matches the whole name, ignoring case. An end tag carrying a value, such as
    /// "&lt;/size=40&gt;", therefore gives None and is shown as text.
    /// </summary>
    private static TagKind KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.Bold;
        }

        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.Italic;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.Size;
        }

        return name.Equals("color", StringComparison.OrdinalIgnoreCase) ? TagKind.Color : TagKind.None;
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote character from being
    /// sliced to a negative length, which would throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1];
        }

        return v;
    }

    /// <summary>
    /// Reads "80%" as Percent 0.8, and "40" or "40px" as Absolute 40. The out values mean something
    /// only when the result is true.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, out RichSizeKind kind, out float size)
    {
        kind = RichSizeKind.Absolute;
        size = 0f;
        if (value.Length == 0)
        {
            return false;
        }

        if (value[^1] == '%')
        {
            kind = RichSizeKind.Percent;
            value = value[..^1];
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        // The invariant culture makes "1.5" read the same on every machine. Zero is accepted;
        // negative numbers, NaN and infinity are refused. The finite check is needed for NaN,
        // which passes the comparison with 0.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || size < 0f || !float.IsFinite(size))
        {
            return false;
        }

        if (kind == RichSizeKind.Percent)
        {
            size /= 100f;
        }

        return true;
    }

    /// <summary>Reads a colour name (red, white, orange, ...) or a hex colour (#rgb, #rrggbb, #rrggbbaa).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        var found = NamedColor(value);
        color = found ?? default;
        return found.HasValue;
    }

    /// <summary>
    /// Lowercases the name into a stack buffer, so the lookup ignores case without allocating a
    /// string. Names over 16 characters are turned away first, since they would not fit the buffer;
    /// the longest known name has 9.
    /// </summary>
    private static Color? NamedColor(ReadOnlySpan<char> name)
    {
        Span<char> lower = stackalloc char[16];
        if (name.Length == 0 || name.Length > lower.Length)
        {
            return null;
        }

        name.ToLowerInvariant(lower);
        // Only the part just written is compared, because the buffer is longer than the name.
        return lower[..name.Length] switch
        {
            "red" => Color.Red,
            "green" => Color.FromBytes(0, 128, 0),
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.FromBytes(255, 255, 0),
            "cyan" or "aqua" => Color.FromBytes(0, 255, 255),
            "magenta" or "fuchsia" => Color.FromBytes(255, 0, 255),
            "grey" or "gray" => Color.FromBytes(128, 128, 128),
            "orange" => Color.FromBytes(255, 165, 0),
            "purple" => Color.FromBytes(128, 0, 128),
            "brown" => Color.FromBytes(165, 42, 42),
            "lime" => Color.FromBytes(0, 255, 0),
            "lightblue" => Color.FromBytes(173, 216, 230),
            "darkblue" => Color.FromBytes(0, 0, 160),
            "maroon" => Color.FromBytes(128, 0, 0),
            "navy" => Color.FromBytes(0, 0, 128),
            "olive" => Color.FromBytes(128, 128, 0),
            "silver" => Color.FromBytes(192, 192, 192),
            "teal" => Color.FromBytes(0, 128, 128),
            _ => null,
        };
    }
}
