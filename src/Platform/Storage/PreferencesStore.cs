namespace Engine.Storage;

/// <summary>
/// Key-value store of ints, floats and strings kept in one JSON file (see <see cref="PreferencesFile"/>).
/// <para>
/// A key holds one value of one kind; setting another kind replaces it. Reading a key as a kind it
/// does not hold returns the default: <see cref="GetFloat"/> on a key set with <see cref="SetInt"/>
/// gives the default, not the int converted. Keys are case-sensitive and may hold any characters.
/// </para>
/// <para>
/// Values change in memory; <see cref="Save"/> writes them, and only when something changed.
/// A save never loses the last good file: it writes <c>&lt;file&gt;.tmp</c>, flushes it, keeps the
/// current file as <c>&lt;file&gt;.bak</c> and moves the temp over the file. Loading never throws: an
/// unreadable file is logged and the backup is used instead, or the store starts empty. The bytes of
/// an unreadable file are moved to <c>&lt;file&gt;.corrupt</c> before the next save replaces them.
/// </para>
/// <para>A store made with a null path lives in memory only and never touches the disk.</para>
/// <para>All members are safe to call from any thread.</para>
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The file name the game uses inside its user data folder.</summary>
    public const string DefaultFileName = "preferences.json";

    private readonly object gate = new();
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool fileIsCorrupt;

    /// <summary>Opens the store backed by <paramref name="filePath"/> (loading it now), or an in-memory store for null.</summary>
    public PreferencesStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    public string? CorruptPath => FilePath is null ? null : FilePath + ".corrupt";

    public bool IsInMemory => FilePath is null;

    /// <summary>True when memory holds changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));

    /// <summary>Stores a float; NaN and the infinities are kept too and read back unchanged.</summary>
    public void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));

    /// <summary>Stores a string; null is stored as "". Unpaired surrogates are saved as U+FFFD.</summary>
    public void SetString(string key, string? value) => Set(key, PrefValue.FromString(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>The kind a key holds, or null when it is absent.</summary>
    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value.Kind : null;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes the values when they changed since the last load or save. Returns false, with an
    /// error logged, when the write failed; the values stay in memory and the store stays dirty.
    /// Cheap when nothing changed.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty)
            {
                return true;
            }

            if (FilePath is null)
            {
                dirty = false;
                return true;
            }

            try
            {
                var content = PreferencesFile.Serialize(values);
                var directory = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(directory))
                {
                    Directory.CreateDirectory(directory);
                }

                SetCorruptFileAside();
                AtomicFile.Write(FilePath, content, BackupPath!);
                dirty = false;
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"Saving preferences to '{FilePath}' failed: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>
    /// Replaces the values in memory with the file's (unsaved changes are dropped). A missing file
    /// gives an empty store; an unreadable one falls back to the backup (see the class remarks).
    /// </summary>
    public void Load()
    {
        lock (gate)
        {
            values.Clear();
            dirty = false;
            fileIsCorrupt = false;
            if (FilePath is null)
            {
                return;
            }

            var main = TryReadFile(FilePath, out var mainError);
            if (main == ReadResult.Good)
            {
                return;
            }

            if (main == ReadResult.Bad)
            {
                fileIsCorrupt = true;
                Log.Error($"Preferences file '{FilePath}' is unreadable ({mainError}); trying its backup.");
            }

            var backup = TryReadFile(BackupPath!, out var backupError);
            switch (backup)
            {
                case ReadResult.Good:
                    Log.Warning($"Preferences loaded from the backup '{BackupPath}'.");
                    // Write a good main file at the next save.
                    dirty = true;
                    break;
                case ReadResult.Bad:
                    Log.Error($"Preferences backup '{BackupPath}' is unreadable too ({backupError}); starting with empty preferences.");
                    break;
                default:
                    if (main == ReadResult.Bad)
                    {
                        Log.Error($"No preferences backup at '{BackupPath}'; starting with empty preferences.");
                    }

                    break;
            }
        }
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(value))
            {
                return;
            }

            values[key] = value;
            dirty = true;
        }
    }

    private void SetCorruptFileAside()
    {
        // The unreadable file must not become the backup, and its bytes must not vanish.
        if (!fileIsCorrupt)
        {
            return;
        }

        if (File.Exists(FilePath))
        {
            File.Move(FilePath!, CorruptPath!, overwrite: true);
            Log.Warning($"The unreadable preferences file was kept as '{CorruptPath}'.");
        }

        fileIsCorrupt = false;
    }

    private ReadResult TryReadFile(string path, out string error)
    {
        error = "";
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return ReadResult.Missing;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return ReadResult.Bad;
        }

        return PreferencesFile.TryParse(bytes, values, out error) ? ReadResult.Good : ReadResult.Bad;
    }

    private enum ReadResult
    {
        Missing,
        Good,
        Bad,
    }
}
