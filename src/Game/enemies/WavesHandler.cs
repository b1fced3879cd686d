using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// The wave handler of the normal levels: an authored list of waves, each a start delay followed
/// by timed spawn bursts at spawn points. A level left mid-wave resumes inside the same wave
/// with the same survivors; the highest wave reached is kept per level.
/// </summary>
public partial class WavesHandler : EnemiesHandler
{
    private const float TimeEpsilon = 0.001f;

    public Wave[] waves = [];

    /// <summary>Authored waves as a data asset; used when <see cref="waves"/> is empty.</summary>
    public WaveTable? waveTable;

    /// <summary>The scene's spawn points, which the wave table's bursts name.</summary>
    public Transform[] spawnPoints = [];

    public string prefs_waveLatestTime = "Wave_t";
    public string prefs_waveLatestSpawns = "Wave_s";
    public string prefs_waveHighScorePrefix = "Wave_hs";

    protected float waveTimer;
    protected readonly List<UnitPosData> loadedUnits = [];

    private readonly WaitUntil waitPlayerAlive;
    private int levelSlot = -1;

    public WavesHandler() => waitPlayerAlive = new WaitUntil(() => !IsPlayerDead());

    public static WavesHandler? Instance { get; private set; }

    public float WaveTimer => waveTimer;

    public IReadOnlyList<UnitPosData> LoadedUnits => loadedUnits;

    public string HighScoreKey => HighScoreKeyFor(PlayedLevelSlot());

    public override int GetWavesCount() => waves.Length;

    /// <summary>Continues the saved wave where it was left (for an editor-bound control).</summary>
    public void StartSavedWave() => StartCurrentWave(waveTimer);

    public void CheckHighScore()
    {
        var key = HighScoreKey;
        if (Prefs.GetFloat(key, 0f) < CurrentWaveNumber)
        {
            Prefs.SetFloat(key, CurrentWaveNumber);
        }
    }

    /// <summary>The highest wave reached in a level slot; 0 or less means the current level.</summary>
    public float GetHighScore(int lvlNum) => Prefs.GetFloat(HighScoreKeyFor(lvlNum <= 0 ? PlayedLevelSlot() : lvlNum), 0f);

    protected override void Awake()
    {
        Instance = this;
        levelSlot = CurrentLevelSlot();
        if (waves.Length == 0 && waveTable is not null)
        {
            waves = waveTable.Build(spawnPoints);
        }

        wavesCount = waves.Length;
        base.Awake();
    }

    protected override void OnEnable()
    {
        ProgressManager.OnLevelReplayed += OnLevelReplayed;
        ProgressManager.OnLevelCompleted += OnLevelCompleted;
        ProgressManager.OnLevelFailed += OnLevelFailed;
        ProgressManager.OnLevelQuit += OnLevelQuit;
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelReplayed -= OnLevelReplayed;
        ProgressManager.OnLevelCompleted -= OnLevelCompleted;
        ProgressManager.OnLevelFailed -= OnLevelFailed;
        ProgressManager.OnLevelQuit -= OnLevelQuit;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        base.OnDestroy();
    }

