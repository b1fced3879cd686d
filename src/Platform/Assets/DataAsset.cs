using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Base of the game's data assets: settings modules, saved values, characters, weapons, tables.
/// Assets are JSON files under <c>assets/Resources/</c>, loaded and shared through a
/// <see cref="ResourceRegistry"/>; one instance per resource path outlives every scene.
/// A field or property whose type derives from <see cref="DataAsset"/> holds, in the JSON, the
/// resource path of the asset it refers to (a list of paths for lists and arrays).
/// </summary>
public abstract class DataAsset
{
    /// <summary>The path the registry loaded this asset from, e.g. "Velkin Settings/SFXPlayerSettings"; empty for assets made in code.</summary>
    [JsonIgnore]
    public string ResourcePath { get; internal set; } = "";

    /// <summary>The file name without extension, unless the JSON sets "name".</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// Called once the registry has read the asset and resolved its references. In a reference
    /// cycle the assets this one refers to may still be loading at that moment.
    /// </summary>
    protected virtual void OnLoaded()
    {
    }

    internal void RaiseLoaded() => OnLoaded();

    public override string ToString() => string.IsNullOrEmpty(ResourcePath) ? $"{GetType().Name} '{Name}'" : $"{GetType().Name} '{ResourcePath}'";
}
