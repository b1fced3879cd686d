using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Reads a reference to another data asset, written as its resource path, through the registry
/// that is loading the file, so every reference to a path is the same shared instance. Handles
/// single references and arrays, lists and list interfaces of them. An empty string or null is no
/// reference. Bound to properties (not to the options) so the asset being read is not itself
/// taken for a reference.
/// </summary>
internal sealed class AssetReferenceConverterFactory(ResourceRegistry registry) : JsonConverterFactory
{
    private static readonly Type[] ListShapes =
    [
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    ];

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(GameObject) || IsAsset(typeToConvert) || ElementOf(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        if (typeToConvert == typeof(GameObject))
        {
            return new TemplateReferenceConverter(registry);
        }

        if (IsAsset(typeToConvert))
        {
            return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(typeToConvert), registry)!;
        }

        var element = ElementOf(typeToConvert) ?? throw new NotSupportedException($"{typeToConvert} holds no asset references.");
        return (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceListConverter<,>).MakeGenericType(typeToConvert, element), registry)!;
    }

    private static bool IsAsset(Type type) => typeof(DataAsset).IsAssignableFrom(type);

    private static Type? ElementOf(Type type)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return type.GetArrayRank() == 1 && IsAsset(element) ? element : null;
        }

        if (!type.IsGenericType || Array.IndexOf(ListShapes, type.GetGenericTypeDefinition()) < 0)
        {
            return null;
        }

        var argument = type.GetGenericArguments()[0];
        return IsAsset(argument) ? argument : null;
    }
}

internal sealed class AssetReferenceConverter<T>(ResourceRegistry registry) : JsonConverter<T>
    where T : DataAsset
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadOne(ref reader, registry);

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => WriteOne(writer, value);

    internal static T? ReadOne(ref Utf8JsonReader reader, ResourceRegistry registry)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Expected the resource path of a {typeof(T).Name} as a string, found {reader.TokenType}.");
        }

        var path = reader.GetString()!;
        return path.Length == 0 ? null : registry.ResolveReference(path, typeof(T)) as T;
    }

    internal static void WriteOne(Utf8JsonWriter writer, T? value)
    {
        if (value is null || value.ResourcePath.Length == 0)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value.ResourcePath);
        }
    }
}

/// <summary>A JSON array of resource paths into an array or list of assets; unresolved entries stay as null so indices keep their meaning.</summary>
internal sealed class AssetReferenceListConverter<TCollection, TElement>(ResourceRegistry registry) : JsonConverter<TCollection>
    where TCollection : class, IEnumerable<TElement?>
    where TElement : DataAsset
{
    public override TCollection? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected an array of {typeof(TElement).Name} resource paths, found {reader.TokenType}.");
        }

        var items = new List<TElement?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            items.Add(AssetReferenceConverter<TElement>.ReadOne(ref reader, registry));
        }

        return (TCollection)(object)(typeToConvert.IsArray ? items.ToArray() : items);
    }

    public override void Write(Utf8JsonWriter writer, TCollection value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var item in value)
        {
            AssetReferenceConverter<TElement>.WriteOne(writer, item);
        }

        writer.WriteEndArray();
    }
}

/// <summary>A template object (built in code and registered under a resource path) referenced by its path.</summary>
internal sealed class TemplateReferenceConverter(ResourceRegistry registry) : JsonConverter<GameObject>
{
    public override GameObject? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Expected the resource path of a template as a string, found {reader.TokenType}.");
        }

        var path = reader.GetString()!;
        return path.Length == 0 ? null : registry.ResolveReference(path, typeof(GameObject)) as GameObject;
    }

    public override void Write(Utf8JsonWriter writer, GameObject value, JsonSerializerOptions options) => writer.WriteNullValue();
}
