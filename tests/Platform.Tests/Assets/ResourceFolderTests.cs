/*
 * Checks how the registry lists folders and how objects registered in code share the path space
 * with files. Both kinds are found by resource path, created or read on demand and then reused, so
 * a listing and a single load return the same instance. Tests compare paths through PathsOf, which
 * also fixes the expected order.
 */
using Engine;
using Engine.Assets;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ResourceFolderTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Reads ResourcePath from the assets themselves, so objects made by a factory must be given
    /// their path as well.
    /// </summary>
    private static string[] PathsOf(IEnumerable<DataAsset> found) => [.. found.Select(a => a.ResourcePath)];

    /// <summary>
    /// Ordinal order compares character codes: capitals come before lower case, so "b" is last, and
    /// "Item 10" precedes "Item 2" because '1' is below '2'. "Loot Data Extra" shares the prefix
    /// but is another folder and must stay out of the listings.
    /// </summary>
    [Fact]
    public void LoadAll_lists_the_folder_in_ordinal_path_order_with_in_code_objects_merged()
    {
        assets.Add("Loot Data/b", "{ \"$type\": \"Ammo\" }");
        assets.Add("Loot Data/Item 2", "{ \"$type\": \"Ammo\" }");
        assets.Add("Loot Data/Item 10", "{ \"$type\": \"Ammo\" }");
        assets.Add("Loot Data/Sub/Deep", "{ \"$type\": \"Ammo\" }");
        assets.Add("Loot Data Extra/Other", "{ \"$type\": \"Ammo\" }");
        assets.Registry.Register("Loot Data/C made", () => new AmmoData());
        assets.Registry.Register("Loot Data/Sub/Deep made", () => new AmmoData());

        var direct = assets.Registry.LoadAll<DataAsset>("Loot Data");
        var withTrailingSlash = assets.Registry.LoadAll<DataAsset>("Loot Data/");
        var recursive = assets.Registry.LoadAllRecursive<DataAsset>("Loot Data");

        Assert.Equal(["Loot Data/C made", "Loot Data/Item 10", "Loot Data/Item 2", "Loot Data/b"], PathsOf(direct));
        Assert.Equal(direct, withTrailingSlash);
        Assert.Equal(
            ["Loot Data/C made", "Loot Data/Item 10", "Loot Data/Item 2", "Loot Data/Sub/Deep", "Loot Data/Sub/Deep made", "Loot Data/b"],
            PathsOf(recursive));
        // The last listed entry is "Loot Data/b", and loading it singly must give the same object.
        Assert.Same(assets.Registry.Load<AmmoData>("Loot Data/b"), direct[^1]);
    }

    [Fact]
    public void LoadAll_keeps_only_the_requested_type()
    {
        assets.Add("Velkin Settings/Ammo", "{ \"$type\": \"Ammo\" }");
        assets.Add("Velkin Settings/Weapon", "{ \"$type\": \"Weapon\" }");
        assets.Registry.Register("Velkin Settings/Template", () => new TemplateObject());
        // Add appends ".json", so this lands on disk as notes.txt.json with content that is not
        // JSON, and the listings below must leave it out.
        assets.Add("Velkin Settings/notes.txt", "not an asset");

        Assert.Equal(["Velkin Settings/Ammo", "Velkin Settings/Weapon"], PathsOf(assets.Registry.LoadAll<DataAsset>("Velkin Settings")));
        Assert.Equal(["Velkin Settings/Weapon"], PathsOf(assets.Registry.LoadAll<WeaponData>("Velkin Settings")));
        Assert.Single(assets.Registry.LoadAll<TemplateObject>("Velkin Settings"));
        // Asking for object brings in the template beside the two data assets, which makes three.
        Assert.Equal(3, assets.Registry.LoadAll<object>("Velkin Settings").Length);
    }

    [Fact]
    public void Files_without_a_type_name_are_read_as_the_requested_type()
    {
        assets.Add("Loot Data/Coins", "{ \"count\": 1 }");
        assets.Add("Loot Data/Gems", "{ \"count\": 2 }");

        // Coins sorts before Gems, hence the counts 1 and 2 in that order.
        Assert.Equal([1, 2], assets.Registry.LoadAll<AmmoData>("Loot Data").Select(a => a.count));
    }

    /// <summary>
    /// "Bad" sorts ahead of "Good", so the listing must carry on after a failure.
    /// </summary>
    [Fact]
    public void A_bad_file_in_a_folder_is_logged_and_left_out()
    {
        assets.Add("Loot Data/Good", "{ \"count\": 1 }");
        var bad = assets.Add("Loot Data/Bad", "{ \"count\": ");

        Assert.Equal(["Loot Data/Good"], PathsOf(assets.Registry.LoadAll<AmmoData>("Loot Data")));
        Assert.True(assets.Log.Has(LogLevel.Error, bad));
    }

    /// <summary>
    /// An absent folder is a normal result, so nothing is logged either.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_an_empty_list()
    {
        Assert.Empty(assets.Registry.LoadAll<DataAsset>("Nothing Here"));
        Assert.Empty(assets.Log.Mentioning("Nothing Here"));
    }

    [Fact]
    public void In_code_objects_of_any_class_are_created_on_first_load_and_shared()
    {
        var created = 0;
        // The counter rises when the factory runs, which shows that registering does not call it
        // and that the second load, though it asks for object, reuses the first result.
        assets.Registry.Register("GlobalManagers", () => new TemplateObject { Label = $"made {++created}" });
        Assert.Equal(0, created);

        var first = assets.Registry.Load<TemplateObject>("GlobalManagers");
        var second = assets.Registry.Load<object>("GlobalManagers");

        Assert.Equal("made 1", first!.Label);
        Assert.Same(first, second);
        Assert.Equal(1, created);
    }

    [Fact]
    public void The_later_registration_wins_over_a_file_or_an_earlier_registration_with_a_warning()
    {
        assets.Add("Screens/PauseMenu", "{ \"$type\": \"Ammo\", \"count\": 1 }");
        // Loaded before the registration on purpose: the cached file asset must be dropped too, or
        // the next load would still return count 1.
        var fromFile = assets.Registry.Load<AmmoData>("Screens/PauseMenu");

        assets.Registry.Register("Screens/PauseMenu", () => new AmmoData { count = 2 });
        // Checked before the next load, so the warning has to come from Register itself.
        Assert.True(assets.Log.Has(LogLevel.Warning, "Screens/PauseMenu"));
        var first = assets.Registry.Load<AmmoData>("Screens/PauseMenu");
        assets.Registry.Register("Screens/PauseMenu", () => new AmmoData { count = 3 });
        var second = assets.Registry.Load<AmmoData>("Screens/PauseMenu");

        // Objects handed out earlier keep their values; replacing a path affects later loads.
        Assert.Equal(1, fromFile!.count);
        Assert.Equal(2, first!.count);
        Assert.Equal(3, second!.count);
        // Two replacements give exactly two warnings, so the loads in between add none.
        Assert.Equal(2, assets.Log.Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Screens/PauseMenu", StringComparison.Ordinal)));
        // The file and the registrations share one path and must appear as one entry.
        Assert.Single(assets.Registry.LoadAll<AmmoData>("Screens"));
    }
}
