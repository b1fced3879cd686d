namespace Engine.Storage;

/// <summary>Where the game keeps its per-user files (preferences, analytics, notification schedule).</summary>
public static class UserDataFolder
{
    /// <summary>When set, this folder is used as is, on every system (tests and CI set it).</summary>
    public const string OverrideVariable = "SKULLSIEGE_DATA_DIR";

    /// <summary>
    /// The user data folder of <paramref name="appName"/>: <c>$XDG_DATA_HOME/app</c> or
    /// <c>~/.local/share/app</c> on Linux, <c>%APPDATA%\app</c> on Windows,
    /// <c>~/Library/Application Support/app</c> on macOS. The folder is not created.
    /// </summary>
    public static string Resolve(string appName) =>
        Resolve(appName, Environment.GetEnvironmentVariable, CurrentSystem(), DefaultHome());

    internal static string Resolve(string appName, Func<string, string?> environment, UserSystem system, string home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (appName.IndexOfAny(['/', '\\']) >= 0 || appName is "." or "..")
        {
            throw new ArgumentException($"'{appName}' is not a folder name.", nameof(appName));
        }

        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        switch (system)
        {
            case UserSystem.Windows:
                var appData = environment("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, appName);
            case UserSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", appName);
            default:
                // Relative XDG paths are invalid and must be ignored.
                var dataHome = environment("XDG_DATA_HOME");
                return Path.IsPathFullyQualified(dataHome ?? "")
                    ? Path.Combine(dataHome!, appName)
                    : Path.Combine(home, ".local", "share", appName);
        }
    }

    private static UserSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? UserSystem.Windows : OperatingSystem.IsMacOS() ? UserSystem.MacOS : UserSystem.Unix;

    private static string DefaultHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") ?? "." : home;
    }

    internal enum UserSystem
    {
        Unix,
        Windows,
        MacOS,
    }
}
