using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Loads the game's resources by path: data assets from JSON files under
/// <c>&lt;root&gt;/Resources/</c> and objects built in code (<see cref="Register{T}"/>). A resource
/// path is relative to the Resources folder, uses '/' and has no extension:
/// "Velkin Settings/SFXPlayerSettings" is <c>Resources/Velkin Settings/SFXPlayerSettings.json</c>.
/// Paths are compared exactly (ordinal, case-sensitive).
/// <para>
/// Every path loads once: later loads return the same instance. A file may name its type with
/// <c>"$type": "&lt;name&gt;"</c> (see <see cref="RegisterType{T}"/>); a file without one is read as
/// the type first asked for. Failures are logged and give null; nothing here throws for bad data.
/// </para>
/// <para>Not thread-safe: use it from the main thread.</para>
/// </summary>
public sealed partial class ResourceRegistry
{
    public const string FileExtension = ".json";

    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Registration> registrations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> typesByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> inProgress = new(StringComparer.Ordinal);
    private readonly List<string> readingStack = [];
    private readonly List<JsonConverter> extraConverters = [];
    private List<IPendingResourceRequest> pendingRequests = [];
    private List<IPendingResourceRequest> completingRequests = [];
    private JsonSerializerOptions? jsonOptions;
    private object? instanceBeingRead;

