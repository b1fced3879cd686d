using Engine;

public partial class EndlessHandler
{
    public const string DifficultyKey = "Endless_d";
    public const string ProgressCountKey = "Endless_progCount";
    public const string ProgressTotalKey = "Endless_progTotal";
    public const string ProgressStrengthKey = "Endless_progStren";

    /// <summary>Keeps the run as its difficulty and counts; the enemies themselves are regenerated on load.</summary>
    protected override void Save()
    {
        Prefs.SetInt(DifficultyKey, difficulty);
        Prefs.SetInt(ProgressCountKey, spawnedCounter);
        Prefs.SetInt(ProgressTotalKey, spawnedTotal);
        Prefs.SetInt(ProgressStrengthKey, savedTotalStrength);
    }

    protected override void Load()
    {
        // "CurrentWave" is shared with the scripted waves, which write it at every wave. Without a
        // saved endless run it is theirs, and reading it would start a nightmare run at their wave
        // (and score it so); then the run starts at the first wave.
        if (Prefs.HasKey(ProgressTotalKey))
        {
            base.Load();
        }
        else
        {
            CurrentWaveIndex = 0;
        }

        if (currentWaveIndex < 0)
        {
            CurrentWaveIndex = 0;
        }

        // The preferences file can be edited or damaged: keep the counts consistent with each other.
        difficulty = Math.Max(0, Prefs.GetInt(DifficultyKey, 0));
        spawnedCounter = Math.Max(0, Prefs.GetInt(ProgressCountKey, 0));
        spawnedTotal = Math.Max(spawnedCounter, Prefs.GetInt(ProgressTotalKey, 0));
        loadedTotalStrength = Math.Max(0, Prefs.GetInt(ProgressStrengthKey, 0));
    }

    protected override void Clear()
    {
        base.Clear();
        Prefs.DeleteKey(DifficultyKey);
        Prefs.DeleteKey(ProgressCountKey);
        Prefs.DeleteKey(ProgressTotalKey);
        Prefs.DeleteKey(ProgressStrengthKey);
    }

    protected override void ForgetLoadedProgress()
    {
        base.ForgetLoadedProgress();
        difficulty = 0;
        spawnedCounter = 0;
        spawnedTotal = 0;
        loadedTotalStrength = 0;
    }
}
