using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Web;

/// <summary>
/// Plain records to and from JSON with System.Text.Json: public fields as well as properties,
/// names matched without regard to case, enums as names (numbers are read too), numbers also
/// from strings, comments and trailing commas allowed. Reading never throws on bad input.
/// </summary>
public static class JsonUtil
{
    private static readonly JsonSerializerOptions Options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>The value read from json, or default when the text is missing or malformed.</summary>
    public static T? FromJson<T>(string? json) => TryFromJson<T>(json, out var value, out _) ? value : default;

    /// <summary>Reads json; on failure value is default and error says what and where.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "no JSON text";
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            error = null;
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
        }
        catch (NotSupportedException ex)
        {
            error = ex.Message;
        }
        catch (ArgumentException ex)
        {
            error = ex.Message;
        }

        return false;
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
