/*
 * Checks the timing and callback order of CompactRoutines against a headless world stepped by
 * hand. Each test creates a KitWorld, adds a bare Player component to own the routine, then reads
 * what the callbacks recorded.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class CompactRoutineTests
{
    private sealed class Player : Component
    {
    }

    [Fact]
    public void No_delay_and_no_duration_runs_start_execute_and_end_at_once()
    {
        using var world = new KitWorld();
        var player = new GameObject("p").AddComponent<Player>();
        var calls = new List<string>();
        CompactRoutines.StartCompactRoutine(player, 0f, 0f, t => calls.Add($"execute {t}"), () => calls.Add("start"), () => calls.Add("end"));
        Assert.Equal(["start", "execute 1", "end"], calls);
    }

    /// <summary>
    /// Frames last 0.1 s, so two frames (0.2 s) stay inside the 0.3 s delay and nothing may run.
    /// Ten more reach 1.2 s, past the end at 0.8 s, where the last value must be exactly 1.
    /// </summary>
    [Fact]
    public void Progress_starts_at_zero_ends_at_exactly_one_after_the_delay()
    {
        using var world = new KitWorld(frameTime: 0.1f);
        var player = new GameObject("p").AddComponent<Player>();
        var ts = new List<float>();
        var ended = false;
        CompactRoutines.StartCompactRoutine(player, 0.3f, 0.5f, ts.Add, null, () => ended = true);
        world.Host.RunFrames(2);
        Assert.Empty(ts);
        world.Host.RunFrames(10);
        Assert.True(ended);
        Assert.Equal(0f, ts[0]);
        Assert.Equal(1f, ts[^1]);
        Assert.True(ts.Zip(ts.Skip(1)).All(p => p.First <= p.Second));
    }

    /// <summary>
    /// Three frames cover 0.3 s of a 1 s routine before its object is switched off. The next 2 s
    /// would have finished it, so an unset flag proves it was dropped.
    /// </summary>
    [Fact]
    public void The_routine_ends_with_its_object_and_waits_are_shared()
    {
        using var world = new KitWorld(frameTime: 0.1f);
        var player = new GameObject("p").AddComponent<Player>();
        var ended = false;
        CompactRoutines.StartCompactRoutine(player, 0f, 1f, null, null, () => ended = true);
        world.Host.RunFrames(3);
        player.GameObject.SetActive(false);
        world.Host.RunFrames(20);
        Assert.False(ended);
        Assert.Same(Yielders.GetWaitForSeconds(0.5f), Yielders.GetWaitForSeconds(0.5f));
        Assert.NotSame(Yielders.GetWaitForSecondsRealtime(0.5f), Yielders.GetWaitForSecondsRealtime(0.5f));
    }
}
