/*
 * Follows endless waves from generation through spawning and kills to the cooldown and the high
 * score. Start supplies quick defaults, each test overrides the curves it needs, and the host is
 * stepped in seconds while the handler's counters and the recorded events are read. Spawning
 * advances through the generated groups at an interval of duration divided by enemy count. Killing
 * the last enemy of a wave raises the difficulty and starts the next timer.
 */
using System.Numerics;
using Engine;
using Game.Tests.Enemies;
using VelkinKit;
using static EndlessHandler;
using static Game.Tests.Endless.EndlessWorld;

namespace Game.Tests.Endless;

public class EndlessWavesTests
{
    [Fact]
    public void A_wave_takes_one_group_of_each_allowed_type_then_draws_until_the_budget_is_spent()
    {
        using var world = new WaveWorld();
        EndlessEnemy[] types = [Type(0, strength: 1, weight: 0f), Type(1, strength: 2, from: 0, weight: 1f), Type(2, strength: 1, from: 5)];
        var handler = Start(world, [world.Pool(1), world.Pool(1), world.Pool(1)], types, h => h.spawnMaxStrength = Flat(11f));

        // Type 2 may not come at difficulty 0; type 0 comes once although its weight is 0.
        var groups = Groups(handler);
        Assert.Equal((0, 1), groups[0]);
        Assert.Equal((1, 1), groups[1]);
        // With weight 0, type 0 cannot be drawn after its single guaranteed group, so the rest
        // must be type 1.
        Assert.All(groups.Skip(2), g => Assert.Equal(1, g.Pool));
        var strength = groups.Sum(g => types[g.Pool].Strength * g.Qty);
        // One of each costs 1 + 2 = 3, and four more groups of strength 2 reach 11. The last draw
        // may overshoot a budget, which is why 12 is tolerated.
        Assert.InRange(strength, 11, 12);
        Assert.Equal(groups.Length, handler.SpawnedTotal);
        Assert.Equal(groups.Length, handler.SpawnedCounter);
    }

