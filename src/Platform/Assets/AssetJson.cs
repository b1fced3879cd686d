using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Assets;

/// <summary>
/// The JSON rules for data asset files: public fields as well as properties, names matched
/// without regard to case (records use camelCase fields and PascalCase properties), comments and
/// trailing commas, enums as names or numbers, numbers also from strings, and asset references
/// as resource paths.
/// </summary>
internal static class AssetJson
{
    public const string TypeProperty = "$type";

    private static readonly JsonReaderOptions ScanOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonSerializerOptions CreateOptions(ResourceRegistry registry, IReadOnlyList<JsonConverter> extraConverters)
    {
        var references = new AssetReferenceConverterFactory(registry);
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info => Customize(info, references, registry));

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new ColorJsonConverter());
        foreach (var converter in extraConverters)
        {
            options.Converters.Add(converter);
        }

        return options;
    }

    /// <summary>
    /// The value of a top-level "$type" property, or null when there is none. Throws
    /// <see cref="JsonException"/> (with the position) when the text is not valid JSON.
    /// </summary>
    public static string? ReadTypeName(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ScanOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            // Empty or not an object: deserialising reports it with its position.
            return null;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isType = reader.ValueTextEquals(TypeProperty);
            reader.Read();
            if (isType)
            {
                if (reader.TokenType != JsonTokenType.String)
                {
                    var (line, position) = LineAndPosition(utf8, (int)reader.TokenStartIndex);
                    throw new JsonException($"\"{TypeProperty}\" must be a string.", TypeProperty, line, position);
                }

                return reader.GetString();
            }

            reader.Skip();
        }

        return null;
    }

    private static void Customize(JsonTypeInfo info, AssetReferenceConverterFactory references, ResourceRegistry registry)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        // The registry hands out an asset before its file is read, so references that come back to
        // it (A -> B -> A) get the shared instance instead of loading it again.
        if (typeof(DataAsset).IsAssignableFrom(info.Type) && info.CreateObject is { } create)
        {
            var type = info.Type;
            info.CreateObject = () => registry.TakeInstanceBeingRead(type) ?? create();
        }

        foreach (var property in info.Properties)
        {
            if (property.CustomConverter is null && references.CanConvert(property.PropertyType))
            {
                property.CustomConverter = references;
            }
        }
    }

    /// <summary>Zero-based line and byte position of an offset, as <see cref="JsonException"/> reports them.</summary>
    private static (long Line, long Position) LineAndPosition(ReadOnlySpan<byte> utf8, int offset)
    {
        var before = utf8[..offset];
        var line = before.Count((byte)'\n');
        var lastBreak = before.LastIndexOf((byte)'\n');
        return (line, offset - lastBreak - 1);
    }
}
