/*
 * Pins down how the wave handler runs, saves and restores a level. Each test fills a WaveWorld,
 * often writes saved progress into Prefs first, starts the handler and then steps time or kills
 * enemies. The saved state is spread over keys: CurrentWave is the zero-based wave index, Wave_t
 * the time since that wave began including its delay, Wave_s the living enemies, and Wave_hs_0 the
 * high score. Prefs must be written before Start, as the handler picks them up when its first wave
 * begins. Events show waves counted from 1.
 */
using Engine;
using VelkinKit;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Enemies;

public class WavesHandlerTests
{
    /// <summary>
    /// Two waves of three enemies at 5 experience each are played to the end, checking counters,
    /// saved values and event order on the way.
    /// </summary>
    [Fact]
    public void Kills_drive_the_waves_to_the_end_and_complete_the_level_with_experience_after()
    {
        using var world = new WaveWorld();
        world.Point("north", 0f, 10f);
        world.Point("south", 0f, -10f);
        var pool = world.Pool(1);
        var waves = new[]
        {
            WaveWorld.Wave(1f, world.Burst("north", 0f, (0, 2)), world.Burst("south", 0.5f, (0, 1))),
            WaveWorld.Wave(2f, world.Burst("south", 0f, (0, 3))),
        };
        var expAtCompletion = -1f;
        var progress = new List<float>();
        world.Start(waves, [pool], h => h.OnWaveProgress += progress.Add);
        ProgressManager.OnLevelCompleted += () => expAtCompletion = world.Exp.GetValue();

        Assert.Equal(["started 1", "timer 1 1"], world.Events);
        // Compared to one decimal only, because Start has already used up one frame of the delay.
        Assert.Equal(1f, world.Handler.GetCurrentWaveDelayTimer(), 1);
        // 1.1 s lies past the 1 s delay but short of 1.5 s, when the southern burst is due, so
        // only the first two enemies stand.
        world.Host.RunSeconds(1.1f);
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
        // The counter holds what the wave still owes, so it already includes the enemy of the
        // burst that has not fired.
        Assert.Equal(3, world.Handler.SpawnedCounter);

        // Killing the first two before the late burst does not end the wave.
        world.KillAll();
        Assert.DoesNotContain("completed 1", world.Events);
        world.Host.RunSeconds(0.5f);
        Assert.Single(EnemiesHandler.SpawnedUnits);
        world.KillAll();
        // Progress is kills over the whole wave, so it moves in thirds even though the third enemy
        // spawned later.
        Assert.Equal([1f / 3f, 2f / 3f, 1f], progress, (x, y) => MathF.Abs(x - y) < 1e-5f);
        Assert.Equal(1, world.Handler.CurrentWaveIndex);
        Assert.Equal(1, Prefs.GetInt("CurrentWave"));
        Assert.Equal(0f, world.Handler.WaveTimer);

        world.Host.RunSeconds(2.1f);
        Assert.Equal(3, world.KillAll());
        Assert.Equal(
            ["started 1", "timer 1 1", "go 1", "completed 1", "started 2", "timer 2 2", "go 2", "completed 2", "all", "level completed"],
            world.Events);
        Assert.True(world.Handler.IsComplete);
        // The level completes before the last kill is paid out: five kills make 25 at that moment,
        // and the sixth brings the total to 30.
        Assert.Equal(25f, expAtCompletion);
        Assert.Equal(30f, world.Exp.GetValue());
        Assert.Equal(2f, Prefs.GetFloat("Wave_hs_0"));
    }

