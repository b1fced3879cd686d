/*
 * Turns resource keys into files and back, lists what can be loaded, and builds objects from JSON.
 * LoadAll takes its keys from ListPaths and loads them one by one; LoadObject calls ReadFile only
 * for a key that is neither cached nor registered, and has marked it as in progress. ReadFile may
 * re-enter itself, because deserialising can resolve references to other resources. These nested
 * reads share loaded, readingStack and instanceBeingRead, so each read must undo its own entries
 * on failure.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>The registry's side that finds, lists and reads asset files under the Resources folder.</summary>
public sealed partial class ResourceRegistry
{
    private List<string> ListPaths(string folder, bool recursive)
    {
        // A set, because a key can have both a file and a registration and must be listed once.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var directory = folder.Length == 0 ? ResourcesRoot : Path.Combine(ResourcesRoot, folder);
        try
        {
            if (Directory.Exists(directory))
            {
                var depth = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
                foreach (var file in Directory.EnumerateFiles(directory, "*" + FileExtension, depth))
                {
                    // The search pattern can match other casings on some platforms, while FileOf
                    // appends exactly ".json", so "A.JSON" is left out.
                    if (file.EndsWith(FileExtension, StringComparison.Ordinal) && PathOf(file) is { } path)
                    {
                        paths.Add(path);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the file listing is cut short: paths found so far stay, and registrations are
            // still added.
            Log.Error($"Listing resource folder '{folder}' ({directory}) failed: {e.Message}");
        }

        foreach (var path in registrations.Keys)
        {
            if (ResourcePaths.IsIn(path, folder, recursive))
            {
                paths.Add(path);
            }
        }

        var sorted = new List<string>(paths);
        sorted.Sort(StringComparer.Ordinal);
        return sorted;
    }

    private object? ReadFile(string key, Type requested, out string? error, out bool notFound)
    {
        notFound = false;
        var file = FileOf(key);
        byte[] bytes;
        try
        {
            // FileOf's Path.Combine drops the root if the key is itself rooted, so the result is
            // checked before the disk is touched.
            if (!IsInsideResources(file) || !File.Exists(file))
            {
                notFound = true;
                error = $"Resource not found: {key}";
                return null;
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Reading resource '{key}' ({file}) failed: {e.Message}";
            return null;
        }

        var json = bytes.AsSpan();
        // The UTF-8 byte order mark is cut off because the JSON reader rejects it in a byte span.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        var options = jsonOptions ??= AssetJson.CreateOptions(this, extraConverters);
        // ResolveReference takes the last entry as the referring file, so the key must be pushed
        // before deserialising starts.
        readingStack.Add(key);
        try
        {
            var type = TypeOfFile(key, file, AssetJson.ReadTypeName(json), requested, out error);
            if (type is null)
            {
                return null;
            }

            // If this read fails, assets it referred to keep the early instance, unfilled.
            var early = CreateEarly(type, options);
            if (early is not null)
            {
                Stamp(early, key);
                // Cached before it is filled so that cycles resolve: if A refers to B and B back
                // to A, B receives this same A instance. Without an early instance, the way back
                // ends in LoadObject's cycle error.
                loaded[key] = early;
                instanceBeingRead = early;
            }

            var result = JsonSerializer.Deserialize(json, type, options);
            // A file holding just the literal null gets here; uncaching the early instance makes a
            // later load read the file again.
            if (result is null)
            {
                loaded.Remove(key);
                error = $"Resource '{key}' ({file}) holds null";
                return null;
            }

            loaded[key] = result;
            if (result is DataAsset asset)
            {
                // Stamped again because the JSON may have set the path or left the name empty.
                Stamp(asset, key);
                NotifyLoaded(asset);
            }

            error = null;
            return result;
        }
        catch (JsonException e)
        {
            loaded.Remove(key);
            // JsonException counts lines and bytes from 0, so 0 is reported as 1.
            error = $"Malformed JSON in resource '{key}' ({file}) at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}";
            return null;
        }
        catch (Exception e)
        {
            // Bad data (an abstract field type, a converter refusing a value) must not take the game down.
            loaded.Remove(key);
            error = $"Reading resource '{key}' ({file}) as {requested.Name} failed: {e.Message}";
            return null;
        }
        finally
        {
            // Clears an instance the deserialiser did not take, so that no later read can receive
            // it.
            instanceBeingRead = null;
            readingStack.RemoveAt(readingStack.Count - 1);
        }
    }

    /// <summary>
    /// A registered "$type" wins over the requested type even when the two don't match; callers
    /// check the finished object against the type they wanted.
    /// </summary>
    private Type? TypeOfFile(string key, string file, string? typeName, Type requested, out string? error)
    {
        error = null;
        if (typeName is not null)
        {
            if (typesByName.TryGetValue(typeName, out var named))
            {
                return named;
            }

            error = $"Resource '{key}' ({file}) has the unknown \"$type\" '{typeName}'";
            return null;
        }

        if (requested.IsAbstract || requested.IsInterface)
        {
            error = $"Resource '{key}' ({file}) has no \"$type\", and {requested.Name} is abstract";
            return null;
        }

        return requested;
    }

    /// <summary>An empty instance of an asset type the deserialiser can fill in place, else null.</summary>
    private static DataAsset? CreateEarly(Type type, JsonSerializerOptions options)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type))
        {
            return null;
        }

        // CreateObject is null when the serialiser has no parameterless way to construct the type.
        var create = options.GetTypeInfo(type).CreateObject;
        return create?.Invoke() as DataAsset;
    }

    private static void NotifyLoaded(DataAsset asset)
    {
        // A throwing handler is only logged, so the asset stays cached and the load still
        // succeeds.
        try
        {
            asset.RaiseLoaded();
        }
        catch (Exception e)
        {
            Log.Error($"{asset} failed to finish loading: {e}");
        }
    }

    private static void Stamp(DataAsset asset, string key)
    {
        asset.ResourcePath = key;
        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = ResourcePaths.NameOf(key);
        }
    }

    private string FileOf(string key) =>
        Path.Combine(ResourcesRoot, key.Replace('/', Path.DirectorySeparatorChar) + FileExtension);

    /// <summary>The resource path of a file found under the Resources folder, or null when its name is not a valid path.</summary>
    private string? PathOf(string file)
    {
        var relative = Path.GetRelativePath(ResourcesRoot, file);
        // Cutting by length relies on ListPaths having checked the extension: "Ui/Icon.json"
        // becomes "Ui/Icon".
        relative = relative[..^FileExtension.Length].Replace(Path.DirectorySeparatorChar, '/');
        return ResourcePaths.TryNormalize(relative, isFolder: false, out var key, out _) ? key : null;
    }

    private bool IsInsideResources(string file)
    {
        var full = Path.GetFullPath(file);
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        // The added separator keeps out siblings such as "ResourcesOld", which share the prefix;
        // GetFullPath has already collapsed any ".." segments.
        return full.StartsWith(ResourcesRoot + Path.DirectorySeparatorChar, comparison);
    }
}
