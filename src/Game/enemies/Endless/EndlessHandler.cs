using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;

/// <summary>
/// The wave handler of the nightmare mode. Each wave is generated from a difficulty that grows
/// with the wave number: a list of enemy groups drawn by weight until a strength budget is spent,
/// trickled in one group at a time on a ring round the arena's centre, spread over the wave's
/// duration and held back while too many are alive. There is no last wave; the highest wave
/// reached is kept per level as the high score.
/// </summary>
public partial class EndlessHandler : EnemiesHandler, IEndlessHighScore
{
    private const float DegToRad = 3.1415927f / 180f;

    public EndlessParam difficultyIncreaseRate = new();
    public float spawnRadius = 40f;
    public ScriptableFloat?[] highScores = [];
    public EndlessParam spawnDuration = new();
    public EndlessParam spawnMaxStrength = new();
    public EndlessParam spawnCooldown = new();
    public EndlessParam maxLivingEnemies = new();
    public EndlessEnemy[] enemies = [];

    /// <summary>
    /// Optional: the arena's spawn points. A group then comes in at the point lying nearest to the
    /// ring's random direction, so rectangular or cluttered arenas never get enemies in walls or
    /// off the walkable ground; without points it comes in on the ring itself.
    /// </summary>
    public Transform[] spawnPoints = [];

    public int difficulty;
    public int spawnIndex;
    public List<SpawnedData> spawnedEnemies = [];
    public float spawnTimer;
    public float spawnTimeStamp;
    public int savedTotalStrength;
    public int loadedTotalStrength;
    public bool newHighScoreAchieved;
    public int currentlyAlive;

    private readonly Action deathHandler;
    private Healthy? listenedPlayer;
    private Routine? cooldownRoutine;
    private int levelSlot = -1;

    public EndlessHandler() => deathHandler = CheckHighScore;

    public static EndlessHandler? Instance { get; private set; }

    public int Difficulty => difficulty;

    public override int GetWavesCount() => int.MaxValue;

    public EndlessParam GetDifficultyIncreaseRate() => difficultyIncreaseRate;

    public EndlessParam GetSpawnDuration() => spawnDuration;

    public EndlessParam GetSpawnMaxStrength() => spawnMaxStrength;

    public EndlessParam GetSpawnCooldown() => spawnCooldown;

    public EndlessParam GetMaxLivingEnemies() => maxLivingEnemies;

    public EndlessEnemy[] GetEnemiesProperties() => enemies;

    public bool IsNewHighScoreAchieved() => newHighScoreAchieved;

    /// <summary>The type a registered enemy was spawned as (by its pool), or none.</summary>
    public EndlessEnemy? EnemyToEndlessEnemy(Enemy enemy)
    {
        if (!spawnedPools.TryGetValue(enemy, out var origin))
        {
            return null;
        }

        for (var i = 0; i < enemies.Length; i++)
        {
            if (enemies[i].PoolIndex == origin.PoolIndex)
            {
                return enemies[i];
            }
        }

        return null;
    }

    /// <summary>Raises the level's high score to the wave the player fell in, when it beats it.</summary>
    public void CheckHighScore()
    {
        var slot = PlayedLevelSlot();
        if (slot < 0 || slot >= highScores.Length || highScores[slot] is not { } best)
        {
            return;
        }

        if (best.GetValue() < CurrentWaveNumber)
        {
            best.Set(CurrentWaveNumber, false);
            newHighScoreAchieved = true;
        }
    }

    /// <summary>The high score of a level slot (0 for the first level), 0 when there is none.</summary>
    public float GetHighScore(int slot) => slot >= 0 && slot < highScores.Length && highScores[slot] is { } best ? best.GetValue() : 0f;

    protected override void Awake()
    {
        Instance = this;
        levelSlot = CurrentLevelSlot();
        base.Awake();
    }

    protected override void OnEnable()
    {
        ProgressManager.OnLevelReplayed += OnLevelReplayed;
        ProgressManager.OnLevelQuit += OnLevelQuit;
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelReplayed -= OnLevelReplayed;
        ProgressManager.OnLevelQuit -= OnLevelQuit;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (listenedPlayer is not null)
        {
            listenedPlayer.OnDeath -= deathHandler;
            listenedPlayer = null;
        }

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
            StartCurrentWave(0f);
        }

        AdjustDifficultyParams();
        if (spawnedCounter <= 0)
        {
            AdjustSpawnParams();
        }
        else
        {
            AdjustSpawnParamsLoad();
        }

