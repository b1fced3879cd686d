using System.Text;
using Engine;

/// <summary>Custom analytics events, sent through the channel.</summary>
public static class MD
{
    private static IChannelSdk Channel => Sdks.Channel ?? UnavailableChannelSdk.Instance;

    /// <summary>An event with at most one attribute; a value without a key sends nothing.</summary>
    public static void AddMd(string eventId, string? key = null, string? value = null)
    {
        if (key is not null && value is not null)
        {
            Log.Info("Md:eventId:" + eventId + "  key:" + key + "  value:" + value);
            Channel.SendCustomEvent(eventId, new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value });
        }
        else if (key is not null)
        {
            Log.Info("Md:eventId:" + eventId + "  key:" + key);
            Channel.SendCustomEvent(eventId, key);
        }
        else if (value is null)
        {
            Log.Info("Md:eventId:" + eventId);
            Channel.SendCustomEvent(eventId);
        }
    }

    /// <summary>An event with several attributes; a blank key keeps the whole event from being sent.</summary>
    public static void AddMd(string eventId, IReadOnlyDictionary<string, string?>? map)
    {
        if (map is null || map.Count == 0)
        {
            return;
        }

        var parts = new List<string>(map.Count);
        var attributes = new Dictionary<string, string>(map.Count, StringComparer.Ordinal);
        var blankKey = false;
        foreach (var (key, value) in map)
        {
            parts.Add(key + ":" + (value ?? ""));
            attributes[key] = value ?? "";
            blankKey |= string.IsNullOrWhiteSpace(key);
        }

        var joined = string.Join(",", parts);
        if (blankKey)
        {
            Log.Info("=======> [Invliad] CustomEvent " + eventId + " - " + joined);
            return;
        }

        Log.Info("=======> CustomEvent " + eventId + " - " + joined);
        Channel.SendCustomEvent(eventId, attributes);
    }

    /// <summary>An event with one attribute plus key/value pairs; a later pair overwrites an earlier one, an odd last element is ignored.</summary>
    public static void AddMd(string eventId, string key, string val, string[]? keyValues)
    {
        keyValues ??= [];
        var p = new StringBuilder();
        for (var i = 0; i < keyValues.Length; i++)
        {
            p.Append(i % 2 == 0 ? "  key:" : "  val:").Append(keyValues[i]).Append(' ');
        }

        Log.Error("Md:eventId:" + eventId + "  key:" + key + "  val:" + val + " " + p);
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal) { [key] = val };
        for (var j = 0; j + 1 < keyValues.Length; j += 2)
        {
            attributes[keyValues[j]] = keyValues[j + 1];
        }

        Channel.SendCustomEvent(eventId, attributes);
    }
}
