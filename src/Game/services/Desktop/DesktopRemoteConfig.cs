using Engine;
using Engine.Web;

/// <summary>The desktop channel's remote switches and values, read from a small JSON file of the streaming assets.</summary>
public sealed class DesktopRemoteConfig
{
    public Dictionary<string, string> switches = new(StringComparer.Ordinal);
    public Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Reads the file; null (with the reason logged) when it is missing or malformed.</summary>
    public static DesktopRemoteConfig? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Remote values: cannot read " + path + ": " + e.Message);
            return null;
        }

        if (!JsonUtil.TryFromJson<DesktopRemoteConfig>(text, out var config, out var error) || config is null)
        {
            Log.Error("Remote values: " + path + " is not valid (" + error + ")");
            return null;
        }

        config.switches ??= new(StringComparer.Ordinal);
        config.values ??= new(StringComparer.Ordinal);
        return config;
    }
}
