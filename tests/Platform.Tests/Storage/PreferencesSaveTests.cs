/*
 * Checks when a preferences store writes its JSON file, what lies next to that file afterwards,
 * and how a failed or path-less save behaves. xUnit builds a new instance of the class for each
 * test, so each gets its own temp folder, deleted in Dispose. The tests set values, call Save,
 * then compare its result and IsDirty with the disk, reopening files as new stores to read them
 * back.
 */
using Engine;
using Engine.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferencesSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var path = folder.File("prefs.json");
        var store = new PreferencesStore(path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        // Proof that a clean save touches nothing: the removed file is not written again.
        File.Delete(path);
        Assert.True(store.Save());
        Assert.False(File.Exists(path));

        // Setting the value a key already holds is no change either.
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
        // The same key and the same number, but set as another type, does count as a change.
        store.SetFloat("a", 1f);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Save_creates_missing_folders_and_leaves_no_temp_file()
    {
        var path = folder.File(Path.Combine("deep", "er", "prefs.json"));
        var store = new PreferencesStore(path);
        store.SetString("s", "v");
        store.Save();
        store.SetString("s", "w");
        store.Save();

        Assert.Equal("w", new PreferencesStore(path).GetString("s"));
        Assert.False(File.Exists(path + ".tmp"));
        // The backup holds what the save before the last one wrote, in the same format, so a store
        // can open it directly.
        Assert.Equal("v", new PreferencesStore(path + ".bak").GetString("s"));
    }

    [Fact]
    public void A_failed_save_reports_false_logs_and_keeps_the_values()
    {
        // A plain file where the folder should be makes every write fail.
        var blocker = folder.Write("blocker", "not a folder");
        var path = Path.Combine(blocker, "prefs.json");
        using var log = new LogCapture();
        var store = new PreferencesStore(path);
        store.SetInt("a", 42);

        Assert.False(store.Save());

        Assert.True(log.Has(LogLevel.Error, path));
        // The values are still unsaved, so the store stays dirty and a later Save is not skipped
        // as clean.
        Assert.True(store.IsDirty);
        Assert.Equal(42, store.GetInt("a"));
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var store = new PreferencesStore(null);
        store.SetInt("a", 1);
        Assert.True(store.IsInMemory);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
    }
}