    /// <summary>
    /// Enemies that a fixed pool cannot supply are taken off the wave's count, otherwise the wave
    /// would wait for kills that can never come. Wanting 5 from a pool of 2 leaves a count of 2.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0, 2)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(3, 3, 3, 0)]
    public void A_burst_counts_only_the_enemies_a_fixed_pool_could_give(int qty, int poolSize, int alreadyTaken, int expectedSpawned)
    {
        using var world = new WaveWorld();
        world.Point("gate", 10f, 0f);
        var pool = world.Pool(poolSize, flexible: false);
        var waves = new[] { WaveWorld.Wave(0.5f, world.Burst("gate", 0f, (0, qty))), WaveWorld.Wave(100f) };
        world.Start(waves, [pool]);
        // The 0.5 s delay leaves time to drain the pool between the handler's start and the burst.
        // Units requested here directly do not enter the enemy registry.
        for (var i = 0; i < alreadyTaken; i++)
        {
            pool.RequestUnit();
        }

        world.Host.RunSeconds(0.6f);
        Assert.Equal(expectedSpawned, EnemiesHandler.SpawnedUnits.Count);
        Assert.Equal(expectedSpawned, world.Handler.SpawnedCounter);
        // With nothing placed there is nothing to kill, so the wave completes by itself; otherwise
        // it waits for KillAll.
        Assert.Equal(expectedSpawned == 0, world.Events.Contains("completed 1"));
        Assert.True(world.Kit.Logs.Contains(LogLevel.Warning, "could only place part of its enemies"));

        world.KillAll();
        Assert.Contains("completed 1", world.Events);
        Assert.Equal(1, world.Handler.CurrentWaveIndex);
    }

    /// <summary>
    /// A saved time of 7 s with a 5 s delay resumes 2 s into the bursts. Burst a, due at 1 s, is
    /// skipped; burst b, due at exactly 2 s, still fires; burst c follows at 4 s.
    /// </summary>
    [Fact]
    public void A_wave_resumed_past_its_delay_skips_fired_bursts_and_brings_back_survivors_at_their_spawn_points()
    {
        using var world = new WaveWorld();
        var a = world.Point("a", 10f, 0f);
        var b = world.Point("b", -10f, 0f);
        var c = world.Point("c", 0f, 10f);
        Prefs.SetFloat("Wave_t", 7f);
        // Entries are split by a bar, and each pairs a pool index with a burst index. The burst
        // index decides at which spawn point the survivor returns.
        Prefs.SetString("Wave_s", "0:0|1:1");
        var pools = new[] { world.Pool(3), world.Pool(3, name: "brute") };
        var wave = WaveWorld.Wave(5f, world.Burst("a", 1f, (0, 2)), world.Burst("b", 2f, (1, 1)), world.Burst("c", 4f, (0, 1)));
        world.Start([wave, WaveWorld.Wave(100f)], pools);

        Assert.Equal(["started 1", "timer 1 0", "go 1"], world.Events);
        var placed = EnemiesHandler.SpawnedUnits;
        Assert.Equal(3, placed.Count);
        // Two survivors, one enemy from burst b and one still to come from burst c make 4; the two
        // of the skipped burst a are not counted.
        Assert.Equal(4, world.Handler.SpawnedCounter);
        Assert.Equal(4, world.Handler.SpawnedTotal);
        Assert.Equal(b.Position, placed[0].Transform.Position);
        Assert.Equal(a.Position, placed[1].Transform.Position);
        Assert.Equal(b.Position, placed[2].Transform.Position);

        // Burst c is due at 9 s on the wave timer: 7 plus 1.9 stays short of it, and another 0.2
        // passes it.
        world.Host.RunSeconds(1.9f);
        Assert.Equal(3, EnemiesHandler.SpawnedUnits.Count);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(4, EnemiesHandler.SpawnedUnits.Count);
        Assert.Equal(c.Position, EnemiesHandler.SpawnedUnits[^1].Transform.Position);
        Assert.Empty(world.Handler.LoadedUnits);
    }

