using Engine;
using Game.Tests.Enemies;
using VelkinKit;
using static EndlessHandler;

namespace Game.Tests.Endless;

/// <summary>The wave world of the scripted tests with an endless handler in place of the scripted one.</summary>
internal static class EndlessWorld
{
    public static EndlessParam Flat(float value) => new() { InitValue = value };

    public static EndlessParam Line(float init, float coeff, Directions direction = Directions.Increasing, float power = 1f, float? limit = null) => new()
    {
        InitValue = init,
        RateEquationDirection = direction,
        RateEquationCoeff = coeff,
        RateEquationPower = power,
        IsLimited = limit is not null,
        LimitValue = limit ?? 0f,
    };

    public static EndlessEnemy Type(int pool, int strength, int from = 0, int count = 1, float weight = 1f) => new()
    {
        Name = "type" + pool,
        PoolIndex = pool,
        SpawnDifficulty = from,
        Strength = strength,
        SpawnCount = count,
        Weight = Flat(weight),
    };

    /// <summary>
    /// An endless handler over <paramref name="pools"/> with quick defaults (no cooldown, a
    /// one-second wave, budget 3, cap 100, difficulty equal to the wave number), brought up and
    /// run for one frame unless <paramref name="run"/> is false.
    /// </summary>
    public static EndlessHandler Start(WaveWorld world, DynamicPool<Enemy>[] pools, EndlessEnemy[] types, Action<EndlessHandler>? configure = null, bool run = true)
    {
        var go = new GameObject("endless");
        go.SetActive(false);
        var handler = go.AddComponent<EndlessHandler>();
        handler.pools = pools;
        handler.enemies = types;
        handler.expSF = world.Exp;
        handler.expPerEnemy = 1;
        handler.spawnRadius = 10f;
        handler.difficultyIncreaseRate = Line(0f, 1f);
        handler.spawnDuration = Flat(1f);
        handler.spawnMaxStrength = Flat(3f);
        handler.spawnCooldown = Flat(0f);
        handler.maxLivingEnemies = Flat(100f);
        configure?.Invoke(handler);
        handler.OnWaveStartedTimer += (n, d) => world.Events.Add($"timer {n} {d:0.##}");
        handler.OnWaveCompleted += n => world.Events.Add($"completed {n}");
        go.SetActive(true);
        if (run)
        {
            world.Host.RunFrames(1);
        }

        return handler;
    }

    /// <summary>Pool index and group size of each entry of the generated wave.</summary>
    public static (int Pool, int Qty)[] Groups(EndlessHandler handler) => [.. handler.spawnedEnemies.Select(e => (e.PoolIndex, e.Qty))];
}
