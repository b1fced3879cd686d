/*
 * Converts colours between JSON and Color for the options built in AssetJson. Read takes hex text
 * or a channel object, but Write emits only eight-digit hex, so saving clamps and rounds channels
 * that came from an object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>Colours in data assets: "#rrggbb" / "#rrggbbaa" text, or an object with r, g, b and optional a (0..1).</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString() ?? "";
            return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"not a hex colour: '{text}'");
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a colour is \"#rrggbb\" or {\"r\":..,\"g\":..,\"b\":..}");
        }

        // Channels the object omits keep these values: {"r":1,"g":0.5} gives (1, 0.5, 0, 1).
        float r = 0f, g = 0f, b = 0f, a = 1f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var value = reader.GetSingle();
            // Names match in either case, a repeated channel keeps its last value, and an unknown
            // name throws.
            _ = name?.ToLowerInvariant() switch
            {
                "r" => r = value,
                "g" => g = value,
                "b" => b = value,
                "a" => a = value,
                _ => throw new JsonException($"unknown colour channel '{name}'"),
            };
        }

        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{Byte(value.R):x2}{Byte(value.G):x2}{Byte(value.B):x2}{Byte(value.A):x2}"));

    /// <summary>
    /// Clamping bounds the result to 0..255, so x2 yields exactly two digits; 0.5 becomes 127.5,
    /// which rounds to the even 128, written 80.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
