using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Assets;

/// <summary>
/// Reads a list of scene-object templates written as their resource paths (a character's weapon
/// templates). A path that loads nothing is left out with a warning, so one missing weapon does
/// not lose the whole character.
/// </summary>
public sealed class GameObjectListJsonConverter(ResourceRegistry registry) : JsonConverter<List<GameObject>>
{
    public override List<GameObject>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return [];
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a list of templates must be an array of resource paths");
        }

        var list = new List<GameObject>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException("a template reference must be a resource path");
            }

            var path = reader.GetString();
            if (string.IsNullOrEmpty(path))
            {
                continue;
            }

            if (registry.TryLoad<GameObject>(path, out var template, out var error) && template is not null)
            {
                list.Add(template);
            }
            else
            {
                Log.Warning($"Template '{path}' left out of a list: {error}");
            }
        }

        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<GameObject> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var go in value)
        {
            writer.WriteStringValue(go.Name);
        }

        writer.WriteEndArray();
    }
}
