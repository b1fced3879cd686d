/*
 * Feeds the registry broken, mistyped or misnamed assets and failing factories, and checks that
 * the caller gets null while the captured log says what went wrong. Files are written through
 * AssetFolder, whose registry knows the type names "Weapon" and "Ammo". The log assertions come
 * after the load, since it is the load that reports the error.
 */
using Engine;
using Engine.Assets;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ResourceErrorTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Syntax errors point at the offending byte or, when the text ends early, one past the last.
    /// Values of the wrong kind mostly point just behind the token read: in the "lots" case the
    /// string fills bytes 13 to 18 and the error names 19. The number given for $type is reported
    /// at its own first byte, 11.
    /// </summary>
    public static TheoryData<string, string, string> MalformedFiles => new()
    {
        // label, content, the position the error must name (lines count from 1, bytes from 1)
        { "bare word", "{\n  \"Damage\": 1,\n  \"rarity\": oops\n}", "line 3, byte 13" },
        { "unterminated", "{\n  \"Damage\": 1", "line 2, byte 14" },
        { "text where a number goes", "{ \"Damage\": \"lots\" }", "line 1, byte 19" },
        { "unknown enum name", "{\n\n  \"rarity\": \"Mythic\" }", "line 3, byte 21" },
        { "object where a reference goes", "{ \"ammo\": { \"count\": 1 } }", "line 1, byte 12" },
        { "empty file", "", "line 1, byte 1" },
        { "array instead of object", "[]", "line 1, byte 2" },
        { "$type not a string", "{\n \"$type\": 3 }", "line 2, byte 11" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_asset_is_null_and_the_error_names_path_file_and_position(string label, string content, string position)
    {
        var file = assets.Add("Broken/Weapon Data", content);

        Assert.Null(assets.Registry.Load<WeaponData>("Broken/Weapon Data"));

        Assert.True(assets.Log.Has(LogLevel.Error, "'Broken/Weapon Data'", file, position), $"{label}: {string.Join(" | ", assets.Log.Mentioning("Broken"))}");
    }

    /// <summary>
    /// Load and TryLoad report differently: here file and line arrive in the out parameter, and the
    /// log must not mention the file at all.
    /// </summary>
    [Fact]
    public void TryLoad_returns_the_reason_instead_of_logging_it()
    {
        var file = assets.Add("Broken/Ammo", "{ \"count\": }");

        Assert.False(assets.Registry.TryLoad<AmmoData>("Broken/Ammo", out var asset, out var error));

        Assert.Null(asset);
        Assert.Contains(file, error);
        Assert.Contains("line 1", error);
        Assert.Empty(assets.Log.Mentioning(file));
    }

    /// <summary>
    /// A failure must not be remembered: the second Load has to read the file again instead of
    /// repeating the cached null.
    /// </summary>
    [Fact]
    public void A_fixed_file_loads_after_a_failed_attempt()
    {
        var file = assets.Add("Broken/Later", "{");
        Assert.Null(assets.Registry.Load<AmmoData>("Broken/Later"));

        File.WriteAllText(file, "{ \"count\": 4 }");

        Assert.Equal(4, assets.Registry.Load<AmmoData>("Broken/Later")!.count);
    }

    [Fact]
    public void OnLoaded_runs_after_the_fields_are_read()
    {
        // The count must be above zero, because OnLoaded records count > 0 and would record false
        // for 0 even when run at the right time.
        assets.Add("Ammo/Full", "{ \"count\": 8 }");

        Assert.True(assets.Registry.Load<AmmoData>("Ammo/Full")!.onLoadedSawCount);
    }

    [Fact]
    public void A_typed_load_refuses_an_asset_of_another_type()
    {
        assets.Add("Mixed/Arrows", "{ \"$type\": \"Ammo\", \"count\": 5 }");

        Assert.Null(assets.Registry.Load<WeaponData>("Mixed/Arrows"));
        // The message has to name both the type found and the type asked for.
        Assert.True(assets.Log.Has(LogLevel.Error, "'Mixed/Arrows'", nameof(AmmoData), nameof(WeaponData)));

        // The asset itself is fine and still loads as what it is.
        Assert.Equal(5, assets.Registry.Load<AmmoData>("Mixed/Arrows")!.count);
    }

    /// <summary>
    /// DataAsset says nothing about which class to create, so the file's $type must decide.
    /// "Shield" is not registered and the second file has no $type; a load asking for AmmoData
    /// could have read the latter.
    /// </summary>
    [Fact]
    public void Unknown_or_missing_type_names_are_errors()
    {
        var unknown = assets.Add("Mixed/Unknown", "{ \"$type\": \"Shield\" }");
        var untyped = assets.Add("Mixed/Untyped", "{ \"count\": 1 }");

        Assert.Null(assets.Registry.Load<DataAsset>("Mixed/Unknown"));
        Assert.Null(assets.Registry.Load<DataAsset>("Mixed/Untyped"));

        Assert.True(assets.Log.Has(LogLevel.Error, unknown, "Shield"));
        Assert.True(assets.Log.Has(LogLevel.Error, untyped, "$type"));
    }

    [Fact]
    public void Type_names_pick_the_class_to_create()
    {
        assets.Add("Mixed/Sword", "{ \"$type\": \"Weapon\", \"Damage\": 7 }");
        // Here $type follows another property, so the reader may not depend on it coming first.
        assets.Add("Mixed/Bolts", "{ \"count\": 3, \"$type\": \"Ammo\" }");

        var sword = assets.Registry.Load<DataAsset>("Mixed/Sword");
        var bolts = assets.Registry.Load<DataAsset>("Mixed/Bolts");

        Assert.Equal(7, Assert.IsType<WeaponData>(sword).Damage);
        Assert.Equal(3, Assert.IsType<AmmoData>(bolts).count);
        // Asking by a more specific type returns the instance already loaded as DataAsset, so the
        // cache goes by path and not by requested type.
        Assert.Same(sword, assets.Registry.Load<WeaponData>("Mixed/Sword"));
    }

    /// <summary>
    /// The exception is caught inside the registry and its message passed to the log; a factory
    /// returning null is treated as a failure too.
    /// </summary>
    [Fact]
    public void A_throwing_or_null_in_code_factory_is_an_error_not_a_crash()
    {
        assets.Registry.Register<TemplateObject>("Templates/Throws", () => throw new InvalidOperationException("boom"));
        assets.Registry.Register<TemplateObject>("Templates/Null", () => null!);

        Assert.Null(assets.Registry.Load<TemplateObject>("Templates/Throws"));
        Assert.Null(assets.Registry.Load<TemplateObject>("Templates/Null"));

        Assert.True(assets.Log.Has(LogLevel.Error, "'Templates/Throws'", "boom"));
        Assert.True(assets.Log.Has(LogLevel.Error, "'Templates/Null'"));
    }
}
