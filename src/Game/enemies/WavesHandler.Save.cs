using System.Globalization;
using System.Text;
using Engine;
using VelkinKit;

public partial class WavesHandler
{
    private const char EntrySeparator = '|';
    private const char FieldSeparator = ':';

    /// <summary>
    /// The "Wave_s" text of the living registered enemies: pool and burst index per enemy,
    /// "pool:burst" entries joined by "|"; empty with no living enemy.
    /// </summary>
    public string BuildSavedSpawns()
    {
        var text = new StringBuilder();
        foreach (var origin in spawnedPools.Values)
        {
            if (text.Length > 0)
            {
                text.Append(EntrySeparator);
            }

            text.Append(origin.PoolIndex.ToString(CultureInfo.InvariantCulture))
                .Append(FieldSeparator)
                .Append(origin.BurstIndex.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a "Wave_s" text into <paramref name="into"/>. The preferences file can be damaged or
    /// edited by hand, so an entry that is not two non-negative whole numbers is logged and skipped
    /// instead of stopping the level from being created. Returns how many entries were skipped.
    /// </summary>
    public static int ParseSavedSpawns(string? text, List<UnitPosData> into)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var skipped = 0;
        var pieces = text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < pieces.Length; i++)
        {
            var fields = pieces[i].Split(FieldSeparator);
            if (fields.Length == 2
                && int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pool)
                && int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var burst)
                && pool >= 0 && burst >= 0)
            {
                into.Add(new UnitPosData(pool, burst));
                continue;
            }

            Log.Warning("Skipping a damaged saved enemy entry \"" + pieces[i] + "\".");
            skipped++;
        }

        return skipped;
    }

    protected override void Save()
    {
        Prefs.SetFloat(prefs_waveLatestTime, waveTimer);
        Prefs.SetString(prefs_waveLatestSpawns, BuildSavedSpawns());
    }

    protected override void Load()
    {
        base.Load();
        var time = Prefs.GetFloat(prefs_waveLatestTime, 0f);

        // A damaged time would otherwise skip every burst or wait forever.
        waveTimer = float.IsFinite(time) && time > 0f ? time : 0f;
        loadedUnits.Clear();
        ParseSavedSpawns(Prefs.GetString(prefs_waveLatestSpawns, ""), loadedUnits);
    }

    protected override void Clear()
    {
        base.Clear();
        Prefs.DeleteKey(prefs_waveLatestTime);
        Prefs.DeleteKey(prefs_waveLatestSpawns);
    }
}
