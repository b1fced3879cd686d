using Engine.Assets;
using Platform.Tests.Storage;

namespace Platform.Tests.Assets;

/// <summary>Asset tests share the global log, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ResourceCollection
{
    public const string Name = "Resources";
}

/// <summary>An assets folder in a temp directory with a registry reading it and the log captured.</summary>
public sealed class AssetFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public AssetFolder()
    {
        Registry = new ResourceRegistry(folder.Path);
        Registry.RegisterType<WeaponData>("Weapon");
        Registry.RegisterType<AmmoData>("Ammo");
    }

    public ResourceRegistry Registry { get; }

    public LogCapture Log { get; } = new();

    public string Root => folder.Path;

    /// <summary>Writes the JSON of a resource path and returns the file's full path.</summary>
    public string Add(string resourcePath, string json) => folder.Write(Path.Combine("Resources", resourcePath + ".json"), json);

    public void Dispose()
    {
        Log.Dispose();
        folder.Dispose();
    }
}

public enum Rarity
{
    Common,
    Rare,
    Legendary,
}

public sealed class WeaponData : DataAsset
{
    public float sqrAttackDistance;
    public Rarity rarity;
    public AmmoData? ammo;
    public List<AmmoData?> extraAmmo = [];
    public AmmoData[] spareAmmo = [];
    public IReadOnlyList<AmmoData?> bonusAmmo = [];

    public int Damage { get; set; }
}

public sealed class AmmoData : DataAsset
{
    public int count;
    public bool onLoadedSawCount;

    protected override void OnLoaded() => onLoadedSawCount = count > 0;
}

/// <summary>Links to another asset; used for chains and cycles.</summary>
public sealed class LinkData : DataAsset
{
    public LinkData? next;
    public int value;
}

/// <summary>Something built in code, not a data asset.</summary>
public sealed class TemplateObject
{
    public string Label { get; init; } = "";
}
