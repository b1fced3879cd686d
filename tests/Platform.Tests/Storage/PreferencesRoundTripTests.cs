/*
 * Saves values through a PreferencesStore and reads them back through a second store on the same
 * file, so they must have come from disk. The round trips for ints, floats and strings pass a
 * default that differs from the saved value, so a lost key cannot look like a success. Other tests
 * cover key casing, the one kind a key can hold, deletion, and the JSON layout itself.
 */
using Engine.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferencesRoundTripTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsFile => folder.File("prefs.json");

    /// <summary>
    /// Sees only what was saved: changes still in another store's memory do not show.
    /// </summary>
    private PreferencesStore Reopen() => new(PrefsFile);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_survive_save_and_reload(int value)
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("CurrentWave", value);
        Assert.True(store.Save());

        // The default is none of the tested values. Without it a lost 0 would go unnoticed, since
        // GetInt gives 0 for a missing key.
        Assert.Equal(value, Reopen().GetInt("CurrentWave", 12345));
    }

    /// <summary>
    /// Edge cases of the format: -0 differs from 0 only in its sign bit, 16777217 is already
    /// rounded to 16777216 as a float, and NaN and the infinities have no JSON number form.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, float.MaxValue, float.MinValue, -0f, 0f, float.Epsilon, 1f / 3f, 16777217f, -123.456e-20f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetFloat("f", value);
        // A second value in the file shows that an odd float does not spoil what is stored beside
        // it.
        store.SetInt("after", 7);
        Assert.True(store.Save());

        var reloaded = Reopen();
        // Compares the bits because ordinary float equality takes -0 and 0 for the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f", 99f)));
        Assert.Equal(7, reloaded.GetInt("after"));
    }

    /// <summary>
    /// Quotes, backslashes and control characters must be escaped in JSON, in keys as much as in
    /// values.
    /// </summary>
    [Theory]
    [InlineData("plain", "text")]
    [InlineData("中文键", "可领取！")]
    [InlineData("quote\"key", "say \"hi\" \\ back\\slash")]
    [InlineData("line\nbreak\ttab", "\u0000nul\u001f and \r\n")]
    [InlineData("emoji 😀", "</script><!-- & ' ")]
    [InlineData("", "empty key")]
    [InlineData("empty value", "")]
    public void Strings_and_keys_with_any_characters_round_trip(string key, string value)
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetString(key, value);
        Assert.True(store.Save());

        var reloaded = Reopen();
        Assert.True(reloaded.HasKey(key));
        Assert.Equal(value, reloaded.GetString(key, "<default>"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("Wave_t", 1);
        store.SetInt("wave_t", 2);
        store.Save();

        var reloaded = Reopen();
        Assert.Equal(1, reloaded.GetInt("Wave_t"));
        Assert.Equal(2, reloaded.GetInt("wave_t"));
        Assert.False(reloaded.HasKey("WAVE_T"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_their_default()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("k", 5);
        // There is no conversion between kinds: the stored 5 is not read as 5f, and the caller's
        // default comes back.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("d", store.GetString("k", "d"));

        // Setting another kind replaces the old entry, so the int is gone even before the save.
        store.SetString("k", "now text");
        Assert.Equal(-1, store.GetInt("k", -1));
        store.Save();

        var reloaded = Reopen();
        Assert.Equal(PrefKind.String, reloaded.KindOf("k"));
        Assert.Equal("now text", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reload()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("keep", 1);
        store.SetFloat("drop", 2f);
        store.Save();

        // Deleting counts as a change like setting does, and it reaches the file only with the
        // next save.
        store.DeleteKey("drop");
        Assert.True(store.IsDirty);
        store.Save();
        var reloaded = Reopen();
        Assert.True(reloaded.HasKey("keep"));
        Assert.False(reloaded.HasKey("drop"));

        reloaded.DeleteAll();
        // The save before this one still held "keep" and is now the backup. An emptied main file
        // must therefore load as a good one, or the key would return from there.
        Assert.True(reloaded.Save());
        var empty = Reopen();
        Assert.False(empty.HasKey("keep"));
        Assert.Equal(3, empty.GetInt("keep", 3));
    }

    [Fact]
    public void The_file_is_the_documented_json_object()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("i", 1);
        store.SetFloat("f", 0.5f);
        store.SetFloat("nan", float.NaN);
        store.SetString("s", "x");
        store.Save();

        // JsonDocument by default refuses comments and trailing commas, so the store has to write
        // strict JSON even though it reads more loosely.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsFile));
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("i").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("f").GetSingle());
        // JSON has no number for NaN, so it is written as text within the floats section.
        Assert.Equal("NaN", root.GetProperty("floats").GetProperty("nan").GetString());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("s").GetString());
    }
}
