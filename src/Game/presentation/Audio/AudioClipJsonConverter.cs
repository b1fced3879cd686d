/*
 * Lets JSON data refer to sounds by name: reading looks the name up in SoundLibrary, and writing
 * stores the clip's Name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Audio;

namespace VelkinKit;

/// <summary>Data assets name their sounds; the sound library makes them.</summary>
public sealed class AudioClipJsonConverter : JsonConverter<AudioClip>
{
    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        var name = reader.GetString() ?? "";
        // An empty name means no sound, while an unknown one throws below, so a misspelt name
        // stops the load instead of passing as silence.
        if (name.Length == 0)
        {
            return null;
        }

        if (!SoundLibrary.TryGet(name, out var clip))
        {
            throw new JsonException($"no sound named '{name}'");
        }

        return clip;
    }

    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