    protected override void Start()
    {
        MarkStarted();
        playerHealthy ??= LevelManager.PlayerHealthy;
        if (playOnStart)
        {
            StartCurrentWave(waveTimer);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (isComplete)
        {
            return;
        }

        var dt = Time.DeltaTime;
        waveTimer += dt;
        if (waveDelayTimer > 0f)
        {
            waveDelayTimer -= dt;
        }
    }

    protected override void StartCurrentWave(float timeElapsed)
    {
        if (waves.Length == 0)
        {
            Log.Error("The level has no waves to start.");
            return;
        }

        if (currentWaveIndex < 0 || currentWaveIndex >= waves.Length)
        {
            // A save from an older wave table (or a damaged one) must not break the level: start over.
            Log.Error("Saved wave index " + currentWaveIndex.ToString(CultureInfo.InvariantCulture) + " is outside the level's "
                + waves.Length.ToString(CultureInfo.InvariantCulture) + " waves; starting from the first wave.");
            CurrentWaveIndex = 0;
            timeElapsed = 0f;
            loadedUnits.Clear();
        }

        base.StartCurrentWave(timeElapsed);
        StartRoutine(StartingWaveBursts(waves[currentWaveIndex], timeElapsed));
    }

    protected override void CurrentWaveCompleted()
    {
        base.CurrentWaveCompleted();
        waveTimer = 0f;
    }

    protected virtual IEnumerator StartingWaveBursts(Wave wave, float timeElapsedSinceDelayStart)
    {
        var t = timeElapsedSinceDelayStart;
        spawnedTotal = wave.GetSpawnsTotal();
        yield return WaveDelay(MathF.Max(0f, wave.StartDelay - t));

        var s = t > wave.StartDelay ? t - wave.StartDelay : 0f;
        for (var b = 0; b < wave.SpawnBursts.Length; b++)
        {
            var burst = wave.SpawnBursts[b];
            if (burst.SpawnDelay >= s)
            {
                spawnedCounter += burst.GetSpawnsTotal();
                StartRoutine(SpawnWaveBurst(burst, b, s));
            }
        }

        RestoreSurvivors(wave);
        RaiseWaveCompletedTimer(CurrentWaveNumber);

        // A wave with nothing (left) to spawn or kill ends here instead of waiting for a kill.
        CompleteWaveIfNothingLeft();
    }

    protected virtual IEnumerator SpawnWaveBurst(SpawnBurst burst, int burstIndex, float startTime)
    {
        var d = burst.SpawnDelay - startTime;
        if (d > TimeEpsilon)
        {
            yield return new WaitForSeconds(d);
        }

        if (IsPlayerDead())
        {
            yield return waitPlayerAlive;
        }

        var centre = SpawnCentre(burst);
        var missing = 0;
        for (var i = 0; i < burst.Spawned.Length; i++)
        {
            var entry = burst.Spawned[i];
            if (entry.Qty <= 0)
            {
                continue;
            }

            if (entry.PoolIndex < 0 || entry.PoolIndex >= pools.Length)
            {
                Log.Error("A spawn burst asks for pool " + entry.PoolIndex.ToString(CultureInfo.InvariantCulture) + " of "
                    + pools.Length.ToString(CultureInfo.InvariantCulture) + ".");
                missing += entry.Qty;
                continue;
            }

            var pool = pools[entry.PoolIndex];
            var units = pool.RequestUnits(entry.Qty, null, false);
            for (var u = 0; u < units.Count; u++)
            {
                PlaceInBurst(units[u], centre, burst.SpawnRadius, entry.PoolIndex, burstIndex);
            }

            // A pool of fixed size hands out nothing when it cannot give the whole request;
            // take what it still has, one at a time.
            var placed = units.Count;
            while (placed < entry.Qty && pool.RequestUnit(null, false, false) is { } unit)
            {
                PlaceInBurst(unit, centre, burst.SpawnRadius, entry.PoolIndex, burstIndex);
                placed++;
            }

            missing += entry.Qty - placed;
        }

        if (missing > 0)
        {
            // The wave was counted for the full burst; take back what never came so it can still end.
            Log.Warning("A spawn burst of wave " + CurrentWaveNumber.ToString(CultureInfo.InvariantCulture) + " could only place part of its enemies; "
                + missing.ToString(CultureInfo.InvariantCulture) + " left out.");
            ForgetUnspawned(missing);
        }
    }

    protected override void ForgetLoadedProgress()
    {
        base.ForgetLoadedProgress();
        waveTimer = 0f;
        loadedUnits.Clear();
    }

    private void PlaceInBurst(Enemy unit, Vector3 centre, float radius, int poolIndex, int burstIndex)
    {
        var p = Rand.InsideUnitCircle();
        RegisterSpawnedUnit(unit, new Vector3(centre.X + (p.X * radius), 0f, centre.Z + (p.Y * radius)), poolIndex, burstIndex);
    }

    private static Vector3 SpawnCentreOf(Transform? point, Transform fallback) => (point ?? fallback).Position;

    private Vector3 SpawnCentre(SpawnBurst burst) => SpawnCentreOf(burst.SpawnPoint, Transform);

    private void RestoreSurvivors(Wave wave)
    {
        var failed = 0;
        for (var i = 0; i < loadedUnits.Count; i++)
        {
            var saved = loadedUnits[i];
            spawnedCounter += 1;
            var failure = TryRestore(wave, saved);
            if (failure is not null)
            {
                Log.Error("Error:" + failure);
                Log.Error("Error:burstIndex:" + saved.BurstIndex.ToString(CultureInfo.InvariantCulture));
                Log.Error("Error:wave.SpawnBursts.Length" + wave.SpawnBursts.Length.ToString(CultureInfo.InvariantCulture));
                failed++;
            }
        }

        loadedUnits.Clear();
        if (failed > 0)
        {
            // A survivor that cannot come back is not waited for.
            spawnedCounter -= failed;
            spawnedTotal = Math.Max(0, spawnedTotal - failed);
        }
    }

    private string? TryRestore(Wave wave, UnitPosData saved)
    {
        if (saved.PoolIndex < 0 || saved.PoolIndex >= pools.Length)
        {
            return "pool index " + saved.PoolIndex.ToString(CultureInfo.InvariantCulture) + " is out of range of "
                + pools.Length.ToString(CultureInfo.InvariantCulture) + " pools.";
        }

        if (saved.BurstIndex < 0 || saved.BurstIndex >= wave.SpawnBursts.Length)
        {
            return "burst index " + saved.BurstIndex.ToString(CultureInfo.InvariantCulture) + " is out of range.";
        }

        var unit = pools[saved.PoolIndex].RequestUnit(null, false, false);
        if (unit is null)
        {
            return "pool " + saved.PoolIndex.ToString(CultureInfo.InvariantCulture) + " has no unit to give.";
        }

        RegisterSpawnedUnit(unit, SpawnCentre(wave.SpawnBursts[saved.BurstIndex]), saved.PoolIndex, saved.BurstIndex);
        return null;
    }

    private static int CurrentLevelSlot()
    {
        var index = ProgressManager.GetLastOpenedLevelIndexInBuild();
        if (index < 0)
        {
            // Opened without level progression (straight from the command line): the scene says which level it is.
            index = SceneManager.ActiveScene.BuildIndex;
        }

        return Math.Max(0, index - ProgressManager.GetFirstLevelIndexInBuild());
    }

    /// <summary>
    /// The slot of the level being played, taken when the handler was created: winning moves the
    /// last opened level on to the next one before the completion event reaches us, and the score
    /// belongs to the level that was won.
    /// </summary>
    private int PlayedLevelSlot() => levelSlot >= 0 ? levelSlot : CurrentLevelSlot();

    private string HighScoreKeyFor(int slot) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefs_waveHighScorePrefix, slot);

    private void OnLevelReplayed()
    {
        dontSave = true;
        DisableRegisteredEnemies();
    }

    private void OnLevelCompleted()
    {
        dontSave = true;
        CheckHighScore();
    }

    private void OnLevelFailed() => CheckHighScore();

    private void OnLevelQuit() => DisableRegisteredEnemies();

    private static void DisableRegisteredEnemies()
    {
        var units = SpawnedUnits;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].Alive())
            {
                units[i].Enabled = false;
            }
        }
    }
}
