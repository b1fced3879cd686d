/*
 * Checks UI text from markup to drawn output. RichText.Parse and RichTextRun are tested directly,
 * with Describe turning style runs into a compact string that fits in InlineData. The label tests
 * build a TextLabel on a UIFixture canvas inside a HeadlessHost, then read its lines, fitted size
 * and preferred height, or run a frame and inspect the overlay's text items. The expected numbers
 * rest on the headless glyph widths and the 1080 x 1920 window, so changing either moves them.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Platform.Tests.UI.UIFixture;

namespace Platform.Tests.UI;

public class TextTests
{
    /// <summary>Runs as "start+length", then @size (absolute or %), a colour and ! for bold.</summary>
    private static string Describe(List<RichTextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0)
            {
                sb.Append(' ');
            }

            sb.Append(CultureInfo.InvariantCulture, $"{r.Start}+{r.Length}");
            if (r.SizeKind == RichSizeKind.Percent)
            {
                sb.Append(CultureInfo.InvariantCulture, $"@{r.SizeValue * 100f:0}%");
            }
            else if (r.SizeKind == RichSizeKind.Absolute)
            {
                sb.Append(CultureInfo.InvariantCulture, $"@{r.SizeValue:0}");
            }

            if (r.Color is { } c)
            {
                // Rounding guards against float error: a channel parsed from 0x31 may come back
                // just under 49, and a bare cast would then print 30.
                sb.Append(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}");
            }

            if (r.Bold)
            {
                sb.Append('!');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Run positions count characters of the visible text, after tags are removed. An unclosed tag
    /// styles through to the end, and nested styles add up. A tag that is unknown, unopened or has
    /// a bad value stays as text, so &lt;foo&gt;bar&lt;/foo&gt; is one run of 14 characters.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "0+5")]
    [InlineData("a<size=80%>b</size>c", "abc", "0+1 1+1@80% 2+1")]
    [InlineData("<size=40>x</size>y", "xy", "0+1@40 1+1")]
    [InlineData("<color=red>r</color>", "r", "0+1#ff0000")]
    [InlineData("<color=#ff313f>h</color>", "h", "0+1#ff313f")]
    [InlineData("<color=\"white\">w", "w", "0+1#ffffff")]
    [InlineData("<b>B</b>b", "Bb", "0+1! 1+1")]
    [InlineData("<color=white><b>x</b>y</color>z", "xyz", "0+1#ffffff! 1+1#ffffff 2+1")]
    [InlineData("<size=50%><color=yellow>ab</color></size>", "ab", "0+2@50%#ffff00")]
    [InlineData("3<size=70%>/10</size>", "3/10", "0+1 1+3@70%")]
    [InlineData("最佳成绩:7 波<size=30%> <color=white>新记录!</color></size>", "最佳成绩:7 波 新记录!", "0+8 8+1@30% 9+4@30%#ffffff")]
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>", "0+14")]
    [InlineData("a</b>", "a</b>", "0+5")]
    [InlineData("<size=big>x", "<size=big>x", "0+11")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x", "0+17")]
    [InlineData("1 < 2 <b>x", "1 < 2 x", "0+6 6+1!")]
    public void Rich_text_parses_into_visible_text_and_style_runs(string source, string visible, string runs)
    {
        var list = new List<RichTextRun>();
        Assert.Equal(visible, RichText.Parse(source, list));
        Assert.Equal(runs, Describe(list));
    }

    [Fact]
    public void Run_sizes_resolve_against_the_label_size_and_best_fit()
    {
        var percent = new RichTextRun(0, 1, RichSizeKind.Percent, 0.75f, null, false);
        var absolute = new RichTextRun(0, 1, RichSizeKind.Absolute, 40f, null, false);
        // A percentage follows the label size: 0.75 of 40 is 30. An absolute 40 ignores a label
        // size of 80, but the best-fit scale still applies, so 0.5 gives 20.
        Assert.Equal(30f, percent.ResolveSize(40f));
        Assert.Equal(40f, absolute.ResolveSize(80f));
        Assert.Equal(20f, absolute.ResolveSize(40f, fitScale: 0.5f));
    }

    private static TextLabel Label(RectTransform parent, string text, float width, float height = 400f, float size = 40f)
    {
        var rt = Rect(parent, "label", Vector2.Zero, new Vector2(width, height));
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    // Headless metrics: CJK characters are one em wide, others half an em; at size 40 a Latin letter is 20 units.
    [Theory]
    [InlineData("abcd efgh ijkl", 200f, HorizontalWrapMode.Wrap, new[] { "abcd efgh", "ijkl" })]
    [InlineData("abcdefghijklmn", 200f, HorizontalWrapMode.Wrap, new[] { "abcdefghij", "klmn" })]
    [InlineData("区域已清除了啊", 200f, HorizontalWrapMode.Wrap, new[] { "区域已清除", "了啊" })]
    [InlineData("区域已清除，好", 200f, HorizontalWrapMode.Wrap, new[] { "区域已清", "除，好" })]
    [InlineData("到来中 wave 3", 200f, HorizontalWrapMode.Wrap, new[] { "到来中", "wave 3" })]
    [InlineData("ab\n\ncd", 200f, HorizontalWrapMode.Wrap, new[] { "ab", "", "cd" })]
    [InlineData("abcd efgh ijkl", 200f, HorizontalWrapMode.Overflow, new[] { "abcd efgh ijkl" })]
    [InlineData("<size=50%>aaaaaaaa</size>bbbbbbbb", 200f, HorizontalWrapMode.Wrap, new[] { "aaaaaaaabbbbbb", "bb" })]
    public void Labels_wrap_at_spaces_and_between_cjk_characters(string text, float width, HorizontalWrapMode wrap, string[] lines)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Label(canvas.RectTransform, text, width);
        label.horizontalOverflow = wrap;

        // No frame has run since the label was made, so these reads need layout on demand. A line
        // may fill the width exactly: eight letters of 10 units and six of 20 make 200, and two
        // letters wrap. A line may not start with the full-width comma, so 除 moves down with it.
        Assert.Equal(lines.Length, label.LineCount);
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Equal(lines[i], label.GetLine(i));
        }
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_truncation_drops_lines()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var fit = Label(canvas.RectTransform, "abcdefghij", 200f, 60f);
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;
        fit.bestFit = true;
        fit.minFontSize = 10;
        fit.maxFontSize = 80;
        // Ten letters of half an em are five times the font size wide, so 200 units allow 40. The
        // height of 60 would allow more, so width limits the fit even in Overflow mode.
        Assert.Equal(40f, fit.FittedFontSize);

        var cut = Label(canvas.RectTransform, "a\nb\nc\nd", 200f, 100f);
        cut.verticalOverflow = VerticalWrapMode.Truncate;
        // Lines are 40 high: two take 80 of the 100 units and a third would need 120. The
        // preferred height still counts all four lines, 160, whatever truncation drops.
        Assert.Equal(2, cut.LineCount);
        Assert.Equal(160f, cut.GetPreferredHeight(200f));
    }

    [Fact]
    public void Labels_draw_aligned_pieces_with_run_colours_sizes_and_effects()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Label(canvas.RectTransform, "ab<size=50%><color=red>cd</color></size>", 200f, 100f);
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.Yellow;
        host.RunFrames(1);

        var texts = Overlay(host).FindAll(d => d.Kind == Draw2DKind.Text);
        Assert.Equal(2, texts.Count);
        // "ab" 40 wide at size 40, "cd" 20 wide at size 20: the 60-wide line is centred in 200, the 40-high block in 100.
        Assert.Equal("ab", texts[0].Text);
        // The label's top left corner is at 540 - 100 = 440 and 960 - 50 = 910; centring then adds
        // 70 and 30.
        Assert.Equal(440f + 70f, texts[0].Rect.X, 2);
        Assert.Equal(910f + 30f, texts[0].Rect.Y, 2);
        Assert.Equal(40f, texts[0].Param);
        Assert.Equal(Color.Yellow, texts[0].Color);
        Assert.Equal("cd", texts[1].Text);
        Assert.Equal(440f + 110f, texts[1].Rect.X, 2);
        Assert.Equal(20f, texts[1].Param);
        Assert.Equal(Color.Red, texts[1].Color);
        // The smaller piece sits on the same baseline.
        Assert.True(texts[1].Rect.Y > texts[0].Rect.Y);

        label.outline = true;
        label.shadow = true;
        host.RunFrames(1);
        // With both effects on, each of the two pieces is drawn ten times, giving 20 text items.
        Assert.Equal(2 * (1 + 8 + 1), Overlay(host).FindAll(d => d.Kind == Draw2DKind.Text).Count);

        // A window at half size draws the same text at half the pixel size.
        host.Graphics.ScreenWidth = 540;
        host.Graphics.ScreenHeight = 960;
        label.outline = false;
        label.shadow = false;
        host.RunFrames(1);
        Assert.Equal(20f, Overlay(host).Find(d => d.Kind == Draw2DKind.Text).Param, 3);
    }
}