        ListenToPlayer();
    }

    protected override void Update()
    {
        base.Update();

        // A player made after us is still listened to for the high score.
        if (listenedPlayer is null)
        {
            ListenToPlayer();
        }

        var dt = Time.DeltaTime;
        if (waveDelayTimer > 0f)
        {
            waveDelayTimer -= dt;
            return;
        }

        spawnTimer += dt;
        if (spawnTimeStamp > 0f && spawnTimer >= spawnTimeStamp)
        {
            if (maxLivingEnemies.Value > currentlyAlive)
            {
                Spawn();
            }

            spawnTimer = 0f;
        }
    }

    protected override void OnSpawnedDeath(HealthyTarget dead)
    {
        var enemy = dead.myEnemy ?? dead.GetComponent<Enemy>();
        if (enemy is not null && EnemyToEndlessEnemy(enemy) is { } type)
        {
            savedTotalStrength += type.Strength;
        }

        currentlyAlive = Math.Max(0, currentlyAlive - 1);
        base.OnSpawnedDeath(dead);
    }

    protected override void CurrentWaveCompleted()
    {
        base.CurrentWaveCompleted();
        var rate = difficultyIncreaseRate.CalcValueAt(CurrentWaveNumber);

        // A falling or broken curve must not give a difficulty below the first wave's.
        difficulty = float.IsFinite(rate) ? Math.Max(0, MathUtil.RoundToInt(rate)) : difficulty;
        AdjustDifficultyParams();
        AdjustSpawnParams();
    }

    protected override void StartCurrentWave(float timeElapsed)
    {
        base.StartCurrentWave(timeElapsed);
        StopRoutine(cooldownRoutine);
        cooldownRoutine = StartRoutine(Cooldown(spawnCooldown.Value));
    }

    /// <summary>The pause before a wave: no spawning until it runs out or is skipped.</summary>
    protected IEnumerator Cooldown(float duration)
    {
        yield return WaveDelay(duration);

        cooldownRoutine = null;
        RaiseWaveCompletedTimer(CurrentWaveNumber);
    }

    /// <summary>Brings in the next group of the wave's list, all at one point of the ring.</summary>
    protected void Spawn()
    {
        var theta = Rand.Range(0f, 360f) * DegToRad;
        if (spawnIndex >= spawnedEnemies.Count)
        {
            return;
        }

        var entry = spawnedEnemies[spawnIndex];
        spawnIndex += 1;
        var at = SpawnPosition(theta);
        var placed = 0;
        if (entry.PoolIndex >= 0 && entry.PoolIndex < pools.Length)
        {
            // One unit at a time: a fixed pool that cannot give the whole group still gives what it has.
            var pool = pools[entry.PoolIndex];
            while (placed < entry.Qty && pool.RequestUnit(null, false, false) is { } unit)
            {
                RegisterSpawnedUnit(unit, at, entry.PoolIndex, 0);
                placed++;
            }
        }
        else
        {
            Log.Error($"An endless wave asks for pool {entry.PoolIndex} of {pools.Length}.");
        }

        currentlyAlive += placed;
        if (placed < entry.Qty)
        {
            // Counted into the wave but never came: without this the wave would wait forever.
            Log.Warning($"Endless wave {CurrentWaveNumber}: only {placed} of a group of {entry.Qty} could be placed.");
            ForgetUnspawned(entry.Qty - placed);
        }
    }

    private Vector3 SpawnPosition(float theta)
    {
        var ring = new Vector3(spawnRadius * MathF.Cos(theta), 0f, spawnRadius * MathF.Sin(theta));
        var best = -1;
        var bestDot = float.NegativeInfinity;
        var dir = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        for (var i = 0; i < spawnPoints.Length; i++)
        {
            var p = spawnPoints[i];
            if (p is null || !p.GameObject.Alive())
            {
                continue;
            }

            var flat = new Vector2(p.Position.X, p.Position.Z);
            var length = flat.Length();
            var dot = length > 1e-4f ? Vector2.Dot(flat / length, dir) : -1f;
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        if (best >= 0)
        {
            return spawnPoints[best].Position with { Y = 0f };
        }

        return NavMesh.SamplePosition(ring, out var hit, MathF.Max(1f, spawnRadius), NavMesh.AllAreas) ? hit.Position : ring;
    }

    private void ListenToPlayer()
    {
        var player = playerHealthy ?? LevelManager.PlayerHealthy;
        if (player is null || ReferenceEquals(player, listenedPlayer))
        {
            return;
        }

        if (listenedPlayer is not null)
        {
            listenedPlayer.OnDeath -= deathHandler;
        }

        listenedPlayer = player;
        player.OnDeath += deathHandler;
    }

    private void OnLevelReplayed()
    {
        dontSave = true;
        DisableRegisteredEnemies();
    }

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

    private static int CurrentLevelSlot()
    {
        var index = ProgressManager.GetLastOpenedLevelIndexInBuild();
        if (index < 0)
        {
            // Opened without level progression (straight from the command line): the scene says which level it is.
            index = SceneManager.ActiveScene.BuildIndex;
        }

        return index - ProgressManager.GetFirstLevelIndexInBuild();
    }

    private int PlayedLevelSlot() => levelSlot >= 0 ? levelSlot : CurrentLevelSlot();
}
