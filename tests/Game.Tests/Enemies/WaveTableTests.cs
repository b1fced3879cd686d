/*
 * Checks wave tables both as authored data and as input to a running handler. The first test loads
 * the shipped tables and holds them to rules on size, spawn point names and pool indices. The
 * second builds a small table in code and lets a handler resolve its spawn point names against the
 * scene.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Enemies;

public class WaveTableTests
{
    /// <summary>
    /// Names the authored bursts may use; a burst naming anything else fails the test.
    /// </summary>
    private static readonly string[] SpawnPoints = ["SpawnN", "SpawnE", "SpawnS", "SpawnW", "SpawnNE", "SpawnSE", "SpawnSW", "SpawnNW"];

    /// <summary>
    /// Turns a failed load into an exception carrying the path, so the tests never go on with a
    /// null table.
    /// </summary>
    private static WaveTable Load(string path)
    {
        var registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        EnemyAssetTypes.Register(registry);
        return registry.Load<WaveTable>(path) ?? throw new InvalidOperationException(path + " did not load");
    }

    [Theory]
    [InlineData("Waves/Area1", 10)]
    [InlineData("Waves/Area2", 15)]
    public void The_authored_tables_rise_to_a_climax_from_the_four_kinds_at_the_arena_gates(string path, int count)
    {
        var table = Load(path);
        Assert.Equal(count, table.waves.Length);
        var totals = table.waves.Select(w => w.GetSpawnsTotal()).ToList();
        for (var i = 1; i < totals.Count; i++)
        {
            Assert.True(totals[i] >= totals[i - 1], $"wave {i + 1} is smaller than wave {i}");
        }

        // The last wave must exceed the one before by more than 30 percent: after 20 enemies, 27
        // pass and 25 do not.
        Assert.True(totals[^1] > totals[^2] * 1.3f, "the last wave is a climax");
        var bursts = table.waves.SelectMany(w => w.SpawnBursts).ToList();
        Assert.All(bursts, b => Assert.Contains(b.SpawnPointName, SpawnPoints));
        Assert.All(bursts.SelectMany(b => b.Spawned), s => Assert.InRange(s.PoolIndex, 0, 3));
        // The range check above allows an index to be missing; this one requires each of the four
        // kinds to appear at least once.
        Assert.Equal([0, 1, 2, 3], bursts.SelectMany(b => b.Spawned).Select(s => s.PoolIndex).Distinct().Order());
    }

    [Fact]
    public void A_handler_binds_a_table_to_its_scene_spawn_points_and_logs_a_missing_one()
    {
        using var world = new WaveWorld();
        var east = world.Point("SpawnE", 15f, 0f);
        var table = new WaveTable
        {
            waves =
            [
                WaveWorld.Wave(0f, new SpawnBurst { SpawnPointName = "SpawnE", Spawned = [new(0, 1)] }, new SpawnBurst { SpawnPointName = "Nowhere", Spawned = [new(0, 1)] }),
            ],
        };
        // The waves array stays empty, so the single wave counted below can only come from the
        // table.
        world.Start([], [world.Pool(2)], h =>
        {
            h.waveTable = table;
            h.spawnPoints = [east];
            h.Transform.Position = new Vector3(-3f, 0f, 0f);
        });

        Assert.Equal(1, world.Handler.GetWavesCount());
        // Binding must leave the table itself untouched, since the asset holds names and not scene
        // objects.
        Assert.Null(table.waves[0].SpawnBursts[0].SpawnPoint);
        Assert.True(world.Kit.Logs.Contains(LogLevel.Error, "'Nowhere'"));
        var positions = EnemiesHandler.SpawnedUnits.Select(u => u.Transform.Position).ToList();
        Assert.Contains(east.Position, positions);
        // The burst whose point is missing still spawns, at the handler's own position, which is
        // why the handler was moved away from the origin.
        Assert.Contains(new Vector3(-3f, 0f, 0f), positions);
    }
}
