using Engine;

namespace VelkinKit;

/// <summary>The registry of settings modules, filled once at start-up from the resource folder "Velkin Settings".</summary>
public static class VelkinSettings
{
    public const string ResourceFolder = "Velkin Settings";

    /// <summary>The registered modules, in load order.</summary>
    public static readonly List<SettingsModule> settings = [];

    /// <summary>Loads every settings module of the resource folder, in load order.</summary>
    public static void Initialize()
    {
        settings.Clear();
        foreach (var module in Resources.LoadAll<SettingsModule>(ResourceFolder))
        {
            settings.Add(module);
        }
    }

    /// <summary>Adds a module made in code (tests, tools); it is found after those loaded earlier.</summary>
    public static void Register(SettingsModule module) => settings.Add(module);

    public static void Clear() => settings.Clear();

    /// <summary>The first registered module of type T, or null with an error logged.</summary>
    public static T? GetSettings<T>() where T : SettingsModule
    {
        for (var i = 0; i < settings.Count; i++)
        {
            if (settings[i] is T match)
            {
                return match;
            }
        }

        VelkinDebugger.Log("Settings", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Couldn't find the settings object you're looking for ({0})", typeof(T).Name), LogType.Error);
        return null;
    }
}
