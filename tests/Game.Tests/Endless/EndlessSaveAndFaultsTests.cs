/*
 * Covers how an endless run is stored and resumed, and how wave generation copes with damaged
 * saves, short pools and unusable enemy types. Saved values are written to Prefs before Start,
 * because Start activates the handler and runs a frame, after which the loaded state is already in
 * place. The tests then step the host, kill units and read the handler's counters, the Prefs keys
 * or the logged warnings.
 */
using Engine;
using Game.Tests.Enemies;
using VelkinKit;
using static EndlessHandler;
using static Game.Tests.Endless.EndlessWorld;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Endless;

public class EndlessSaveAndFaultsTests
{
    [Fact]
    public void A_resumed_wave_regenerates_its_enemies_left_as_singles_and_keeps_its_progress()
    {
        using var world = new WaveWorld();
        // The stored wave is a zero-based index, so 4 resumes as wave number 5.
        Prefs.SetInt("CurrentWave", 4);
        Prefs.SetInt(DifficultyKey, 3);
        Prefs.SetInt(ProgressCountKey, 5);
        Prefs.SetInt(ProgressTotalKey, 8);
        Prefs.SetInt(ProgressStrengthKey, 6);
        var progress = new List<float>();
        var handler = Start(world, [world.Pool(1), world.Pool(1)], [Type(0, strength: 1, count: 3), Type(1, strength: 2, from: 9)], h =>
        {
            h.spawnDuration = Line(1f, 1f);
            h.OnWaveProgress += progress.Add;
        });

        Assert.Equal(5, handler.CurrentWaveNumber);
        Assert.Equal(3, handler.Difficulty);
        Assert.Equal(6, handler.loadedTotalStrength);
        // Five enemies were left, and they return as five groups of one although the type normally
        // comes in threes. Type 1 stays out because it needs difficulty 9 and the run is at 3.
        Assert.Equal(Enumerable.Repeat((0, 1), 5), Groups(handler));
        // At difficulty 3 the duration curve gives 1 + 3 = 4 seconds, shared by five enemies: one
        // per 0.8 seconds.
        Assert.Equal(4f / 5f, handler.spawnTimeStamp, 4);
        // Progress is the part already killed, (8 - 5) / 8; the kill below makes it 4 / 8.
        Assert.Equal(3f / 8f, handler.GetCurrentWaveProgress(), 4);

        world.Host.RunSeconds(0.85f);
        WaveWorld.Kill(Assert.Single(EnemiesHandler.SpawnedUnits));
        Assert.Equal(0.5f, progress[^1], 4);
        Assert.Equal(1, handler.savedTotalStrength);
    }