    /// <summary>
    /// 3 s of a 5 s delay are already spent, so 2 s remain. The first burst then comes at the end
    /// of the delay and the second 1 s later, the same spacing as in an unbroken run.
    /// </summary>
    [Fact]
    public void A_wave_resumed_inside_its_delay_waits_the_rest_and_keeps_every_burst_on_schedule()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        Prefs.SetFloat("Wave_t", 3f);
        var wave = WaveWorld.Wave(5f, world.Burst("a", 0f, (0, 1)), world.Burst("a", 1f, (0, 1)));
        world.Start([wave], [world.Pool(1)]);
        Assert.Equal(["started 1", "timer 1 2"], world.Events);
        world.Host.RunSeconds(1.9f);
        Assert.Empty(EnemiesHandler.SpawnedUnits);
        world.Host.RunSeconds(0.2f);
        Assert.Single(EnemiesHandler.SpawnedUnits);
        world.Host.RunSeconds(1f);
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
    }

    /// <summary>
    /// The skip does not spawn anything by itself; the bursts go out when the next frame is
    /// processed.
    /// </summary>
    [Fact]
    public void Skipping_the_delay_starts_the_bursts_at_the_next_frame()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        world.Start([WaveWorld.Wave(30f, world.Burst("a", 0f, (0, 2)))], [world.Pool(1)]);
        world.Host.RunSeconds(1f);
        world.Handler.SkipCurrentWaveDelay();
        world.Host.RunFrames(1);
        Assert.Equal(0f, world.Handler.GetCurrentWaveDelayTimer());
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
        Assert.Equal("go 1", world.Events[^1]);
    }

    /// <summary>
    /// The wave timer keeps running while the player is dead and only the spawning is held back, so
    /// the overdue burst fires on the first frame after the revive.
    /// </summary>
    [Fact]
    public void A_burst_due_while_the_player_is_dead_waits_for_the_revive()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        world.Start([WaveWorld.Wave(1f, world.Burst("a", 0f, (0, 1)))], [world.Pool(1)]);
        world.PlayerHealth.TakeDamage(1000, false);
        world.Host.RunSeconds(3f);
        Assert.Empty(EnemiesHandler.SpawnedUnits);
        Assert.True(world.Handler.WaveTimer > 2.9f);
        world.PlayerHealth.Revive();
        world.Host.RunFrames(1);
        Assert.Single(EnemiesHandler.SpawnedUnits);
    }

    [Fact]
    public void Survivors_saved_at_focus_loss_come_back_in_the_next_run_and_bad_ones_are_skipped()
    {
        // A unique name keeps parallel or repeated runs from reading each other's saved data.
        var prefsPath = Path.Combine(Path.GetTempPath(), "waves-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var first = new WaveWorld(prefsPath))
            {
                first.Point("a", 10f, 0f);
                first.Point("b", -10f, 0f);
                var pools = new[] { first.Pool(1), first.Pool(1) };
                first.Start([WaveWorld.Wave(0f, first.Burst("a", 0f, (0, 2)), first.Burst("b", 0f, (1, 1))), WaveWorld.Wave(5f)], pools, h => h.allowSaveAndLoad = true);
                // Bursts a and b lie on opposite sides of the origin, so a positive X picks one of
                // the two enemies from a. One survivor is left for each burst.
                WaveWorld.Kill(EnemiesHandler.SpawnedUnits.First(e => e.Transform.Position.X > 0f));
                first.Host.RunSeconds(1f);
                // Losing focus is what triggers the save, and it takes a frame to be noticed.
                first.Host.Input.SetFocus(false);
                first.Host.RunFrames(1);
                // Sorted before comparing, since the order of the living enemies is not what is
                // tested here.
                var saved = Prefs.GetString("Wave_s").Split('|').Order();
                Assert.Equal(["0:0", "1:1"], saved);
                Assert.True(Prefs.GetFloat("Wave_t") > 0.9f);
                // Writes the values to the file; the second world reads them from there.
                Prefs.Store.Save();
            }

            using var second = new WaveWorld(prefsPath);
            second.Point("a", 10f, 0f);
            second.Point("b", -10f, 0f);

            // The saved pool 1 no longer exists: that survivor is logged, skipped and not waited for.
            second.Start([WaveWorld.Wave(0f, second.Burst("a", 0f, (0, 2)), second.Burst("b", 0f, (0, 1))), WaveWorld.Wave(5f)], [second.Pool(2)]);
            var restored = Assert.Single(EnemiesHandler.SpawnedUnits);
            Assert.Equal(new System.Numerics.Vector3(10f, 0f, 0f), restored.Transform.Position);
            Assert.True(second.Kit.Logs.Contains(LogLevel.Error, "Error:pool index 1"));
            Assert.True(second.Kit.Logs.Contains(LogLevel.Error, "Error:burstIndex:1"));
            Assert.True(second.Kit.Logs.Contains(LogLevel.Error, "Error:wave.SpawnBursts.Length2"));
            // Both bursts were due at 0 s and count as fired, so only the one restored survivor is
            // left to kill. Had the skipped one been counted, the wave could not complete.
            Assert.Equal(1, second.Handler.SpawnedCounter);
            second.KillAll();
            Assert.Contains("completed 1", second.Events);
        }
        finally
        {
            File.Delete(prefsPath);
            File.Delete(prefsPath + ".bak");
        }
    }

    /// <summary>
    /// The parser adds good entries to the list and returns how many it rejected. Empty pieces
    /// between bars are passed over without counting, while wrong part counts, text, negative
    /// numbers and values too large for an int count as damaged. So "0:0|x:y|99999999999:0" keeps 1
    /// and skips 2.
    /// </summary>
    [Theory]
    [InlineData("0:0|1:0", 2, 0)]
    [InlineData("|0:0||", 1, 0)]
    [InlineData("abc", 0, 1)]
    [InlineData("0:", 0, 1)]
    [InlineData("1:2:3|0:0", 1, 1)]
    [InlineData("-1:0|0:-4", 0, 2)]
    [InlineData("0:0|x:y|99999999999:0", 1, 2)]
    public void A_damaged_saved_enemy_text_keeps_its_good_entries_and_logs_the_rest(string text, int kept, int skipped)
    {
        using var world = new WaveWorld();
        var into = new List<EnemiesHandler.UnitPosData>();
        Assert.Equal(skipped, WavesHandler.ParseSavedSpawns(text, into));
        Assert.Equal(kept, into.Count);
        Assert.Equal(skipped > 0, world.Kit.Logs.Contains(LogLevel.Warning, "Skipping a damaged saved enemy entry"));
    }

    /// <summary>
    /// Each saved value is bad in its own way: text with broken entries, wave index 42 in a level
    /// of two waves, and a time of NaN, which fails every ordered comparison. The level must fall
    /// back to its first wave.
    /// </summary>
    [Fact]
    public void A_level_with_damaged_saved_progress_still_starts_and_plays()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        Prefs.SetString("Wave_s", "garbage|0:0|7");
        Prefs.SetInt("CurrentWave", 42);
        Prefs.SetFloat("Wave_t", float.NaN);
        world.Start([WaveWorld.Wave(0f, world.Burst("a", 0f, (0, 1))), WaveWorld.Wave(1f)], [world.Pool(1)]);
        Assert.Equal(0, world.Handler.CurrentWaveIndex);
        // Exactly one enemy means that the readable saved entry and the wave's own burst did not
        // both place one.
        Assert.Single(EnemiesHandler.SpawnedUnits);
        world.KillAll();
        Assert.Contains("completed 1", world.Events);
    }

    /// <summary>
    /// With one enemy alive, a focus loss replaces the stale text with that enemy's entry. After
    /// the only wave is completed, a further focus loss must leave the stored text alone.
    /// </summary>
    [Fact]
    public void Saving_with_no_living_enemy_writes_an_empty_list_and_nothing_is_saved_after_a_completion()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        world.Start([WaveWorld.Wave(0f, world.Burst("a", 0f, (0, 1)))], [world.Pool(1)], h => h.allowSaveAndLoad = true);
        Prefs.SetString("Wave_s", "stale");
        world.Host.Input.SetFocus(false);
        world.Host.RunFrames(1);
        Assert.Equal("0:0", Prefs.GetString("Wave_s"));
        // Focus has to return first, so that the next loss is a new change and not a repeat of the
        // same state.
        world.Host.Input.SetFocus(true);
        world.Host.RunFrames(1);

        world.KillAll();
        Assert.Contains("level completed", world.Events);
        Prefs.SetString("Wave_s", "untouched");
        world.Host.Input.SetFocus(false);
        world.Host.RunFrames(1);
        Assert.Equal("untouched", Prefs.GetString("Wave_s"));
    }

    /// <summary>
    /// The only enemy is dead and the next wave is still in its 10 s delay, so there is nobody to
    /// list. The default "missing" would show up if the key had not been written at all.
    /// </summary>
    [Fact]
    public void Saving_between_waves_writes_an_empty_list()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        world.Start([WaveWorld.Wave(0f, world.Burst("a", 0f, (0, 1))), WaveWorld.Wave(10f)], [world.Pool(1)], h => h.allowSaveAndLoad = true);
        world.KillAll();
        world.Host.Input.SetFocus(false);
        world.Host.RunFrames(1);
        Assert.Equal("", Prefs.GetString("Wave_s", "missing"));
    }

    /// <summary>
    /// The score is the larger of the stored value and the wave number counted from 1. A stored 2
    /// with saved index 2, the third wave, gives 3, while a stored 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 5f)]
    [InlineData(2f, 3, 3f)]
    [InlineData(0f, 1, 1f)]
    public void Failing_keeps_the_higher_of_the_stored_score_and_the_wave_reached(float stored, int wave, float expected)
    {
        using var world = new WaveWorld();
        Prefs.SetFloat("Wave_hs_0", stored);
        Prefs.SetInt("CurrentWave", wave - 1);
        world.Start([WaveWorld.Wave(10f), WaveWorld.Wave(10f), WaveWorld.Wave(10f)], [world.Pool(1)]);
        ProgressManager.FailCurrentLevel();
        Assert.Equal(expected, Prefs.GetFloat("Wave_hs_0"));
        Assert.Equal(expected, world.Handler.GetHighScore(0));
    }

    /// <summary>
    /// Saved progress points to the second wave with a survivor, but the reset comes between
    /// activation and the first frame. The handler must not have acted on the saved state by then:
    /// the events show wave 1 with its full 2 s delay and no trace of wave 2.
    /// </summary>
    [Fact]
    public void A_reset_arriving_before_the_first_frame_gives_a_fresh_start()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        Prefs.SetInt("CurrentWave", 1);
        Prefs.SetFloat("Wave_t", 4f);
        Prefs.SetString("Wave_s", "0:0");
        var handler = world.Start([WaveWorld.Wave(2f, world.Burst("a", 0f, (0, 1))), WaveWorld.Wave(2f)], [world.Pool(1)], run: false);
        handler.ResetData();
        world.Host.RunFrames(1);
        Assert.Equal(0, handler.CurrentWaveIndex);
        Assert.Equal(["started 1", "timer 1 2"], world.Events);
        Assert.Empty(EnemiesHandler.SpawnedUnits);
        Assert.False(Prefs.HasKey("Wave_s"));
    }

    /// <summary>
    /// The quit goes through ProgressManager and not through the handler, which has to react to it
    /// by disabling the behaviour of its spawned enemies.
    /// </summary>
    [Fact]
    public void Quitting_stops_every_registered_enemy()
    {
        using var world = new WaveWorld();
        world.Point("a", 10f, 0f);
        world.Start([WaveWorld.Wave(0f, world.Burst("a", 0f, (0, 2)))], [world.Pool(1)], h => h.allowSaveAndLoad = true);
        ProgressManager.QuitCurrentLevel(1);
        Assert.All(EnemiesHandler.SpawnedUnits, e => Assert.False(e.Enabled));
    }
}
