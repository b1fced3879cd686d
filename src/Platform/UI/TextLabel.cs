/*
 * Turns a tagged string into positioned pieces of text and draws them, caching the result of each
 * stage. EnsureParsed strips the tags and fills visible, runs, advEm and runOf; Layout breaks that
 * text into lines, and BuildPieces cuts the lines into stretches of one style. Populate calls
 * Layout, which calls EnsureParsed, so the public fields may be set in any order and take effect
 * at the next read or draw. The preferred sizes bypass Layout and measure into a separate list,
 * which leaves the drawn lines untouched.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The order matters: Populate takes the column from the value modulo 3 and the row from the value
/// divided by 3.
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the rectangle's width.</summary>
    Wrap,
    /// <summary>Lines break only at new lines and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are dropped (the first line always shows).</summary>
    Truncate,
    /// <summary>All lines show, past the rectangle if need be.</summary>
    Overflow,
}

/// <summary>
/// A text label drawn in the game's font, with rich-text tags (see <see cref="RichText"/>),
/// nine alignments, wrapping inside the rectangle, line spacing, best fit between a minimum and
/// a maximum size, and an optional outline and drop shadow. Sizes are canvas units per em.
/// The text is parsed again only when it changes and laid out again only when the text, the
/// size or the rectangle changes, so an unchanged label costs no allocation per frame.
/// Labels do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Graphic
{
    /// <summary>
    /// Share of a line's height taken to lie above the baseline; BuildPieces uses it to set runs of
    /// different sizes on a common baseline.
    /// </summary>
    private const float Ascent = 0.8f;

    public string text = "";
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;
    public bool richText = true;
    public bool bold;
    /// <summary>Chooses the largest size in <see cref="minFontSize"/>..<see cref="maxFontSize"/> at which the text fits the rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    public float maxFontSize = 80f;
    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Outline thickness, canvas units.</summary>
    public float outlineWidth = 2f;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shadow offset, canvas units, Y up.</summary>
    public Vector2 shadowOffset = new(2f, -3f);

    // Room for a short label from the start: pooled labels (damage numbers) are first laid out in
    // the middle of a fight, and growing these there would be the only allocation of the frame.
    private const int ShortText = 8;

    private readonly List<RichTextRun> runs = new(2);
    private readonly List<LineSpan> lines = new(2);
    /// <summary>
    /// Scratch lines for the preferred sizes and the best-fit trials, kept apart from lines because
    /// pieces refer to those by index.
    /// </summary>
    private readonly List<LineSpan> measureLines = new(2);
    private readonly List<Piece> pieces = new(4);
    /// <summary>
    /// Holds the previous pieces only while BuildPieces runs, so that their strings can be used
    /// again.
    /// </summary>
    private readonly List<Piece> oldPieces = new(4);
    /// <summary>
    /// Null until the first parse, which makes even an empty label go through parsing once.
    /// </summary>
    private string? parsedSource;
    private bool parsedRich;
    private string visible = "";
    /// <summary>
    /// Advance in ems of each visible character, with runOf giving its run index. Both arrays may
    /// be longer than the text, so loop to visible.Length and not to the array's length.
    /// </summary>
    private float[] advEm = new float[ShortText];
    private int[] runOf = new int[ShortText];
    /// <summary>
    /// Goes up with each real parse. The caches compare this number instead of the text.
    /// </summary>
    private int parseVersion;
    private LayoutKey layoutKey;
    private bool hasLayout;
    private Vector2 blockSize;
    private float fittedSize;
    /// <summary>
    /// Version -1 matches no parse, so the first read measures.
    /// </summary>
    private (int Version, float Size, float Spacing, float Width) prefWidthKey = (-1, 0f, 0f, 0f);
    private (int Version, float Size, float Spacing, float Width, float Height) prefHeightKey = (-1, 0f, 0f, 0f, 0f);

    public TextLabel() => raycastTarget = false;

    /// <summary>The text without its tags.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return visible;
        }
    }

    /// <summary>Style runs of the visible text.</summary>
    public IReadOnlyList<RichTextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>The size the label is drawn at: <see cref="fontSize"/>, or the best-fit result.</summary>
    public float FittedFontSize
    {
        get
        {
            Layout(RectTransform.Rect);
            return fittedSize;
        }
    }

    /// <summary>Lines of the current layout.</summary>
    public int LineCount
    {
        get
        {
            Layout(RectTransform.Rect);
            return lines.Count;
        }
    }

    /// <summary>Visible text of one line of the current layout.</summary>
    public string GetLine(int index)
    {
        // Brings the lines up to date before indexing. Trailing spaces and truncated lines are not
        // part of them, and an index outside the current lines throws.
        Layout(RectTransform.Rect);
        var l = lines[index];
        return visible.Substring(l.Start, l.End - l.Start);
    }

    /// <summary>Width of the text on one line per new line, at <see cref="fontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            var key = (parseVersion, fontSize, lineSpacing, 0f);
            if (prefWidthKey.Version != key.parseVersion || prefWidthKey.Size != key.fontSize || prefWidthKey.Spacing != key.lineSpacing)
            {
                // Infinite width leaves only new lines as breaks. The scale of 1 means best fit
                // plays no part in the preferred width.
                TextLayout.BreakLines(visible, advEm, runOf, runs, fontSize, 1f, float.PositiveInfinity, measureLines);
                var size = TextLayout.BlockSize(measureLines, UI.Metrics.LineHeightEm, lineSpacing);
                prefWidthKey = (parseVersion, fontSize, lineSpacing, size.X);
            }

            return prefWidthKey.Width;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.Width);

    /// <summary>Height of the text at <see cref="fontSize"/> wrapped at <paramref name="width"/> (unwrapped when wrapping is off).</summary>
    public float GetPreferredHeight(float width)
    {
        EnsureParsed();
        // With wrapping off, the key holds infinity whatever width was asked for, so calls with
        // different widths share one cached height. With wrapping on, only the latest width is
        // kept.
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity;
        if (prefHeightKey.Version != parseVersion || prefHeightKey.Size != fontSize || prefHeightKey.Spacing != lineSpacing || prefHeightKey.Width != wrap)
        {
            TextLayout.BreakLines(visible, advEm, runOf, runs, fontSize, 1f, wrap, measureLines);
            var size = TextLayout.BlockSize(measureLines, UI.Metrics.LineHeightEm, lineSpacing);
            prefHeightKey = (parseVersion, fontSize, lineSpacing, wrap, size.Y);
        }

        return prefHeightKey.Height;
    }

    public void SetText(string value) => text = value ?? "";

    /// <summary>
    /// The height is measured without wrapping, to match the one-line-per-new-line width; wrapping
    /// at the old width would give a height for a different shape.
    /// </summary>
    public override void SetNativeSize() => RectTransform.SizeDelta = new Vector2(PreferredWidth, GetPreferredHeight(float.PositiveInfinity));

    protected internal override void Populate(UIDrawContext ctx)
    {
        var rect = ctx.Rect;
        Layout(rect);
        if (pieces.Count == 0)
        {
            return;
        }

        var baseColor = TintedColor(color);
        var alpha = baseColor.A;
        var lhEm = UI.Metrics.LineHeightEm;
        // MiddleRight is 5, so 5 % 3 = 2 picks right and 5 / 3 = 1 picks middle.
        var hAlign = (int)alignment % 3;
        var vAlign = (int)alignment / 3;
        // Distance down from the rectangle's top to the text. It goes negative when the block is
        // taller: a block of 120 in a height of 100 starts at -10 and overruns both edges equally.
        var blockTop = vAlign switch
        {
            0 => 0f,
            1 => (rect.Height - blockSize.Y) * 0.5f,
            _ => rect.Height - blockSize.Y,
        };
        // One screen pixel in canvas units; the lower bound keeps a zero scale from dividing by
        // zero.
        var onePixel = 1f / MathF.Max(1e-3f, ctx.Scale.Y);

        if (shadow && shadowColor.A > 0f)
        {
            // Scaled by the text's own alpha so that the shadow fades with the label. The outline
            // does the same.
            var sc = shadowColor.WithAlpha(shadowColor.A * alpha);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, shadowOffset, sc, true, onePixel);
        }

        if (outline && outlineColor.A > 0f && outlineWidth > 0f)
        {
            var oc = outlineColor.WithAlpha(outlineColor.A * alpha);
            // Never thinner than a pixel: at a scale of 0.25 a pixel is 4 units, so a width of 2
            // is drawn as 4.
            var d = MathF.Max(outlineWidth, onePixel);
            // About 1 / √2, which puts the diagonal copies as far from the text as the straight
            // ones: for d = 2, each coordinate is 1.414.
            var diag = d * 0.7071f;
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(d, 0f), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(-d, 0f), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(0f, d), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(0f, -d), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(diag, diag), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(-diag, diag), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(diag, -diag), oc, true, onePixel);
            DrawPieces(ctx, rect, blockTop, hAlign, lhEm, new Vector2(-diag, -diag), oc, true, onePixel);
        }

        // Drawn last, so the text covers its shadow and outline.
        DrawPieces(ctx, rect, blockTop, hAlign, lhEm, Vector2.Zero, baseColor, false, onePixel);
    }

    /// <summary>
    /// Draws the laid-out pieces once, shifted by the offset. With fixedColour the runs' own
    /// colours are ignored, which keeps shadow and outline in a single colour.
    /// </summary>
    private void DrawPieces(UIDrawContext ctx, UIRect rect, float blockTop, int hAlign, float lhEm, Vector2 offset, Color colour, bool fixedColour, float onePixel)
    {
        var tint = TintColor;
        var alpha = color.A * tint.A;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var line = lines[p.Line];
            var lineX = hAlign switch
            {
                0 => 0f,
                1 => (rect.Width - line.Width) * 0.5f,
                _ => rect.Width - line.Width,
            };
            var x = rect.XMin + lineX + p.X + offset.X;
            // Piece tops count downward while the canvas has Y up, hence the subtraction from
            // YMax.
            var y = rect.YMax - blockTop - p.Top + offset.Y;
            Color c;
            if (fixedColour || p.Color is null)
            {
                c = colour;
            }
            else
            {
                var rc = p.Color.Value;
                // A run's colour replaces the label's red, green and blue but is still multiplied
                // by the label's alpha, so fading the label fades coloured runs too.
                c = new Color(rc.R * tint.R, rc.G * tint.G, rc.B * tint.B, rc.A * alpha);
            }

            ctx.Text(p.Text, new Vector2(x, y), p.Size, c, p.Width);
            if (p.Bold || bold)
            {
                // Bold is a second copy shifted right by 3.5% of the size, at least one pixel: 1.4
                // units at size 40. The layout widths don't include this shift.
                var dx = MathF.Max(onePixel, p.Size * 0.035f);
                ctx.Text(p.Text, new Vector2(x + dx, y), p.Size, c, p.Width);
            }
        }
    }

    private void EnsureParsed()
    {
        var source = text ?? "";
        // The reference test comes first because it is the cheap, usual exit for a label whose
        // text field was not reassigned.
        if (ReferenceEquals(source, parsedSource) && richText == parsedRich)
        {
            return;
        }

        if (parsedSource is not null && richText == parsedRich && string.Equals(source, parsedSource, StringComparison.Ordinal))
        {
            // Equal text in a new string object: remembering the object makes the next check
            // cheap, and leaving parseVersion alone keeps the layout valid.
            parsedSource = source;
            return;
        }

        parsedSource = source;
        parsedRich = richText;
        if (richText)
        {
            visible = RichText.Parse(source, runs);
        }
        else
        {
            visible = source;
            runs.Clear();
            if (source.Length > 0)
            {
                // One run over the whole text lets plain text take the same path as tagged text.
                runs.Add(new RichTextRun(0, source.Length, RichSizeKind.Base, 1f, null, false));
            }
        }

        if (advEm.Length < visible.Length)
        {
            // At least doubles, so a slowly growing text seldom reallocates: from 8, a text of 10
            // characters gets room for 16. Nothing is copied, as both arrays are filled again
            // below.
            var capacity = Math.Max(visible.Length, advEm.Length * 2);
            advEm = new float[capacity];
            runOf = new int[capacity];
        }

        var metrics = UI.Metrics;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            for (var k = run.Start; k < run.Start + run.Length; k++)
            {
                runOf[k] = r;
            }
        }

        for (var k = 0; k < visible.Length; k++)
        {
            // Stored in ems, so layout can try any font size by multiplying, without measuring
            // again.
            advEm[k] = metrics.AdvanceEm(visible, k);
        }

        parseVersion++;
    }

    private void Layout(UIRect rect)
    {
        EnsureParsed();
        // Holds what decides line breaks and piece positions. Alignment and colours are left out
        // because they are applied while drawing. A new field that affects the layout must be
        // added here, or changing it would leave the old layout in place.
        var key = new LayoutKey(parseVersion, fontSize, rect.Width, rect.Height, lineSpacing, horizontalOverflow, verticalOverflow, bestFit, minFontSize, maxFontSize, bold);
        if (hasLayout && key == layoutKey)
        {
            return;
        }

        layoutKey = key;
        hasLayout = true;
        var lhEm = UI.Metrics.LineHeightEm;
        // A negative width counts as zero; the line breaker still puts at least one character on a
        // line, so it moves on.
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var size = fontSize;
        if (bestFit && visible.Length > 0)
        {
            size = FitSize(rect, wrap, lhEm);
        }

        fittedSize = size;
        // Ratio of the chosen size to fontSize, handed on to the runs' size calculation: a fit of
        // 20 for a fontSize of 40 gives 0.5. A fontSize of zero or less gives 1.
        var fitScale = fontSize > 0f ? size / fontSize : 1f;
        TextLayout.BreakLines(visible, advEm, runOf, runs, size, fitScale, wrap, lines);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Must come before BlockSize, so that vertical alignment counts only the lines that
            // are kept.
            Truncate(rect.Height, lhEm);
        }

        blockSize = TextLayout.BlockSize(lines, lhEm, lineSpacing);
        BuildPieces(size, fitScale, lhEm);
    }

    /// <summary>
    /// Binary search over whole font sizes, which relies on smaller sizes fitting whenever a larger
    /// one does. Sizes 10 to 80 take at most seven trials, starting with 45. If none fits, the
    /// minimum is returned and the text overruns.
    /// </summary>
    private float FitSize(UIRect rect, float wrap, float lhEm)
    {
        // Bounds are rounded inward, so 10.5 becomes 11, and the upper one is never below the
        // lower, even if maxFontSize is less than minFontSize.
        var lo = (int)MathF.Ceiling(MathF.Max(1f, minFontSize));
        var hi = (int)MathF.Floor(MathF.Max(lo, maxFontSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var scale = fontSize > 0f ? mid / fontSize : 1f;
            TextLayout.BreakLines(visible, advEm, runOf, runs, mid, scale, wrap, measureLines);
            var s = TextLayout.BlockSize(measureLines, lhEm, lineSpacing);
            // Half a unit of slack absorbs rounding. The width test matters when wrapping is off,
            // where a long line would otherwise not limit the size.
            var fits = s.Y <= rect.Height + 0.5f && s.X <= rect.Width + 0.5f;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    private void Truncate(float height, float lhEm)
    {
        var bottom = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var h = lines[i].Size * lhEm;
            if (i > 0 && bottom + h > height + 0.5f)
            {
                lines.RemoveRange(i, lines.Count - i);
                return;
            }

            bottom += h * lineSpacing;
        }
    }

    private void BuildPieces(float baseSize, float fitScale, float lhEm)
    {
        oldPieces.Clear();
        // Copied before pieces is cleared, because PieceText looks for strings here.
        oldPieces.AddRange(pieces);
        pieces.Clear();
        var top = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lineHeight = line.Size * lhEm;
            var x = 0f;
            var k = line.Start;
            while (k < line.End)
            {
                var run = runOf[k];
                var end = k + 1;
                // Extends the piece while the run stays the same, since one draw call has one size
                // and colour.
                while (end < line.End && runOf[end] == run)
                {
                    end++;
                }

                // An index outside the list falls back to the base size with no colour and no
                // bold.
                var style = run >= 0 && run < runs.Count ? runs[run] : default;
                var size = run >= 0 && run < runs.Count ? style.ResolveSize(baseSize, fitScale) : baseSize;
                var width = 0f;
                for (var q = k; q < end; q++)
                {
                    width += advEm[q] * size;
                }

                // Top shifts smaller runs down to the line's baseline: with a line height of 1 em,
                // a run of 20 in a line of 40 moves down (40 - 20) * 0.8 = 16.
                pieces.Add(new Piece
                {
                    Text = PieceText(k, end - k),
                    Start = k,
                    Length = end - k,
                    X = x,
                    Top = top + (lineHeight - size * lhEm) * Ascent,
                    Size = size,
                    Width = width,
                    Color = style.Color,
                    Bold = style.Bold,
                    Line = li,
                });
                x += width;
                k = end;
            }

            // Advances as TextLayout.BlockSize does, so the pieces agree with the block height
            // used for alignment.
            top += lineHeight * lineSpacing;
        }

        // Drops the references to strings no longer shown but keeps the list's capacity.
        oldPieces.Clear();
    }

    /// <summary>The string for a stretch of visible text, reusing the previous layout's strings.</summary>
    private string PieceText(int start, int length)
    {
        if (start == 0 && length == visible.Length)
        {
            return visible;
        }

        for (var i = 0; i < oldPieces.Count; i++)
        {
            var p = oldPieces[i];
            // Compares content, not position, so a stretch that moved to another line still finds
            // its string.
            if (p.Length == length && string.CompareOrdinal(p.Text, 0, visible, start, length) == 0 && p.Text.Length == length)
            {
                return p.Text;
            }
        }

        return visible.Substring(start, length);
    }

    /// <summary>
    /// A stretch of one line in one run. X counts from the line's left edge and Top down from the
    /// top of the block, so alignment can change without a new layout.
    /// </summary>
    private struct Piece
    {
        public string Text;
        public int Start;
        public int Length;
        public float X;
        public float Top;
        public float Size;
        public float Width;
        public Color? Color;
        public bool Bold;
        public int Line;
    }

    /// <summary>
    /// As a record struct it compares field by field, without allocating.
    /// </summary>
    private readonly record struct LayoutKey(int Version, float Size, float Width, float Height, float Spacing, HorizontalWrapMode Wrap, VerticalWrapMode VWrap, bool Fit, float Min, float Max, bool Bold);
}
