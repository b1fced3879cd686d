using Engine.Storage;

namespace Engine;

/// <summary>
/// The game's preferences. Game code reads and writes through here; the runtime points
/// <see cref="Store"/> at the file store on start-up and calls <see cref="Save"/> when the app
/// quits, loses focus, or every few seconds while <see cref="IsDirty"/>. Until then it is an
/// in-memory store that never writes.
/// </summary>
public static class Prefs
{
    private static PreferencesStore store = new(null);

    public static PreferencesStore Store
    {
        get => Volatile.Read(ref store);
        set => Volatile.Write(ref store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static bool IsDirty => Store.IsDirty;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();
}
