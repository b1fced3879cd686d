/*
 * Converts the preferences dictionary to UTF-8 JSON bytes and back, keeping no state and touching
 * no files. A value's kind is stored only as the section it sits in, so writing filters by
 * PrefKind and reading picks the type from the section name. Serialize calls WriteSection once per
 * kind. TryParse descends through TryRead, TryReadSection and TryReadValue; the first failure
 * travels back up as false with a reason, and the dictionary is emptied.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The on-disk form of the preferences:
/// <c>{ "version": 1, "ints": {..}, "floats": {..}, "strings": {..} }</c>.
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferencesFile
{
    public const int Version = 1;

    /// <summary>
    /// Writer and reader share these texts. Changing one makes existing files that contain it fail
    /// to parse, since an unmatched string in "floats" rejects the whole file.
    /// </summary>
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // The file is ours, but people edit it by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Serialize(Dictionary<string, PrefValue> values)
    {
        // Ordinal key order makes the output independent of insertion order, so equal contents
        // give equal bytes.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        // This block must close before ToArray: disposing the writer flushes its buffered JSON
        // into the stream.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            WriteSection(writer, "ints", PrefKind.Int, keys, values);
            WriteSection(writer, "floats", PrefKind.Float, keys, values);
            WriteSection(writer, "strings", PrefKind.String, keys, values);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. Returns false with a reason when the text
    /// is not JSON or not of the expected shape; <paramref name="into"/> is then left empty.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, Dictionary<string, PrefValue> into, out string error)
    {
        // Cleared here and on failure, so the store can read the backup into the same dictionary
        // after a bad main file.
        into.Clear();
        var span = utf8.Span;
        // The JSON parser rejects a UTF-8 byte order mark, so its three bytes are skipped. A file
        // holding just the mark then counts as empty.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        if (utf8.IsEmpty)
        {
            error = "the file is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(utf8, ReaderOptions);
            if (!TryRead(document.RootElement, into, out error))
            {
                into.Clear();
                return false;
            }

            return true;
        }
        catch (JsonException e)
        {
            into.Clear();
            error = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, Dictionary<string, PrefValue> into, out string error)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = $"expected a JSON object, found {root.ValueKind}";
            return false;
        }

        // Sections may come in any order or be absent, "version" included. For "version" only the
        // kind is checked; the number is not compared with Version.
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number)
                    {
                        error = "\"version\" is not a number";
                        return false;
                    }

                    break;
                case "ints":
                case "floats":
                case "strings":
                    if (!TryReadSection(section, into, out error))
                    {
                        return false;
                    }

                    break;
                default:
                    // Unknown sections come from a newer build; keep reading what we understand.
                    break;
            }
        }

        error = "";
        return true;
    }

    private static bool TryReadSection(JsonProperty section, Dictionary<string, PrefValue> into, out string error)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            error = $"\"{section.Name}\" is not an object";
            return false;
        }

        // One bad entry fails the whole file. A later entry replaces an earlier one of the same
        // name, even from another section: "a" in "ints" and then in "strings" ends up as a
        // string.
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!TryReadValue(section.Name, entry.Value, out var value))
            {
                error = $"the value of \"{entry.Name}\" in \"{section.Name}\" is not of that kind";
                return false;
            }

            into[entry.Name] = value;
        }

        error = "";
        return true;
    }

    private static bool TryReadValue(string section, JsonElement element, out PrefValue value)
    {
        value = default;
        switch (section)
        {
            case "ints":
                // TryGetInt32 refuses fractions and values outside the int range, so 1.5 or
                // 3000000000 is rejected, not rounded or cut.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
                {
                    value = PrefValue.FromInt(i);
                    return true;
                }

                return false;
            case "floats":
                if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f))
                {
                    value = PrefValue.FromFloat(f);
                    return true;
                }

                // Only the exact marker texts pass; "nan" or a quoted "1.5" is refused.
                if (element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString(), out f))
                {
                    value = PrefValue.FromFloat(f);
                    return true;
                }

                return false;
            default:
                if (element.ValueKind == JsonValueKind.String)
                {
                    value = PrefValue.FromString(element.GetString() ?? "");
                    return true;
                }

                return false;
        }
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, PrefKind kind, string[] sortedKeys, Dictionary<string, PrefValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in sortedKeys)
        {
            // Each call scans all the keys and keeps those of its kind, so the three calls
            // together write each key once. A kind without keys still gives an empty object.
            var value = values[key];
            if (value.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case PrefKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                // WriteNumber throws on NaN and the infinities, so only finite floats may reach
                // it; the others fall to the next case.
                case PrefKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case PrefKind.Float:
                    writer.WriteString(key, NonFiniteText(value.Float));
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Expects a non-finite value. NaN is tested first because NaN &gt; 0 is false and would give
    /// the negative infinity text.
    /// </summary>
    private static string NonFiniteText(float value) =>
        float.IsNaN(value) ? NaNText : value > 0f ? PositiveInfinityText : NegativeInfinityText;

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            NaNText => float.NaN,
            PositiveInfinityText => float.PositiveInfinity,
            NegativeInfinityText => float.NegativeInfinity,
            _ => 0f,
        };
        // Success is judged from the text, since the 0f given for null or unknown text is only a
        // filler.
        return text is NaNText or PositiveInfinityText or NegativeInfinityText;
    }
}
