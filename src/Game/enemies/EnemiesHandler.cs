using System.Collections;
using System.Numerics;
using Engine;
using Engine.Cameras;
using VelkinKit;

/// <summary>
/// The base of the level's wave handler: the registry of living enemies shared with every weapon
/// and ability (nearest to the player first), placing pooled enemies into play and taking them
/// back after death, the wave counter and its events, the slow-motion shot at the end of a wave,
/// experience per kill, and completing the level after the last wave. Subclasses decide where
/// the enemies of a wave come from.
/// </summary>
public partial class EnemiesHandler : ResettableComponent
{
    public const string SlowMoControllerId = "enemiesHandlerSlowMo";
    public const float SortInterval = 0.25f;
    public const float SinkDuration = 1f;
    public const float SinkDepth = 1f;
    public const float CinematicTimeScale = 0.1f;

    private static readonly List<Enemy> spawnedUnits = [];
    private static readonly Dictionary<Enemy, float> unitsSqrDistances = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<GameObject, Enemy> spawnedUnitEnemies = new(ReferenceEqualityComparer.Instance);

    public bool playOnStart = true;
    public bool allowSaveAndLoad;
    public float deadReleaseDelay = 3f;
    public string moveCycleOffsetParam = "MoveCycleOffset";
    public DynamicPool<Enemy>[] pools = [];
    public ScriptableFloat? expSF;
    public int expPerEnemy;
    public VirtualCamera? waveCompletedCam;
    public float waveCompletedCinematicDuration;
    public SFXClip? swishSFX;

    protected Healthy? playerHealthy;
    protected bool isComplete;
    protected float totalTime;
    protected float nextSortTime;
    protected bool dontSave;
    protected int spawnedCounter;
    protected int spawnedTotal;
    private const float WaveDelayEpsilon = 0.001f;

    protected bool skipWaveDelay;
    protected float waveDelayTimer;
    protected int wavesCount;
    protected readonly Dictionary<Enemy, UnitPosData> spawnedPools = new(ReferenceEqualityComparer.Instance);
    protected int currentWaveIndex;
    protected string currentWavePrefsKey = "CurrentWave";

    private readonly Action<HealthyTarget> spawnedDeathHandler;
    private readonly Comparison<Enemy> compareByDistance;
    private float[] sortKeys = [];
    private Enemy[] sortUnits = [];
    private Routine? cinematicRoutine;
    private bool cinematicRunning;
    private bool started;

    public EnemiesHandler()
    {
        spawnedDeathHandler = dead => OnSpawnedDeath(dead);
        compareByDistance = CompareByDistanceToPlayer;
    }

    public event EnemyEvent? OnEnemyDeath;

    public event Action<int, float>? OnWaveStartedTimer;

    public event Action<int>? OnWaveCompletedTimer;

    public event Action<int>? OnWaveStarted;

    public event Action<float>? OnWaveProgress;

    public event Action<int>? OnWaveCompleted;

    public event Action? OnAllWavesCompleted;

    public static EnemiesHandler? BaseInstance { get; private set; }

    /// <summary>Living registered enemies, nearest to the player first as of the last sort (at most 0.25 s ago). Do not change it.</summary>
    public static List<Enemy> SpawnedUnits => spawnedUnits;

    /// <summary>Squared distance of each registered enemy to the player at the last sort; +infinity for one registered since.</summary>
    public static IReadOnlyDictionary<Enemy, float> UnitsSqrDistances => unitsSqrDistances;

    /// <summary>Finds the enemy of a hit scene object.</summary>
    public static IReadOnlyDictionary<GameObject, Enemy> SpawnedUnitEnemies => spawnedUnitEnemies;

    public int CurrentWaveIndex
    {
        get => currentWaveIndex;
        set
        {
            currentWaveIndex = value;
            Prefs.SetInt(currentWavePrefsKey, value);
        }
    }

    public int CurrentWaveNumber => currentWaveIndex + 1;

    public bool IsComplete => isComplete;

    public int SpawnedCounter => spawnedCounter;

    public int SpawnedTotal => spawnedTotal;

    public bool IsCinematicPlaying => cinematicRunning;

    /// <summary>Forgets the registry of a previous level (tests and a new runtime in the same process).</summary>
    public static void ResetStatics()
    {
        BaseInstance = null;
        spawnedUnits.Clear();
        unitsSqrDistances.Clear();
        spawnedUnitEnemies.Clear();
    }

    /// <summary>Puts a pooled enemy into play at a position.</summary>
    public void RegisterSpawnedUnit(Enemy spawnedUnit, Vector3 pos, int poolIndex, int burstIndex)
    {
        var go = spawnedUnit.GameObject;
        go.Transform.Position = pos;
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }

