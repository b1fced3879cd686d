using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Text with one font face. Only the code points the game actually shows are rasterised: the
/// set starts with ASCII and common punctuation, grows as text with new characters is measured
/// or drawn, and the atlas is rebuilt (at most once per frame, before that frame's text is
/// drawn). Layout uses the advance widths read from the font file, so measuring never waits
/// for the atlas and always matches drawing.
/// <para>Font size is the em size in pixels (as in common UI toolkits); one line is
/// <see cref="LineHeight"/> tall (ascent + descent, about 1.45 em for the shipped face).</para>
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Pixel height of the ascent-to-descent box the glyphs are rasterised at.</summary>
    public const int AtlasPixelHeight = 96;

    private const string Seed = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~" +
        "·×—‘’“”…，。！？：；、《》（）【】「」～％＋－";

    private const int Fallback = '?';

    private readonly byte[]? fileData;
    private readonly bool isCff;
    private readonly FontMetrics? metrics;
    private readonly bool[] requestedBmp = new bool[0x10000];
    private readonly HashSet<int> requestedAstral = [];
    private readonly List<int> requested = [];
    private readonly short[] slotBmp = new short[0x10000];
    private readonly Dictionary<int, int> slotAstral = [];
    private readonly Dictionary<int, float> fallbackAdvance = [];

    private Font font;
    private bool ownsFont;
    private GlyphQuad[] quads = [];
    private bool dirty;
    private readonly float unitsPerEm;
    private readonly float lineHeightEm;

    /// <param name="fontPath">A single-face .ttf/.otf; when it is missing or unreadable, raylib's built-in font is used (Latin only).</param>
    public TextRenderer(string? fontPath)
    {
        Array.Fill(slotBmp, (short)-1);
        if (fontPath is not null && File.Exists(fontPath))
        {
            var data = File.ReadAllBytes(fontPath);
            metrics = FontMetrics.TryRead(data, out var error);
            if (metrics is null)
            {
                Log.Warning($"font '{fontPath}': {error}; using the built-in font");
            }
            else
            {
                fileData = data;
                isCff = data.Length > 4 && data[0] == (byte)'O' && data[1] == (byte)'T' && data[2] == (byte)'T' && data[3] == (byte)'O';
            }
        }
        else
        {
            Log.Warning($"font '{fontPath ?? "(none)"}' not found; using the built-in font (no Chinese)");
        }

        if (metrics is not null)
        {
            unitsPerEm = metrics.UnitsPerEm;
            lineHeightEm = (metrics.Ascent - metrics.Descent) / (float)metrics.UnitsPerEm;
            Request(Seed);
            Request(stackalloc char[] { (char)Fallback });
            Commit();
        }

        if (!ownsFont)
        {
            UseBuiltInFont();
            unitsPerEm = font.BaseSize;
            lineHeightEm = 1f;
        }
    }

    /// <summary>Whether the real face is in use (false: raylib's built-in Latin font).</summary>
    public bool HasFontFace => ownsFont;

    /// <summary>Number of glyphs in the atlas right now.</summary>
    public int GlyphCount => font.GlyphCount;

    public float LineHeight(float fontSize) => fontSize * lineHeightEm;

    /// <summary>Adds the code points of <paramref name="text"/> that are not in the glyph set yet.</summary>
    public void Request(ReadOnlySpan<char> text)
    {
        if (metrics is null)
        {
            return;
        }

        for (var i = 0; i < text.Length;)
        {
            var cp = NextCodePoint(text, ref i);
            if (cp < 0x10000)
            {
                if (requestedBmp[cp])
                {
                    continue;
                }

                requestedBmp[cp] = true;
            }
            else if (!requestedAstral.Add(cp))
            {
                continue;
            }

            if (metrics.Has(cp) && !IsLayoutOnly(cp))
            {
                requested.Add(cp);
                dirty = true;
            }
        }
    }

    /// <summary>Rebuilds the atlas when new code points were requested since the last call.</summary>
    public void Commit()
    {
        if (!dirty || fileData is null)
        {
            return;
        }

        dirty = false;
        var codePoints = requested.ToArray();
        Font loaded;
        var extension = isCff ? ".otf\0"u8 : ".ttf\0"u8;
        fixed (byte* ext = extension)
        fixed (byte* data = fileData)
        fixed (int* cps = codePoints)
        {
            loaded = Raylib.LoadFontFromMemory((sbyte*)ext, data, fileData.Length, AtlasPixelHeight, cps, codePoints.Length);
        }

        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0 || loaded.Glyphs == null || loaded.BaseSize != AtlasPixelHeight)
        {
            Log.Warning($"font atlas of {codePoints.Length} glyphs could not be built; keeping the previous one");
            if (loaded.Texture.Id != 0 && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(loaded);
            }

            return;
        }

        var texture = loaded.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        loaded.Texture = texture;

        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }

        font = loaded;
        ownsFont = true;
        RebuildSlots();
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return new Vector2(0f, text.IsEmpty ? 0f : LineHeight(MathF.Max(0f, fontSize)));
        }

        Request(text);
        var scale = fontSize / unitsPerEm;
        float width = 0f, line = 0f;
        var lines = 1;
        for (var i = 0; i < text.Length;)
        {
            var cp = NextCodePoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }

            line += AdvanceUnits(cp) * scale;
        }

        return new Vector2(MathF.Max(width, line), lines * LineHeight(fontSize));
    }

    /// <summary>Draws text with its line box's top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0f || color.A <= 0f)
        {
            return;
        }

        var tint = WorldRenderer.ToRl(color);
        var advanceScale = fontSize / unitsPerEm;
        var atlasScale = fontSize * lineHeightEm / font.BaseSize;
        var lineHeight = LineHeight(fontSize);
        var originX = MathF.Round(position.X);
        var x = originX;
        var y = MathF.Round(position.Y);
        for (var i = 0; i < text.Length;)
        {
            var cp = NextCodePoint(text, ref i);
            if (cp == '\n')
            {
                x = originX;
                y += lineHeight;
                continue;
            }

            var slot = SlotOf(cp);
            if (slot >= 0)
            {
                ref readonly var q = ref quads[slot];
                if (q.Source.Width > 0f)
                {
                    var dest = new Rectangle(x + q.OffsetX * atlasScale, y + q.OffsetY * atlasScale, q.Source.Width * atlasScale, q.Source.Height * atlasScale);
                    Raylib.DrawTexturePro(font.Texture, q.Source, dest, Vector2.Zero, 0f, tint);
                }
            }

            x += AdvanceUnits(cp) * advanceScale;
        }
    }

    private float AdvanceUnits(int cp)
    {
        if (cp == '\t')
        {
            return 4f * AdvanceUnits(' ');
        }

        if (cp == '\r' || cp == '\n')
        {
            return 0f;
        }

        if (metrics is not null)
        {
            return metrics.Has(cp) ? metrics.Advance(cp) : metrics.Advance(Fallback);
        }

        return fallbackAdvance.TryGetValue(cp, out var a) ? a : fallbackAdvance.GetValueOrDefault(Fallback, font.BaseSize * 0.5f);
    }

    private int SlotOf(int cp)
    {
        if (IsLayoutOnly(cp))
        {
            return -1;
        }

        var slot = cp < 0x10000 ? slotBmp[cp] : slotAstral.GetValueOrDefault(cp, -1);
        if (slot < 0 && cp != Fallback && !HasGlyph(cp))
        {
            slot = slotBmp[Fallback];
        }

        return slot;
    }

    private bool HasGlyph(int cp) => metrics?.Has(cp) ?? fallbackAdvance.ContainsKey(cp);

    private static bool IsLayoutOnly(int cp) => cp is ' ' or '\t' or '\r' or '\n' or 0x3000 or 0xA0;

    private static int NextCodePoint(ReadOnlySpan<char> text, ref int index)
    {
        var status = Rune.DecodeFromUtf16(text[index..], out var rune, out var consumed);
        index += Math.Max(1, consumed);
        return status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
    }

    private void RebuildSlots()
    {
        foreach (var cp in requested)
        {
            if (cp < 0x10000)
            {
                slotBmp[cp] = -1;
            }
        }

        slotAstral.Clear();
        if (quads.Length < font.GlyphCount)
        {
            quads = new GlyphQuad[Math.Max(font.GlyphCount, quads.Length * 2)];
        }

        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            quads[i] = new GlyphQuad(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width > 0 ? rec.Width + 2 * pad : 0, rec.Height + 2 * pad),
                glyph.OffsetX - pad,
                glyph.OffsetY - pad);
            if (glyph.Value is >= 0 and < 0x10000)
            {
                slotBmp[glyph.Value] = (short)i;
            }
            else
            {
                slotAstral[glyph.Value] = i;
            }
        }
    }

    private void UseBuiltInFont()
    {
        font = Raylib.GetFontDefault();
        ownsFont = false;
        fallbackAdvance.Clear();
        Array.Fill(slotBmp, (short)-1);
        RebuildSlots();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            fallbackAdvance[g.Value] = advance + 1f; // the built-in font wants one pixel between letters
        }
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
            ownsFont = false;
        }
    }

    private readonly record struct GlyphQuad(Rectangle Source, float OffsetX, float OffsetY);
}
