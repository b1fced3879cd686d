using System.Diagnostics;
using Engine;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https addresses are opened,
/// and they are handed to the system as an address, never as a command line.
/// </summary>
public static class SafeUrlOpener
{
    /// <summary>Replaces the system call (tests); receives the checked address.</summary>
    public static Action<Uri>? Launcher { get; set; }

    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }

        foreach (var c in url)
        {
            // Control characters and spaces have no place in an address and could split it.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Opens the page; false (with a warning) for anything that is not a plain web address.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning("Not opening '" + url + "': only http and https addresses are opened");
            return false;
        }

        if (Launcher is { } launcher)
        {
            launcher(uri!);
            return true;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo(uri!.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("Could not open " + uri!.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
