/*
 * Checks what PreferencesStore makes of a preferences file that is missing, damaged or edited by
 * hand, and what a later save does with the damaged bytes. Several tests save through one store,
 * harm the file on disk and open a second store on the same path, which has nothing in memory from
 * the first. Two saves come first wherever a backup is needed, since the .bak file holds the state
 * before the last save. The captured log shows which file was complained about and how severely.
 */
using Engine;
using Engine.Storage;

namespace Platform.Tests.Storage;

/// <summary>A damaged or missing preferences file never crashes the game and never silently loses the last good save.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files and log entries do not
    /// carry over from one to the next.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Only names the path. The missing-file test relies on nothing being created here.
    /// </summary>
    private string PrefsFile => folder.File("prefs.json");

    /// <summary>
    /// The first value is just a label for failure messages. The contents fail at different depths:
    /// the syntax, the root, a section, a single value, the version. The truncated one holds wave
    /// 4, neither the 3 nor the 9 that the backup test saves, so a half-read file would show.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\n  \"version\": 1,\n  \"ints\": {\n    \"CurrentWave\": 4" },
        { "not json", "\u0000\u0000\u0000garbage" },
        { "array root", "[1, 2, 3]" },
        { "string root", "\"prefs\"" },
        { "section not an object", "{ \"version\": 1, \"ints\": [1] }" },
        { "int section holding text", "{ \"ints\": { \"a\": \"1\" } }" },
        { "int section holding a fraction", "{ \"ints\": { \"a\": 1.5 } }" },
        { "float section holding a bool", "{ \"floats\": { \"a\": true } }" },
        { "string section holding a number", "{ \"strings\": { \"a\": 3 } }" },
        { "version not a number", "{ \"version\": \"one\" }" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_with_a_good_backup_loads_the_backup(string label, string content)
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("CurrentWave", 3);
        store.SetString("DRew_StartDate", "first");
        store.Save();
        // The second save pushes 3 and "first" into the backup and leaves 9 and "second" in the
        // main file, which is then overwritten.
        store.SetInt("CurrentWave", 9);
        store.SetString("DRew_StartDate", "second");
        store.Save();
        File.WriteAllText(PrefsFile, content);

        var recovered = new PreferencesStore(PrefsFile);

        // The backup holds the save before the last one.
        Assert.Equal(3, recovered.GetInt("CurrentWave"));
        Assert.Equal("first", recovered.GetString("DRew_StartDate"));
        Assert.True(log.Has(LogLevel.Error, PrefsFile), label);
        Assert.True(log.Has(LogLevel.Warning, PrefsFile + ".bak"), label);
        Assert.True(recovered.IsDirty, "a recovered store rewrites the main file at the next save");
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_without_backup_gives_an_empty_store_and_an_error(string label, string content)
    {
        File.WriteAllText(PrefsFile, content);

        var store = new PreferencesStore(PrefsFile);

        Assert.False(store.HasKey("a"), label);
        // Some of the bad files do hold an "a" of the wrong kind, such as "1" or 1.5. It is
        // neither converted nor kept, so the caller's 11 comes back.
        Assert.Equal(11, store.GetInt("a", 11));
        Assert.True(log.Has(LogLevel.Error, PrefsFile), label);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_any_log()
    {
        var store = new PreferencesStore(PrefsFile);

        Assert.False(store.HasKey("CurrentWave"));
        Assert.False(store.IsDirty);
        // Searching for the folder's path also catches a message about the backup.
        Assert.Empty(log.Mentioning(folder.Path));
    }

    [Fact]
    public void A_missing_file_next_to_a_good_backup_loads_the_backup()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        File.Delete(PrefsFile);

        Assert.Equal(1, new PreferencesStore(PrefsFile).GetInt("a"));
        Assert.True(log.Has(LogLevel.Warning, PrefsFile + ".bak"));
    }

    [Fact]
    public void Saving_after_a_bad_load_keeps_the_bad_bytes_and_the_good_backup()
    {
        var store = new PreferencesStore(PrefsFile);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        // Cut off before its closing braces, so it cannot be parsed. Its 2 differs from the
        // backup's 1, which shows later where a value came from.
        const string Damaged = "{ \"ints\": { \"a\": 2";
        File.WriteAllText(PrefsFile, Damaged);

        var recovered = new PreferencesStore(PrefsFile);
        recovered.SetInt("b", 5);
        // The store now holds a = 1 from the backup and b = 5 set here. This save writes both to
        // the main file and leaves the damaged text in the .corrupt file.
        Assert.True(recovered.Save());

        Assert.Equal(Damaged, File.ReadAllText(PrefsFile + ".corrupt"));
        // The damaged file did not become the backup: the last good file is still there.
        Assert.Equal(1, new PreferencesStore(PrefsFile + ".bak").GetInt("a"));
        var reopened = new PreferencesStore(PrefsFile);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(5, reopened.GetInt("b"));
    }

    [Fact]
    public void A_bad_main_file_and_a_bad_backup_start_empty()
    {
        File.WriteAllText(PrefsFile, "{");
        File.WriteAllText(PrefsFile + ".bak", "");

        var store = new PreferencesStore(PrefsFile);

        Assert.False(store.HasKey("a"));
        // A backup that cannot be read is logged as an error, while one that is used gives a
        // warning.
        Assert.True(log.Has(LogLevel.Error, PrefsFile + ".bak"));
    }

    [Fact]
    public void Hand_edited_files_with_comments_a_bom_and_unknown_sections_load()
    {
        // Version 2 and the unknown section must be passed over, though an array in place of
        // "ints" would make the file bad. The line break ends the comment, and the encoding's true
        // argument writes the byte order mark.
        File.WriteAllText(PrefsFile, "{ // edited\n \"version\": 2, \"future\": [1], \"ints\": { \"a\": 4, }, }", new System.Text.UTF8Encoding(true));

        Assert.Equal(4, new PreferencesStore(PrefsFile).GetInt("a"));
        Assert.Empty(log.Mentioning(PrefsFile));
    }
}
