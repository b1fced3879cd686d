using Engine.Assets;

namespace Engine;

/// <summary>
/// The game's resources: data assets and templates by resource path (see <see cref="ResourceRegistry"/>).
/// The runtime installs <see cref="Registry"/> on start-up; until then it reads the "assets" folder
/// beside the executable.
/// </summary>
public static class Resources
{
    private static ResourceRegistry? registry;

    public static ResourceRegistry Registry
    {
        get => registry ??= new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        set => registry = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string StreamingAssetsPath => Registry.StreamingAssetsPath;

    public static T? Load<T>(string path)
        where T : class => Registry.Load<T>(path);

    public static bool TryLoad<T>(string path, out T? asset, out string? error)
        where T : class => Registry.TryLoad(path, out asset, out error);

    public static T[] LoadAll<T>(string folder)
        where T : class => Registry.LoadAll<T>(folder);

    public static T[] LoadAllRecursive<T>(string folder)
        where T : class => Registry.LoadAllRecursive<T>(folder);

    public static ResourceRequest<T> LoadAsync<T>(string path)
        where T : class => Registry.LoadAsync<T>(path);

    public static bool Register<T>(string path, Func<T> factory)
        where T : class => Registry.Register(path, factory);

    public static void RegisterType<T>(string typeName)
        where T : DataAsset => Registry.RegisterType<T>(typeName);
}