    /// <param name="assetsRoot">The game's assets folder, holding <c>Resources/</c> and <c>StreamingAssets/</c>.</param>
    public ResourceRegistry(string assetsRoot)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot);
        ResourcesRoot = Path.Combine(AssetsRoot, "Resources");
        StreamingAssetsPath = Path.Combine(AssetsRoot, "StreamingAssets");
    }

    public string AssetsRoot { get; }

    public string ResourcesRoot { get; }

    /// <summary>Files read as they are, such as "gameconfig.json".</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>Lets files say <c>"$type": "<paramref name="typeName"/>"</c> to be read as <typeparamref name="T"/>.</summary>
    public void RegisterType<T>(string typeName)
        where T : DataAsset
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        if (typesByName.TryGetValue(typeName, out var previous) && previous != typeof(T))
        {
            Log.Warning($"Asset type name '{typeName}' now means {typeof(T).Name} instead of {previous.Name}.");
        }

        typesByName[typeName] = typeof(T);
    }

    /// <summary>Adds a JSON converter for a value type the assets use. Affects files read from now on.</summary>
    public void AddConverter(JsonConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        extraConverters.Add(converter);
        jsonOptions = null;
    }

    /// <summary>
    /// Registers an object built in code (a scene object template, an asset made in C#) at
    /// <paramref name="path"/>. It is created by the first load and then shared. A registration
    /// replaces an earlier one or a file at the same path, with a warning. Returns false, with an
    /// error logged, for an invalid path.
    /// </summary>
    public bool Register<T>(string path, Func<T> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (!ResourcePaths.TryNormalize(path, isFolder: false, out var key, out var error))
        {
            Log.Error(error);
            return false;
        }

        if (registrations.ContainsKey(key))
        {
            Log.Warning($"Resource '{key}' was registered twice; the later registration wins.");
        }
        else if (File.Exists(FileOf(key)))
        {
            Log.Warning($"Resource '{key}' registered in code replaces the file {FileOf(key)}.");
        }

        registrations[key] = new Registration(typeof(T), () => factory());
        loaded.Remove(key);
        return true;
    }

    /// <summary>The resource at <paramref name="path"/>, or null (with a warning when it does not exist, an error when it cannot be read or is not a <typeparamref name="T"/>).</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (TryLoad<T>(path, out var asset, out var error, out var notFound))
        {
            return asset;
        }

        if (notFound)
        {
            Log.Warning(error!);
        }
        else
        {
            Log.Error(error!);
        }

        return null;
    }

    /// <summary>Like <see cref="Load{T}"/>, but the reason for a failure is returned instead of logged.</summary>
    public bool TryLoad<T>(string path, out T? asset, out string? error)
        where T : class => TryLoad(path, out asset, out error, out _);

    /// <summary>Every resource directly in <paramref name="folder"/> ("" for the top) that is a <typeparamref name="T"/>, in ordinal order of their paths.</summary>
    public T[] LoadAll<T>(string folder)
        where T : class => LoadAll<T>(folder, recursive: false);

    /// <summary>Like <see cref="LoadAll{T}(string)"/>, including the sub-folders at any depth.</summary>
    public T[] LoadAllRecursive<T>(string folder)
        where T : class => LoadAll<T>(folder, recursive: true);

    /// <summary>Starts a load that completes at the next <see cref="Update"/>.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path)
        where T : class
    {
        var request = new ResourceRequest<T>(this, path);
        pendingRequests.Add(request);
        return request;
    }

    /// <summary>Completes the asynchronous loads started before this call. The runtime calls it once per frame.</summary>
    public void Update()
    {
        if (pendingRequests.Count == 0)
        {
            return;
        }

        // Loads started by completion handlers wait for the next frame.
        (pendingRequests, completingRequests) = (completingRequests, pendingRequests);
        for (var i = 0; i < completingRequests.Count; i++)
        {
            completingRequests[i].Complete();
        }

        completingRequests.Clear();
    }

    /// <summary>Resolves a reference met while reading a file; failures are logged as errors naming the referring file.</summary>
    internal object? ResolveReference(string path, Type type)
    {
        var referrer = readingStack.Count > 0 ? readingStack[^1] : "";
        var from = $"referenced from '{referrer}' ({FileOf(referrer)})";
        if (!ResourcePaths.TryNormalize(path, isFolder: false, out var key, out var error))
        {
            Log.Error($"{error}, {from}");
            return null;
        }

        var asset = LoadObject(key, type, out error, out var notFound);
        if (asset is null)
        {
            Log.Error(notFound ? $"Missing resource '{key}', {from}" : $"{error}, {from}");
            return null;
        }

        if (!type.IsInstanceOfType(asset))
        {
            Log.Error($"Resource '{key}' is a {asset.GetType().Name}, not a {type.Name}, {from}");
            return null;
        }

        return asset;
    }

    /// <summary>The asset created for the file being read, handed to the deserialiser once (see <see cref="AssetJson"/>).</summary>
    internal object? TakeInstanceBeingRead(Type type)
    {
        var instance = instanceBeingRead;
        if (instance is null || instance.GetType() != type)
        {
            return null;
        }

        instanceBeingRead = null;
        return instance;
    }

    private bool TryLoad<T>(string path, out T? asset, out string? error, out bool notFound)
        where T : class
    {
        asset = null;
        notFound = false;
        if (!ResourcePaths.TryNormalize(path, isFolder: false, out var key, out error))
        {
            return false;
        }

        var found = LoadObject(key, typeof(T), out error, out notFound);
        if (found is null)
        {
            return false;
        }

        asset = found as T;
        if (asset is null)
        {
            error = $"Resource '{key}' is a {found.GetType().Name}, not a {typeof(T).Name}";
            return false;
        }

        error = null;
        return true;
    }

    private T[] LoadAll<T>(string folder, bool recursive)
        where T : class
    {
        if (!ResourcePaths.TryNormalize(folder, isFolder: true, out var key, out var error))
        {
            Log.Error(error);
            return [];
        }

        var paths = ListPaths(key, recursive);
        var assets = new List<T>(paths.Count);
        foreach (var path in paths)
        {
            var asset = LoadObject(path, typeof(T), out error, out _);
            if (asset is null)
            {
                Log.Error(error!);
            }
            else if (asset is T typed)
            {
                assets.Add(typed);
            }
        }

        return [.. assets];
    }

    /// <summary>The cached, registered or file resource at a valid path; null with a reason on failure.</summary>
    private object? LoadObject(string key, Type requested, out string? error, out bool notFound)
    {
        error = null;
        notFound = false;
        if (loaded.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (!inProgress.Add(key))
        {
            // Only objects that cannot be handed out before they are complete get here.
            error = $"Resource reference cycle: {string.Join(" -> ", readingStack)} -> {key}";
            return null;
        }

        try
        {
            return registrations.TryGetValue(key, out var registration)
                ? Create(key, registration, out error)
                : ReadFile(key, requested, out error, out notFound);
        }
        finally
        {
            inProgress.Remove(key);
        }
    }

    private object? Create(string key, Registration registration, out string? error)
    {
        object? created;
        try
        {
            created = registration.Factory();
        }
        catch (Exception e)
        {
            error = $"Creating resource '{key}' ({registration.Type.Name}, registered in code) failed: {e}";
            return null;
        }

        if (created is null)
        {
            error = $"Creating resource '{key}' ({registration.Type.Name}, registered in code) gave null";
            return null;
        }

        if (created is DataAsset asset && asset.ResourcePath.Length == 0)
        {
            Stamp(asset, key);
        }

        loaded[key] = created;
        error = null;
        return created;
    }

    private sealed record Registration(Type Type, Func<object?> Factory);
}