    [Fact]
    public void A_budget_already_spent_by_the_one_of_each_gets_no_more_groups()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1), world.Pool(1)], [Type(0, strength: 3), Type(1, strength: 4)], h => h.spawnMaxStrength = Flat(5f));
        // The guaranteed groups cost 3 + 4 = 7 and both come even though the budget is 5; it
        // limits the draws that follow, not this first round.
        Assert.Equal([(0, 1), (1, 1)], Groups(handler));
    }

    [Fact]
    public void A_group_arrives_at_one_point_at_once_and_the_groups_are_used_up_before_the_duration_ends()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1, count: 3)], h =>
        {
            h.spawnMaxStrength = Flat(6f);
            h.spawnDuration = Flat(3f);
        });

        // Two groups of three: one group per half second (3 s over 6 enemies).
        Assert.Equal([(0, 3), (0, 3)], Groups(handler));
        Assert.Equal(0.5f, handler.spawnTimeStamp, 4);
        // The wait stops just short of the 0.5 second tick, and the next 0.1 seconds crosses it.
        // The second group then arrives after about one second, well inside the three allowed.
        world.Host.RunSeconds(0.45f);
        Assert.Empty(EnemiesHandler.SpawnedUnits);
        world.Host.RunSeconds(0.1f);
        var first = EnemiesHandler.SpawnedUnits.ToList();
        Assert.Equal(3, first.Count);
        Assert.All(first, u => Assert.Equal(first[0].Transform.Position, u.Transform.Position));
        // The group stands on the circle given by spawnRadius, which Start sets to 10.
        Assert.Equal(10f, new Vector2(first[0].Transform.Position.X, first[0].Transform.Position.Z).Length(), 3);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(6, EnemiesHandler.SpawnedUnits.Count);
        Assert.Equal(6, handler.currentlyAlive);
        Assert.Equal(2, handler.spawnIndex);
    }

    [Fact]
    public void With_the_alive_cap_reached_ticks_pass_without_spawning_until_kills_make_room()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)], h =>
        {
            h.spawnMaxStrength = Flat(4f);
            h.spawnDuration = Flat(1f);
            h.maxLivingEnemies = Flat(2f);
        });

        world.Host.RunSeconds(2f);
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
        // Ticks come every 1 / 4 second, so all four would be out after two seconds without the
        // cap. The index stays at 2, meaning a blocked tick does not use up its group.
        Assert.Equal(2, handler.spawnIndex);
        WaveWorld.Kill(EnemiesHandler.SpawnedUnits[0]);
        Assert.Equal(1, handler.currentlyAlive);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(2, EnemiesHandler.SpawnedUnits.Count);
        // Despite its name, SpawnedCounter holds the enemies of the wave still to be killed: 4 - 1
        // = 3, although one of these has not spawned yet.
        Assert.Equal(3, handler.SpawnedCounter);
    }

    [Fact]
    public void Difficulty_follows_the_rounded_curve_of_the_wave_number_and_the_next_cooldown_keeps_the_old_difficulty()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)], h =>
        {
            // Wave n: n + 0.5, rounded to even: wave 2 gives 2, wave 3 gives 4.
            h.difficultyIncreaseRate = Line(0.5f, 1f);
            h.spawnMaxStrength = Flat(1f);
            h.spawnCooldown = Line(1f, 1f);
            h.spawnDuration = Flat(0.1f);
        });

        // The first wave of a run starts at once: its cooldown was read before any was computed.
        Assert.Equal(["timer 1 0"], world.Events);
        int[] expected = [2, 4];
        // The cooldown is read before the difficulty is raised. After wave 1 it is 1 + 0 = 1, and
        // after wave 2 it is 1 + 2 = 3, not 1 + 4.
        float[] cooldowns = [1f, 3f];
        for (var w = 0; w < 2; w++)
        {
            world.Host.RunSeconds(0.2f);
            Assert.Single(EnemiesHandler.SpawnedUnits);
            world.KillAll();
            // The new difficulty already holds when the last enemy dies, before the cooldown has
            // run.
            Assert.Equal(expected[w], handler.Difficulty);
            Assert.Equal($"timer {w + 2} {cooldowns[w]}", world.Events[^1]);
            Assert.Equal(cooldowns[w], handler.GetCurrentWaveDelayTimer(), 3);

            // Nothing comes during the cooldown.
            world.Host.RunSeconds(cooldowns[w] - 0.1f);
            Assert.Empty(EnemiesHandler.SpawnedUnits);
            // Uses up the remaining cooldown, so the next pass begins with the wave spawning.
            world.Host.RunSeconds(0.1f);
        }

        Assert.Equal(2, handler.CurrentWaveIndex);
        Assert.Equal(int.MaxValue, handler.GetWavesCount());
        // Two kills at one point of experience each.
        Assert.Equal(2f, world.Exp.GetValue());
    }

    [Fact]
    public void Skipping_the_cooldown_lets_the_wave_trickle_in_at_once()
    {
        using var world = new WaveWorld();
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)], h =>
        {
            h.spawnMaxStrength = Flat(1f);
            h.spawnDuration = Flat(0.1f);
            h.spawnCooldown = Flat(30f);
        });
        world.Host.RunSeconds(0.2f);
        world.KillAll();
        // The first wave has no cooldown, so a wave must be finished before there is a delay to
        // skip.
        Assert.True(handler.GetCurrentWaveDelayTimer() > 29f);
        handler.SkipCurrentWaveDelay();
        world.Host.RunSeconds(0.2f);
        Assert.Single(EnemiesHandler.SpawnedUnits);
    }

    [Fact]
    public void The_player_falling_raises_the_high_score_of_the_level_only_when_beaten()
    {
        using var world = new WaveWorld();
        // Level numbers start at 1, so level 2 writes to scores[1] and must leave scores[0] alone.
        ProgressManager.LastOpenedLevelNumber = 2;
        ScriptableFloat[] scores = [new() { id = "hs0" }, new() { id = "hs1" }];
        scores[1].Set(3f);
        var handler = Start(world, [world.Pool(1)], [Type(0, strength: 1)], h =>
        {
            h.highScores = scores;
            h.spawnMaxStrength = Flat(1f);
            h.spawnDuration = Flat(0.1f);
        });

        for (var w = 0; w < 3; w++)
        {
            world.Host.RunSeconds(0.2f);
            world.KillAll();
        }

        world.PlayerHealth.TakeDamage(1000, true);
        // The score is the wave number reached, not the waves completed: after three finished
        // waves the player falls in wave 4, which beats the stored 3.
        Assert.Equal(4f, scores[1].GetValue());
        Assert.Equal(0f, scores[0].GetValue());
        Assert.True(handler.IsNewHighScoreAchieved());

        // Spawning goes on while the player is down.
        world.Host.RunSeconds(0.2f);
        Assert.Single(EnemiesHandler.SpawnedUnits);

        // Cleared by hand so that the last check speaks for the second fall alone, where wave 4
        // does not beat 9.
        handler.newHighScoreAchieved = false;
        scores[1].Set(9f);
        world.PlayerHealth.Revive();
        world.PlayerHealth.TakeDamage(1000, true);
        Assert.Equal(9f, scores[1].GetValue());
        Assert.False(handler.IsNewHighScoreAchieved());
    }
}