        var health = spawnedUnit.GetHealthyTarget();
        if (health is not null)
        {
            // A unit registered twice without dying must not count its death twice.
            health.OnDeathSelf -= spawnedDeathHandler;
            health.OnDeathSelf += spawnedDeathHandler;
            if (health.IsDead())
            {
                health.Revive();
            }
        }

        if (!spawnedPools.ContainsKey(spawnedUnit))
        {
            spawnedPools[spawnedUnit] = new UnitPosData(poolIndex, burstIndex);
            spawnedUnits.Add(spawnedUnit);
            unitsSqrDistances[spawnedUnit] = float.PositiveInfinity;
            spawnedUnitEnemies[go] = spawnedUnit;
            RoomForCorpses();
        }

        var animator = spawnedUnit.GetAnimator();
        if (animator is not null && moveCycleOffsetParam.Length > 0 && animator.HasParameter(moveCycleOffsetParam))
        {
            animator.SetFloat(moveCycleOffsetParam, Rand.Value);
        }
    }

    public void SortSpawnedUnitsByDistanceToPlayer()
    {
        if (playerHealthy is null)
        {
            return;
        }

        var player = playerHealthy.Transform.Position;
        var count = spawnedUnits.Count;
        if (sortKeys.Length < count)
        {
            var size = Math.Max(count, sortKeys.Length * 2);
            sortKeys = new float[size];
            sortUnits = new Enemy[size];
        }

        for (var i = 0; i < count; i++)
        {
            var unit = spawnedUnits[i];
            var d = Vector3.DistanceSquared(unit.Transform.Position, player);
            unitsSqrDistances[unit] = d;
            sortKeys[i] = d;
            sortUnits[i] = unit;
        }

        // Sorting the keys beside the units avoids a dictionary lookup per comparison.
        Array.Sort(sortKeys, sortUnits, 0, count);
        for (var i = 0; i < count; i++)
        {
            spawnedUnits[i] = sortUnits[i];
            sortUnits[i] = null!;
        }
    }

    public int CompareByDistanceToPlayer(Enemy x, Enemy y)
    {
        var dx = unitsSqrDistances.TryGetValue(x, out var a) ? a : float.PositiveInfinity;
        var dy = unitsSqrDistances.TryGetValue(y, out var b) ? b : float.PositiveInfinity;
        return dx.CompareTo(dy);
    }

    /// <summary>The comparison as a cached delegate, for callers that sort their own lists.</summary>
    public Comparison<Enemy> DistanceComparison => compareByDistance;

    public void SkipCurrentWaveDelay() => skipWaveDelay = true;

    public float GetTotalTime() => totalTime;

    public float GetCurrentWaveProgress() => spawnedTotal == 0 ? 0f : 1f - ((float)spawnedCounter / spawnedTotal);

    public float GetCurrentWaveDelayTimer() => waveDelayTimer;

    public virtual int GetWavesCount() => 0;

    public override void OnDataReset()
    {
        Clear();
        if (!started)
        {
            // A reset that lands between our load and our first frame must still give a fresh start.
            ForgetLoadedProgress();
        }
    }

    protected override void Awake()
    {
        BaseInstance = this;
        playerHealthy = LevelManager.PlayerHealthy;
        spawnedUnits.Clear();
        unitsSqrDistances.Clear();
        spawnedUnitEnemies.Clear();
        for (var i = 0; i < pools.Length; i++)
        {
            pools[i].Initialize();
        }

        Load();
    }

    protected override void Start()
    {
        MarkStarted();
        playerHealthy ??= LevelManager.PlayerHealthy;
        if (playOnStart)
        {
            StartCurrentWave(0f);
        }
    }

    protected override void Update()
    {
        UpdateCorpses();
        playerHealthy ??= LevelManager.PlayerHealthy;
        if (playerHealthy is null || playerHealthy.IsDead())
        {
            return;
        }

        totalTime += Time.DeltaTime;
        if (Time.GameTime > nextSortTime)
        {
            SortSpawnedUnitsByDistanceToPlayer();
            nextSortTime = Time.GameTime + SortInterval;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !dontSave && allowSaveAndLoad)
        {
            Save();
        }
    }

    protected override void OnDisable()
    {
        // Routines end with the object; the slow motion and the cinematic camera must not outlive them.
        if (cinematicRunning)
        {
            EndCinematic();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(BaseInstance, this))
        {
            ResetStatics();
        }
    }

    /// <summary>Counts a registered enemy's death, advances the wave and pools the corpse later.</summary>
    protected virtual void OnSpawnedDeath(HealthyTarget dead)
    {
        spawnedCounter -= 1;
        dead.OnDeathSelf -= spawnedDeathHandler;
        var enemy = dead.myEnemy ?? dead.GetComponent<Enemy>();
        if (enemy is not null)
        {
            ReleaseDeadUnit(enemy);
            OnEnemyDeath?.Invoke(enemy);
        }

        OnWaveProgress?.Invoke(GetCurrentWaveProgress());
        if (spawnedCounter <= 0)
        {
            PlayWaveCompletedCinematic(dead);
            CurrentWaveCompleted();
        }

        expSF?.Add(expPerEnemy, false);
    }

    /// <summary>
    /// Takes back enemies that were counted into the wave but never came (a pool that could not
    /// supply them, a saved survivor that could not be restored). Without this the wave would
    /// wait forever for kills that cannot happen.
    /// </summary>
    protected void ForgetUnspawned(int missing)
    {
        if (missing <= 0)
        {
            return;
        }

        spawnedCounter -= missing;
        spawnedTotal = Math.Max(0, spawnedTotal - missing);
        CompleteWaveIfNothingLeft();
    }

    /// <summary>Ends the current wave when it has nothing left to kill or to spawn.</summary>
    protected void CompleteWaveIfNothingLeft()
    {
        if (spawnedCounter <= 0 && !isComplete)
        {
            spawnedCounter = 0;
            OnWaveProgress?.Invoke(1f);
            CurrentWaveCompleted();
        }
    }

    /// <summary>
    /// Takes a dead enemy out of the registry at once (it stops being a target), then lets it lie
    /// for <see cref="deadReleaseDelay"/>, sink one unit over a second, and go back to its pool.
    /// The lying and sinking run from the handler's frame step over a list of corpses rather than
    /// as a routine per death, so a busy wave allocates nothing for its dead.
    /// </summary>
    protected virtual void ReleaseDeadUnit(Enemy enemy)
    {
        var known = spawnedPools.TryGetValue(enemy, out var origin);
        spawnedPools.Remove(enemy);
        spawnedUnits.Remove(enemy);
        unitsSqrDistances.Remove(enemy);
        spawnedUnitEnemies.Remove(enemy.GameObject);
        corpses.Add(new Corpse(enemy, known ? origin.PoolIndex : -1, Time.GameTime + deadReleaseDelay));
    }

    protected virtual void Save()
    {
    }

    protected virtual void Load()
    {
        currentWaveIndex = Prefs.GetInt(currentWavePrefsKey, 0);
        CurrentWaveIndex = currentWaveIndex;
    }

    protected virtual void Clear() => Prefs.DeleteKey(currentWavePrefsKey);

    /// <summary>Drops what <see cref="Load"/> read, for a reset that arrives before the first wave starts.</summary>
    protected virtual void ForgetLoadedProgress() => currentWaveIndex = 0;

    protected virtual void CurrentWaveCompleted()
    {
        OnWaveCompleted?.Invoke(currentWaveIndex + 1);
        if (wavesCount != 0 && currentWaveIndex + 1 >= wavesCount)
        {
            AllWavesCompleted();
            return;
        }

        CurrentWaveIndex = currentWaveIndex + 1;
        StartCurrentWave(0f);
    }

    protected virtual void StartCurrentWave(float timeElapsed) => OnWaveStarted?.Invoke(CurrentWaveNumber);

    protected virtual void AllWavesCompleted()
    {
        isComplete = true;
        OnAllWavesCompleted?.Invoke();
        CompleteLevel();
    }

    protected void RaiseWaveStartedTimer(int waveNumber, float delay) => OnWaveStartedTimer?.Invoke(waveNumber, delay);

    /// <summary>
    /// The pause before a wave: announced with its length, then counted down each frame until it
    /// runs out or the player skips it. A pause of (nearly) nothing passes without a frame.
    /// </summary>
    protected IEnumerator WaveDelay(float duration)
    {
        waveDelayTimer = duration;
        RaiseWaveStartedTimer(CurrentWaveNumber, duration);
        if (duration <= WaveDelayEpsilon)
        {
            yield break;
        }

        var remaining = duration;
        while (true)
        {
            remaining -= Time.DeltaTime;
            if (skipWaveDelay)
            {
                remaining = 0f;
                waveDelayTimer = 0f;
                skipWaveDelay = false;
            }

            if (remaining <= 0f)
            {
                yield break;
            }

            yield return null;
        }
    }

    protected void RaiseWaveCompletedTimer(int waveNumber) => OnWaveCompletedTimer?.Invoke(waveNumber);

    /// <summary>From here on a data reset no longer undoes what was loaded (the wave is running).</summary>
    protected void MarkStarted() => started = true;

    protected bool IsPlayerDead() => playerHealthy is not null && playerHealthy.IsDead();
}
