using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Audio;
using VelkinKit;

/// <summary>
/// Reads a sound description in a data file: the name of a synthesised sound ("hit"), or an
/// object with "clip" and optional "volume" and "pitch" (a number or a [min, max] pair, or
/// "volumeMin"/"volumeMax" and "pitchMin"/"pitchMax" as the loot data writes them).
/// Without it no asset holding a sound description can be read at all: the description's field
/// and property of the same name collide under the asset reader's case-blind naming.
/// </summary>
public sealed class SFXClipJsonConverter : JsonConverter<SFXClip>
{
    public override SFXClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return new SFXClip { clip = Clip(reader.GetString()) };
            case JsonTokenType.StartObject:
                break;
            default:
                throw new JsonException("a sound must be a sound name or an object with \"clip\"");
        }

        var sfx = new SFXClip();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString() ?? "";
            reader.Read();
            if (name.Equals("clip", StringComparison.OrdinalIgnoreCase))
            {
                sfx.clip = reader.TokenType == JsonTokenType.Null ? null : Clip(reader.GetString());
            }
            else if (name.Equals("volume", StringComparison.OrdinalIgnoreCase))
            {
                sfx.VolumeRange = Range(ref reader);
            }
            else if (name.Equals("pitch", StringComparison.OrdinalIgnoreCase))
            {
                sfx.PitchRange = Range(ref reader);
            }
            else if (name.Equals("volumeMin", StringComparison.OrdinalIgnoreCase))
            {
                sfx.VolumeRange = new FloatRange(reader.GetSingle(), sfx.VolumeRange.Max);
            }
            else if (name.Equals("volumeMax", StringComparison.OrdinalIgnoreCase))
            {
                sfx.VolumeRange = new FloatRange(sfx.VolumeRange.Min, reader.GetSingle());
            }
            else if (name.Equals("pitchMin", StringComparison.OrdinalIgnoreCase))
            {
                sfx.PitchRange = new FloatRange(reader.GetSingle(), sfx.PitchRange.Max);
            }
            else if (name.Equals("pitchMax", StringComparison.OrdinalIgnoreCase))
            {
                sfx.PitchRange = new FloatRange(sfx.PitchRange.Min, reader.GetSingle());
            }
            else
            {
                reader.Skip();
            }
        }

        return sfx;
    }

    public override void Write(Utf8JsonWriter writer, SFXClip value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("clip", value.clip?.Name);
        writer.WriteEndObject();
    }

    private static AudioClip? Clip(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return SoundLibrary.TryGet(name, out var clip) ? clip : throw new JsonException($"no sound named '{name}'");
    }

    private static FloatRange Range(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            var v = reader.GetSingle();
            return new FloatRange(v, v);
        }

        if (reader.TokenType != JsonTokenType.StartArray || !reader.Read())
        {
            throw new JsonException("a range must be a number or [min, max]");
        }

        var min = reader.GetSingle();
        reader.Read();
        var max = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : min;
        while (reader.TokenType != JsonTokenType.EndArray && reader.Read())
        {
        }

        return new FloatRange(min, max);
    }
}
