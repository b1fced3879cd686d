/*
 * Checks how path strings inside one JSON asset become references to other assets. Each test
 * writes the referring file and, where needed, its targets, loads the referring asset, and
 * compares its members with what the registry returns for the same paths. A reference that cannot
 * be resolved becomes null and is logged as an error, while the asset that holds it still loads.
 */
using Engine;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ResourceReferenceTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void References_resolve_to_the_shared_instance_of_their_path()
    {
        assets.Add("Ammo/Arrows", "{ \"count\": 20 }");
        assets.Add("Ammo/Fire Arrows", "{ \"count\": 5 }");
        // The fields cover a single reference and several collections; the last collection mixes a
        // real path with null and an empty string.
        assets.Add("Weapons/Bow", """
            {
              "ammo": "Ammo/Arrows",
              "extraAmmo": ["Ammo/Fire Arrows", "Ammo/Arrows"],
              "spareAmmo": ["Ammo/Arrows"],
              "bonusAmmo": ["Ammo/Fire Arrows", null, ""]
            }
            """);

        var bow = assets.Registry.Load<WeaponData>("Weapons/Bow")!;
        var arrows = assets.Registry.Load<AmmoData>("Ammo/Arrows");
        var fire = assets.Registry.Load<AmmoData>("Ammo/Fire Arrows");

        Assert.NotNull(arrows);
        Assert.Same(arrows, bow.ammo);
        // Order is kept, and the elements are the very objects that the direct loads return.
        Assert.Equal([fire, arrows], bow.extraAmmo);
        Assert.Same(arrows, Assert.Single(bow.spareAmmo));
        // Null and the empty string both mean no reference. They keep their places as null
        // elements, so three entries in the file give three in the collection.
        Assert.Equal([fire, null, null], bow.bonusAmmo);
        Assert.Equal(20, bow.ammo!.count);
    }

    [Fact]
    public void A_missing_reference_is_an_error_naming_the_referring_file_and_the_missing_path()
    {
        var bowFile = assets.Add("Weapons/Bow", "{ \"ammo\": \"Ammo/Gone\", \"extraAmmo\": [\"Ammo/Also Gone\"], \"Damage\": 2 }");

        var bow = assets.Registry.Load<WeaponData>("Weapons/Bow")!;

        // The referring asset still loads, without the reference.
        Assert.Equal(2, bow.Damage);
        Assert.Null(bow.ammo);
        // A missing target leaves a null in its slot rather than shortening the collection, so the
        // indexes of the other entries do not shift.
        Assert.Equal([null], bow.extraAmmo);
        Assert.True(assets.Log.Has(LogLevel.Error, "Ammo/Gone", "Weapons/Bow", bowFile));
        Assert.True(assets.Log.Has(LogLevel.Error, "Ammo/Also Gone", bowFile));
    }

    [Fact]
    public void A_reference_to_an_asset_of_the_wrong_type_is_an_error()
    {
        // The $type entry makes this a weapon, while the ammo field needs an AmmoData. The file
        // exists and loads, so the error has to be about the type and names the expected one.
        assets.Add("Weapons/Spear", "{ \"$type\": \"Weapon\" }");
        var file = assets.Add("Weapons/Bow", "{ \"ammo\": \"Weapons/Spear\" }");

        Assert.Null(assets.Registry.Load<WeaponData>("Weapons/Bow")!.ammo);
        Assert.True(assets.Log.Has(LogLevel.Error, "Weapons/Spear", file, nameof(AmmoData)));
    }

    [Fact]
    public void Reference_cycles_resolve_to_the_shared_instances_without_recursing()
    {
        // A, B and C form a ring and Self points at itself. Resolving them needs an instance to be
        // known under its path before its own references are followed; otherwise loading A would
        // lead back to loading A without end.
        assets.Add("Links/A", "{ \"next\": \"Links/B\", \"value\": 1 }");
        assets.Add("Links/B", "{ \"next\": \"Links/C\", \"value\": 2 }");
        assets.Add("Links/C", "{ \"next\": \"Links/A\", \"value\": 3 }");
        assets.Add("Links/Self", "{ \"next\": \"Links/Self\", \"value\": 4 }");

        var a = assets.Registry.Load<LinkData>("Links/A")!;
        var self = assets.Registry.Load<LinkData>("Links/Self")!;

        // Three steps along the ring, A to B to C to A, must come back to the same object and not
        // to an equal copy.
        Assert.Same(a, a.next!.next!.next);
        Assert.Equal([1, 2, 3], new[] { a.value, a.next.value, a.next.next.value });
        Assert.Same(assets.Registry.Load<LinkData>("Links/B"), a.next);
        Assert.Same(self, self.next);
        Assert.Equal(4, self.value);
        // A cycle is valid data, so nothing about these paths may appear in the log.
        Assert.Empty(assets.Log.Mentioning("Links/"));
    }

    [Fact]
    public void A_reference_may_point_at_an_asset_registered_in_code()
    {
        var made = new AmmoData { count = 9 };
        // The factory hands back one known object, which lets the test compare by identity. That
        // object also carries the registered path once it has been loaded.
        assets.Registry.Register("Ammo/Made In Code", () => made);
        assets.Add("Weapons/Sling", "{ \"ammo\": \"Ammo/Made In Code\" }");

        Assert.Same(made, assets.Registry.Load<WeaponData>("Weapons/Sling")!.ammo);
        Assert.Equal("Ammo/Made In Code", made.ResourcePath);
    }

    [Fact]
    public void A_reference_that_escapes_the_resources_folder_is_refused()
    {
        // The target really exists at the escaped location, so the null below cannot be explained
        // by a missing file.
        File.WriteAllText(Path.Combine(assets.Root, "secret.json"), "{ \"count\": 1 }");
        var file = assets.Add("Weapons/Sneaky", "{ \"ammo\": \"../secret\" }");

        Assert.Null(assets.Registry.Load<WeaponData>("Weapons/Sneaky")!.ammo);
        Assert.True(assets.Log.Has(LogLevel.Error, "../secret", file));
    }
}
