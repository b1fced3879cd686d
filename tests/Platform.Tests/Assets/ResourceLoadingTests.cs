/*
 * Checks how JSON assets are loaded by path, directly and through requests that finish on a later
 * update. xunit makes a new instance of the class for each test and disposes it afterwards, so a
 * test starts with its own AssetFolder. A test writes its JSON through that folder first, then
 * asks the folder's registry for the path and inspects the object, the error text or the log.
 * Sharing a collection keeps these classes from running in parallel with one another.
 */
using Engine;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ResourceLoadingTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void A_path_loads_once_and_every_load_shares_the_instance()
    {
        var file = assets.Add("Velkin Settings/Sword Settings", "{ \"Damage\": 3 }");

        var first = assets.Registry.Load<WeaponData>("Velkin Settings/Sword Settings");
        // Changing the file between the two loads shows where the second result comes from: a
        // fresh read would give 99, the shared instance still gives 3.
        File.WriteAllText(file, "{ \"Damage\": 99 }");
        var second = assets.Registry.Load<WeaponData>("Velkin Settings/Sword Settings");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(3, second!.Damage);
        Assert.Equal("Velkin Settings/Sword Settings", first.ResourcePath);
        Assert.Equal("Sword Settings", first.Name);
    }

    [Fact]
    public void The_json_may_set_the_name()
    {
        assets.Add("Weapons/w1", "{ \"name\": \"Crossbow\" }");

        Assert.Equal("Crossbow", assets.Registry.Load<WeaponData>("Weapons/w1")!.Name);
    }

    [Fact]
    public void Game_records_read_with_the_engine_json_rules()
    {
        // One file covers several leniencies at once: a comment, a number in quotes, keys in a
        // different case from the members, an enum given by name and a trailing comma.
        assets.Add("Weapons/Bow", """
            {
              // designers leave notes
              "sqrAttackDistance": "6.25",
              "RARITY": "Rare",
              "damage": 12,
            }
            """);
        // The enum may also be a number, so 2 must read as Legendary, and 1e1 must read as 10.
        assets.Add("Weapons/Axe", "{ \"rarity\": 2, \"sqrAttackDistance\": 1e1 }");

        var bow = assets.Registry.Load<WeaponData>("Weapons/Bow")!;
        var axe = assets.Registry.Load<WeaponData>("Weapons/Axe")!;

        Assert.Equal(6.25f, bow.sqrAttackDistance);
        Assert.Equal(Rarity.Rare, bow.rarity);
        Assert.Equal(12, bow.Damage);
        Assert.Equal(Rarity.Legendary, axe.rarity);
        Assert.Equal(10f, axe.sqrAttackDistance);
    }

    [Fact]
    public void A_utf8_bom_is_accepted()
    {
        assets.Add("Ammo/Bom", "\uFEFF{ \"count\": 2 }");

        Assert.Equal(2, assets.Registry.Load<AmmoData>("Ammo/Bom")!.count);
    }

    [Fact]
    public void A_missing_resource_is_null_with_a_warning()
    {
        Assert.Null(assets.Registry.Load<WeaponData>("Weapons/Nowhere"));
        Assert.True(assets.Log.Has(LogLevel.Warning, "Resource not found: Weapons/Nowhere"));

        // A second missing path is used so that the warning logged for the first cannot be
        // mistaken for one from TryLoad, which reports through its error text and leaves the log
        // alone.
        Assert.False(assets.Registry.TryLoad<WeaponData>("Weapons/Nowhere2", out var asset, out var error));
        Assert.Null(asset);
        Assert.Contains("Weapons/Nowhere2", error);
        Assert.Empty(assets.Log.Mentioning("Nowhere2"));
    }

    [Fact]
    public void Async_loads_complete_at_the_next_update()
    {
        assets.Add("Ammo/Box", "{ \"count\": 30 }");
        var request = assets.Registry.LoadAsync<AmmoData>("Ammo/Box");
        var missing = assets.Registry.LoadAsync<AmmoData>("Ammo/None");
        AmmoData? seen = null;
        request.Completed += r => seen = r.Asset;

        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        assets.Registry.Update();

        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        // A direct load after the request gives the same object, so both ways of loading share one
        // instance per path.
        Assert.Same(assets.Registry.Load<AmmoData>("Ammo/Box"), request.Asset);
        Assert.Same(request.Asset, seen);
        // A request for a missing asset still finishes, with a null asset, so waiting code does
        // not hang.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);

        var late = 0;
        // A handler added after completion runs at once, inside the subscription, and does not
        // wait for another update.
        request.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_load_started_by_a_completion_handler_waits_for_the_following_update()
    {
        assets.Add("Ammo/A", "{}");
        var outer = assets.Registry.LoadAsync<AmmoData>("Ammo/A");
        Engine.Assets.ResourceRequest<AmmoData>? inner = null;
        // This handler runs during the first update, so the inner request is made while requests
        // are being completed. It must wait for the second update even though its asset has
        // already been loaded.
        outer.Completed += _ => inner = assets.Registry.LoadAsync<AmmoData>("Ammo/A");

        assets.Registry.Update();
        Assert.False(inner!.IsDone);
        assets.Registry.Update();
        Assert.True(inner.IsDone);
    }
}
