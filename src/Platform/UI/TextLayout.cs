using System.Numerics;

namespace Engine.UI;

/// <summary>One line of laid-out text: visible characters Start..End (End exclusive), its width without trailing spaces and its largest font size.</summary>
internal struct LineSpan
{
    public int Start;
    public int End;
    public float Width;
    public float Size;
}

/// <summary>
/// Character advances of the current graphics backend, in ems, measured once per character.
/// Text is laid out in canvas units: an advance times the font size.
/// </summary>
internal sealed class TextMetrics
{
    // Room for the printable ASCII measured up front and the other characters a game shows:
    // a number first drawn in the middle of a fight must not measure or grow anything.
    private readonly Dictionary<char, float> advances = new(512);
    private Rendering.IGraphicsBackend? measuredWith;
    private float lineHeightEm = -1f;

    public float LineHeightEm
    {
        get
        {
            Check();
            if (lineHeightEm < 0f)
            {
                var g = EngineRuntime.Current.Graphics;
                var h = g is null ? 100f : g.MeasureText("A", 100f).Y;
                lineHeightEm = h > 0f ? h / 100f : 1f;
            }

            return lineHeightEm;
        }
    }

    /// <summary>Advance in ems of the character at <paramref name="i"/> (a surrogate pair counts at its first half).</summary>
    public float AdvanceEm(string text, int i)
    {
        Check();
        var c = text[i];
        if (char.IsLowSurrogate(c))
        {
            return 0f;
        }

        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < text.Length)
            {
                var g = EngineRuntime.Current.Graphics;
                return g is null ? 1f : g.MeasureText(text.AsSpan(i, 2), 100f).X / 100f;
            }

            return 0f;
        }

        if (!advances.TryGetValue(c, out var em))
        {
            var g = EngineRuntime.Current.Graphics;
            if (g is null)
            {
                em = c >= 0x2E80 ? 1f : 0.5f;
            }
            else
            {
                Span<char> one = [c];
                em = g.MeasureText(one, 100f).X / 100f;
            }

            advances[c] = em;
        }

        return em;
    }

    private void Check()
    {
        var g = EngineRuntime.Current.Graphics;
        if (!ReferenceEquals(g, measuredWith))
        {
            measuredWith = g;
            advances.Clear();
            lineHeightEm = -1f;
            Span<char> one = [' '];
            for (var c = ' '; c <= '~'; c++)
            {
                one[0] = c;
                advances[c] = g is null ? 0.5f : g.MeasureText(one, 100f).X / 100f;
            }
        }
    }
}

/// <summary>Line breaking for labels: at spaces, between CJK characters (not before closing punctuation) and at new lines.</summary>
internal static class TextLayout
{
    public static bool IsWide(char c) => c >= 0x2E80 && !(c >= 0xFF61 && c <= 0xFFDC);

    /// <summary>Characters a line must not start with.</summary>
    public static bool IsNoStart(char c) => c switch
    {
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '》' or '」' or '』' or '】' or '”' or '’' or '…' or '～' or '%' or '％' => true,
        ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' => true,
        _ => false,
    };

    /// <summary>Characters a line must not end with.</summary>
    public static bool IsNoEnd(char c) => c is '（' or '《' or '「' or '『' or '【' or '“' or '‘' or '(' or '[' or '{';

    public static bool CanBreakBefore(string text, int j)
    {
        var prev = text[j - 1];
        var cur = text[j];
        if (cur == ' ')
        {
            return false;
        }

        if (prev == ' ')
        {
            return true;
        }

        if (IsNoStart(cur) || IsNoEnd(prev))
        {
            return false;
        }

        return IsWide(prev) || IsWide(cur);
    }

    /// <summary>Breaks the visible text into lines no wider than <paramref name="wrapWidth"/> (infinity: only at new lines).</summary>
    public static void BreakLines(string text, float[] advEm, int[] runOf, List<RichTextRun> runs, float baseSize, float fitScale, float wrapWidth, List<LineSpan> lines)
    {
        lines.Clear();
        var n = text.Length;
        if (n == 0)
        {
            return;
        }

        var lineStart = 0;
        var width = 0f;
        var i = 0;
        while (i < n)
        {
            var c = text[i];
            if (c == '\n')
            {
                Emit(text, advEm, runOf, runs, baseSize, fitScale, lineStart, i, i, lines);
                i++;
                lineStart = i;
                width = 0f;
                continue;
            }

            var a = advEm[i] * SizeAt(runOf, runs, i, baseSize, fitScale);
            if (width + a > wrapWidth + 1e-3f && i > lineStart && c != ' ')
            {
                var j = -1;
                for (var k = i; k > lineStart; k--)
                {
                    if (CanBreakBefore(text, k))
                    {
                        j = k;
                        break;
                    }
                }

                if (j < 0)
                {
                    j = i;
                }

                Emit(text, advEm, runOf, runs, baseSize, fitScale, lineStart, j, j, lines);
                lineStart = j;
                while (lineStart < n && text[lineStart] == ' ')
                {
                    lineStart++;
                }

                i = lineStart;
                width = 0f;
                continue;
            }

            width += a;
            i++;
        }

        if (lineStart < n || text[n - 1] == '\n')
        {
            Emit(text, advEm, runOf, runs, baseSize, fitScale, lineStart, n, Math.Max(lineStart, n - 1), lines);
        }
    }

    /// <summary>Width of the widest line and height of the block.</summary>
    public static Vector2 BlockSize(List<LineSpan> lines, float lineHeightEm, float lineSpacing)
    {
        var width = 0f;
        var height = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            width = MathF.Max(width, l.Width);
            var h = l.Size * lineHeightEm;
            height += i < lines.Count - 1 ? h * lineSpacing : h;
        }

        return new Vector2(width, height);
    }

    public static float SizeAt(int[] runOf, List<RichTextRun> runs, int i, float baseSize, float fitScale)
    {
        var r = runOf[i];
        return r < 0 || r >= runs.Count ? baseSize : runs[r].ResolveSize(baseSize, fitScale);
    }

    private static void Emit(string text, float[] advEm, int[] runOf, List<RichTextRun> runs, float baseSize, float fitScale, int start, int end, int sizeProbe, List<LineSpan> lines)
    {
        var trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ')
        {
            trimmed--;
        }

        var width = 0f;
        var size = 0f;
        for (var k = start; k < trimmed; k++)
        {
            var s = SizeAt(runOf, runs, k, baseSize, fitScale);
            width += advEm[k] * s;
            size = MathF.Max(size, s);
        }

        if (size <= 0f)
        {
            size = sizeProbe < text.Length ? SizeAt(runOf, runs, sizeProbe, baseSize, fitScale) : baseSize;
        }

        lines.Add(new LineSpan { Start = start, End = trimmed, Width = width, Size = size });
    }
}