    [Fact]
    public void Focus_loss_keeps_the_run_as_four_counts_and_a_data_reset_forgets_them()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 2)], h =>
        {
            h.allowSaveAndLoad = true;
            h.spawnMaxStrength = Flat(6f);
            h.spawnDuration = Flat(0.3f);
        });
        world.Host.RunSeconds(0.2f);
        WaveWorld.Kill(EnemiesHandler.SpawnedUnits[0]);
        world.Host.Input.SetFocus(false);
        world.Host.RunFrames(1);

        // The fallback of -1 tells a stored difficulty of 0 from a key that was not written.
        Assert.Equal(0, Prefs.GetInt(DifficultyKey, -1));
        // Budget 6 at strength 2 gives three enemies. One kill leaves 2 of 3, and the strength
        // stored is the 2 of the killed one.
        Assert.Equal(2, Prefs.GetInt(ProgressCountKey));
        Assert.Equal(3, Prefs.GetInt(ProgressTotalKey));
        Assert.Equal(2, Prefs.GetInt(ProgressStrengthKey));

        handler.OnDataReset();
        foreach (var key in new[] { "CurrentWave", DifficultyKey, ProgressCountKey, ProgressTotalKey, ProgressStrengthKey })
        {
            Assert.False(Prefs.HasKey(key), key);
        }
    }

    [Fact]
    public void A_wave_index_left_by_the_scripted_waves_does_not_start_a_fresh_run_late()
    {
        using var world = new WaveWorld();
        // The index stands alone here, without the endless progress keys, so it is reset to 0
        // instead of being resumed.
        Prefs.SetInt("CurrentWave", 6);
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)]);
        Assert.Equal(1, handler.CurrentWaveNumber);
        Assert.Equal(0, Prefs.GetInt("CurrentWave"));
    }

    [Theory]
    [InlineData(-4, 2, 0)]
    [InlineData(5, 2, 5)]
    public void Damaged_saved_counts_are_made_consistent(int savedCount, int savedTotal, int expectedCount)
    {
        using var world = new WaveWorld();
        Prefs.SetInt(ProgressCountKey, savedCount);
        Prefs.SetInt(ProgressTotalKey, savedTotal);
        Prefs.SetInt(DifficultyKey, -3);
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)], h => h.spawnMaxStrength = Flat(2f));
        Assert.Equal(0, handler.Difficulty);
        Assert.True(handler.SpawnedTotal >= handler.SpawnedCounter);
        // A count of -4 leaves nothing to resume, so a new wave is generated and budget 2 buys two
        // enemies of strength 1. A count of 5 is kept, and the total of 2 must rise to cover it.
        Assert.Equal(expectedCount == 0 ? 2 : expectedCount, handler.SpawnedCounter);
    }

    [Fact]
    public void A_group_a_fixed_pool_cannot_give_is_taken_out_of_the_wave_so_it_still_ends()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(2, flexible: false)], [Type(0, strength: 1, count: 3)], h => h.spawnMaxStrength = Flat(1f));
        world.Host.RunSeconds(1.1f);
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
        // The group wanted three but the pool holds two. The missing one is taken off the counter,
        // otherwise killing both units would leave the wave waiting for a third.
        Assert.Equal(2, handler.SpawnedCounter);
        Assert.Equal(2, handler.currentlyAlive);
        Assert.True(world.Kit.Logs.Contains(LogLevel.Warning, "could be placed"));
        world.KillAll();
        Assert.Contains("completed 1", world.Events);
    }

    [Fact]
    public void A_zero_spawn_duration_still_brings_the_wave_in()
    {
        using var world = new WaveWorld();
        Start(world, [world.Pool(1)], [Type(0, strength: 1)], h => h.spawnDuration = Flat(0f));
        world.Host.RunFrames(4);
        Assert.Equal(3, EnemiesHandler.SpawnedUnits.Count);
    }

    [Fact]
    public void Types_without_strength_cannot_hang_the_wave_generation_on_any_budget()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1), world.Pool(1)], [Type(0, strength: 0), Type(1, strength: 0)], h => h.spawnMaxStrength = Flat(float.PositiveInfinity));
        // Groups of strength 0 would never use up an infinite budget, so generation has to stop
        // after one group of each type.
        Assert.Equal([(0, 1), (1, 1)], Groups(handler));
        Assert.True(world.Kit.Logs.Contains(LogLevel.Warning, "no enemy type that may come has any strength"));
    }

    [Fact]
    public void With_no_type_allowed_at_the_difficulty_the_earliest_types_come_and_zero_weights_share_the_chance()
    {
        using var world = new WaveWorld();
        Rand.Seed(3);
        var handler = Start(world, [world.Pool(1), world.Pool(1), world.Pool(1)], [Type(0, strength: 1, from: 2, weight: 0f), Type(1, strength: 1, from: 2, weight: -1f), Type(2, strength: 1, from: 4)], h => h.spawnMaxStrength = Flat(400f));
        var groups = Groups(handler);
        Assert.DoesNotContain(groups, g => g.Pool == 2);
        // Types 0 and 1 share the lowest starting difficulty, 2, and their weights of 0 and -1
        // count as equal. Of 400 groups about 200 go to each, and 40 either way is four standard
        // deviations.
        Assert.InRange(groups.Count(g => g.Pool == 0), 160, 240);
        Assert.True(world.Kit.Logs.Contains(LogLevel.Warning, "earliest types come instead"));
    }
}
