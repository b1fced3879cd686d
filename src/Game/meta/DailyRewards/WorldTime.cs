using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>Reads the world-time service's answer: the date and time of its "datetime" field, as local time.</summary>
public static partial class WorldTime
{
    public const string Path = "/api/ip";
    public const string Field = "datetime";

    /// <summary>The request address for a base address, or null when none is set or it is not http(s).</summary>
    public static string? RequestUrl(string? baseAddress)
    {
        if (string.IsNullOrWhiteSpace(baseAddress))
        {
            return null;
        }

        if (!Uri.TryCreate(baseAddress.Trim().TrimEnd('/'), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        return uri.GetLeftPart(UriPartial.Authority) + uri.AbsolutePath.TrimEnd('/') + Path;
    }

    /// <summary>
    /// The body's "datetime" as a local date-time: its date and its time of day joined, fractions
    /// and zone offset dropped. Parsed with the invariant culture so a player's regional format
    /// never changes the answer.
    /// </summary>
    public static bool TryParseResponse(string? json, out DateTime time, out string? datetimeText, out string? error)
    {
        time = default;
        datetimeText = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty answer";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(Field, out var field)
                || field.ValueKind != JsonValueKind.String)
            {
                error = "no \"datetime\" in the answer";
                return false;
            }

            datetimeText = field.GetString();
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }

        return TryParseDateTime(datetimeText, out time, out error);
    }

    public static bool TryParseDateTime(string? text, out DateTime time, out string? error)
    {
        time = default;
        var date = text is null ? Match.Empty : DatePattern().Match(text);
        var clock = text is null ? Match.Empty : TimePattern().Match(text);
        if (!date.Success || !clock.Success)
        {
            error = $"no date and time in '{text}'";
            return false;
        }

        if (!DateTime.TryParseExact(date.Value + " " + clock.Value, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out time))
        {
            error = $"not a valid date and time: '{text}'";
            return false;
        }

        time = DateTime.SpecifyKind(time, DateTimeKind.Local);
        error = null;
        return true;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}", RegexOptions.CultureInvariant)]
    private static partial Regex DatePattern();

    [GeneratedRegex(@"\d{2}:\d{2}:\d{2}", RegexOptions.CultureInvariant)]
    private static partial Regex TimePattern();
}
