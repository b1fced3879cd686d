/*
 * Parses a font file's raw bytes into lookup tables that answer measuring queries without touching
 * the file again. TryRead wraps Read, which locates the needed tables, checks the vertical
 * metrics, lets FindCmapSubtable pick a character map, then walks that map and stores one advance
 * per code point through Set. U16 and U32 do all the reading, and their bounds checks are what
 * TryRead turns into a null result. After a successful read nothing in the class changes the
 * instance, so Has and Advance are plain lookups.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// What the text layout needs from a TrueType/OpenType face, read straight from its tables:
/// which code points it has, their advance widths, and the vertical metrics (hhea, the same
/// ones stb_truetype places glyphs with). Knowing every advance up front lets text be measured
/// before its glyphs are rasterised.
/// </summary>
internal sealed class FontMetrics
{
    /// <summary>
    /// Indexed directly by code point below 0x10000; higher ones go to the dictionary, so sparse
    /// planes cost no array space. A zero advance is legal, hence the separate presence flags.
    /// </summary>
    private readonly ushort[] bmpAdvance = new ushort[0x10000];
    private readonly bool[] bmpPresent = new bool[0x10000];
    private readonly Dictionary<int, ushort> astralAdvance = [];

    private FontMetrics()
    {
    }

    public int UnitsPerEm { get; private set; }

    /// <summary>hhea ascender, font units (positive).</summary>
    public int Ascent { get; private set; }

    /// <summary>hhea descender, font units (negative).</summary>
    public int Descent { get; private set; }

    /// <summary>
    /// Counts distinct code points, however many segments or groups repeat one.
    /// </summary>
    public int CodePointCount { get; private set; }

    public bool Has(int codePoint) =>
        codePoint is >= 0 and < 0x10000 ? bmpPresent[codePoint] : astralAdvance.ContainsKey(codePoint);

    /// <summary>Advance width in font units; 0 when the face lacks the code point.</summary>
    public int Advance(int codePoint)
    {
        if (codePoint is >= 0 and < 0x10000)
        {
            return bmpAdvance[codePoint];
        }

        return astralAdvance.TryGetValue(codePoint, out var a) ? a : 0;
    }

    /// <summary>Reads a single-face .ttf/.otf file. Returns null (with a reason) for anything else.</summary>
    public static FontMetrics? TryRead(ReadOnlySpan<byte> file, out string error)
    {
        // Read does not check offsets against the file length. It relies on Slice throwing when a
        // read passes the end, so a new read should go through U16 or U32 to stay covered by this
        // catch.
        try
        {
            return Read(file, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = "truncated or malformed font tables";
            return null;
        }
    }

    private static FontMetrics? Read(ReadOnlySpan<byte> file, out string error)
    {
        var tag = U32(file, 0);
        if (tag == 0x74746366)
        {
            error = "font collections (.ttc) are not supported; extract one face";
            return null;
        }

        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
        {
            error = "not a TrueType/OpenType font";
            return null;
        }

        int numTables = U16(file, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var record = 12 + i * 16;
            // An offset of 2^31 or more turns negative in this cast and is then reported as a
            // missing table.
            var offset = (int)U32(file, record + 8);
            switch (U32(file, record))
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            error = "the font lacks one of the head, hhea, hmtx, cmap tables";
            return null;
        }

        var m = new FontMetrics
        {
            UnitsPerEm = U16(file, head + 18),
            Ascent = (short)U16(file, hhea + 4),
            Descent = (short)U16(file, hhea + 6),
        };
        // Descent is normally negative, so the subtraction gives the full height: 1900 and -500
        // make 2400.
        if (m.UnitsPerEm <= 0 || m.Ascent - m.Descent <= 0)
        {
            error = "the font's metrics are empty";
            return null;
        }

        // AdvanceOf clamps glyphs to the last entry, count - 1, so a zero count would make it read
        // before the table.
        int hMetricCount = U16(file, hhea + 34);
        if (hMetricCount == 0)
        {
            error = "the font has no horizontal metrics";
            return null;
        }

        var subtable = FindCmapSubtable(file, cmap);
        if (subtable < 0)
        {
            error = "the font has no Unicode character map";
            return null;
        }

        var format = U16(file, subtable);
        if (format == 12)
        {
            var groups = (int)U32(file, subtable + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = subtable + 16 + g * 12;
                var start = (int)U32(file, at);
                // The cap at the last Unicode code point bounds the loop and keeps the cast from
                // going negative.
                var end = (int)Math.Min(U32(file, at + 4), 0x10FFFF);
                var glyph = (int)U32(file, at + 8);
                // Glyph numbers run in step with code points: a group starting at 65 with glyph 36
                // gives 67 glyph 38.
                for (var cp = start; cp <= end; cp++, glyph++)
                {
                    m.Set(cp, AdvanceOf(file, hmtx, hMetricCount, glyph));
                }
            }
        }
        else if (format == 4)
        {
            // The file stores twice the segment count. Four parallel arrays of 16-bit values
            // follow, and the extra 2 below skips a padding word after the end codes.
            var segCount = U16(file, subtable + 6) / 2;
            var ends = subtable + 14;
            var starts = ends + segCount * 2 + 2;
            var deltas = starts + segCount * 2;
            var rangeOffsets = deltas + segCount * 2;
            for (var s = 0; s < segCount; s++)
            {
                int end = U16(file, ends + s * 2);
                int start = U16(file, starts + s * 2);
                var delta = (short)U16(file, deltas + s * 2);
                int rangeOffset = U16(file, rangeOffsets + s * 2);
                // U+FFFF is left out because the format closes its segment list with it.
                for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum wraps at 16 bits: 0xF000 plus 0x1003 is 0x10003, which gives
                        // glyph 3.
                        glyph = (cp + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range offset counts from its own position in the array. For segment
                        // 1, offset 6 and the third code point, that is 2 + 6 + 4 = 12 bytes past
                        // rangeOffsets.
                        var at = rangeOffsets + s * 2 + rangeOffset + (cp - start) * 2;
                        glyph = U16(file, at);
                        // Zero means no glyph, so delta must not be added or it would become a
                        // real glyph number.
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }

                    if (glyph != 0)
                    {
                        m.Set(cp, AdvanceOf(file, hmtx, hMetricCount, glyph));
                    }
                }
            }
        }
        else
        {
            error = $"unsupported character map format {format}";
            return null;
        }

        error = string.Empty;
        return m;
    }

    /// <summary>Glyphs past the last long metric share its advance.</summary>
    private static int AdvanceOf(ReadOnlySpan<byte> file, int hmtx, int hMetricCount, int glyph) =>
        U16(file, hmtx + Math.Min(glyph, hMetricCount - 1) * 4);

    private void Set(int codePoint, int advance)
    {
        var a = (ushort)Math.Clamp(advance, 0, ushort.MaxValue);
        if (codePoint < 0x10000)
        {
            // On repeats the last advance wins here, while TryAdd below keeps the first; neither
            // counts twice.
            if (!bmpPresent[codePoint])
            {
                CodePointCount++;
            }

            bmpPresent[codePoint] = true;
            bmpAdvance[codePoint] = a;
        }
        else if (astralAdvance.TryAdd(codePoint, a))
        {
            CodePointCount++;
        }
    }

    /// <summary>Offset of the best Unicode subtable: full repertoire (format 12) first, then BMP.</summary>
    private static int FindCmapSubtable(ReadOnlySpan<byte> file, int cmap)
    {
        int count = U16(file, cmap + 2);
        int best = -1, bestScore = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            int platform = U16(file, record);
            int encoding = U16(file, record + 2);
            // Subtable offsets are relative to the start of cmap, not the file.
            var offset = cmap + (int)U32(file, record + 4);
            int format = U16(file, offset);
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Unusable subtables score 0 and never beat the initial score, leaving -1 if none
            // fits; on a tie the earlier one stays.
            if (score > bestScore)
            {
                bestScore = score;
                best = offset;
            }
        }

        return best;
    }

    /// <summary>
    /// Font tables are big-endian whatever the host's byte order.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset, 2));

    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(offset, 4));
}
