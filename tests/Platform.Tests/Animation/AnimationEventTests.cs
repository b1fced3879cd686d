/*
 * Checks when an animator calls its events and in what order. A test builds a character around a
 * controller whose states carry events, runs a headless host for a set time, and reads the calls
 * recorded by the EventLog component on the same object. Frame length is varied on purpose,
 * because events must fire when playback steps over their time and not just when a frame lands on
 * it.
 */
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// At half speed the event is passed after 1 s of real time, hence none by 0.9 s and one by 1.1
    /// s. A loop played for 2.6 s passes it at 0.5, 1.5 and 2.5. With 0.3 s frames no early frame
    /// hits 0.5 exactly, since playback steps from 0.3 to 0.6, yet the counts stay the same; speed
    /// 0 never gets there.
    /// </summary>
    public static TheoryData<bool, float, float, float, int> Playbacks => new()
    {
        // loop, playback speed, frame time, seconds played, times "Ping" (at 0.5 of a 1 s state) fired
        { false, 1f, 0.02f, 0.45f, 0 },
        { false, 1f, 0.02f, 0.6f, 1 },
        { false, 1f, 0.02f, 3f, 1 },
        { false, 0.5f, 0.02f, 0.9f, 0 },
        { false, 0.5f, 0.02f, 1.1f, 1 },
        { false, 0f, 0.02f, 3f, 0 },
        { true, 1f, 0.02f, 2.6f, 3 },
        { true, 0.5f, 0.02f, 4.2f, 2 },
        { true, 0f, 0.02f, 3f, 0 },
        { true, 1f, 0.3f, 3.2f, 3 },
        { false, 1f, 0.3f, 3.2f, 1 },
    };

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void An_event_fires_once_each_time_playback_passes_it(bool loop, float speed, float frameTime, float seconds, int expected)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var animator = Characters.Build(Characters.Single(null, 1f, loop, AnimationEvent.AtNormalized("Ping", 0.5f)));
        animator.speed = speed;
        host.RunSeconds(seconds);
        Assert.Equal(expected, animator.GetComponent<EventLog>()!.Count("Ping"));
    }

    /// <summary>
    /// At 0.25 s a frame the whole 0.5 s attack lasts two frames. The end event shares its moment
    /// with the exit transition, so it must still be delivered as the state is left.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    public void A_one_shot_fires_its_start_hit_and_end_events_once_per_play_even_when_it_exits_at_its_end(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var c = new AnimatorController();
        c.AddTrigger("Attack");
        c.AddState("Idle", null);
        var attack = c.AddState("Attack", null, length: 0.5f, loop: false);
        attack.AddEvent("Begin", 0f).AddEvent("Hit", 0.5f).AddEvent("AttackEnd", 1f);
        c.AddTransition("Idle", "Attack").If("Attack");
        c.AddTransition("Attack", "Idle").AfterExitTime(1f);
        var animator = Characters.Build(c);
        var log = animator.GetComponent<EventLog>()!;

        for (var round = 1; round <= 2; round++)
        {
            animator.SetTrigger("Attack");
            host.RunSeconds(1f);
            // Skips the three calls of the earlier round; any extra or missing call in either
            // round breaks the comparison.
            Assert.Equal(["Begin", "Hit", "AttackEnd"], log.Calls.Skip((round - 1) * 3));
            Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        }
    }

    [Fact]
    public void Events_in_seconds_follow_the_state_speed_and_a_callee_that_disables_the_animator_stops_the_rest()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var c = Characters.Single(null, 2f, false, AnimationEvent.AtSeconds("Ping", 0.5f), AnimationEvent.AtSeconds("Hit", 0.5f));
        var animator = Characters.Build(c);
        // Sits next to the log on the same object, so one Ping reaches both: the log records it
        // and this component turns the animator off.
        var stopper = animator.GameObject.AddComponent<DisableOnPing>();
        stopper.Target = animator;
        var log = animator.GetComponent<EventLog>()!;

        // Stops just short of the events' 0.5 s; the next 0.1 s carries playback past it.
        host.RunSeconds(0.45f);
        Assert.Empty(log.Calls);
        host.RunSeconds(0.1f);

        // Ping turned the animator off: Hit, due in the same pass, never came.
        Assert.Equal(["Ping"], log.Calls);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void The_humanoid_attack_lands_its_hit_mid_swing_and_ends_back_in_idle()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        var log = animator.GetComponent<EventLog>()!;
        host.RunFrames(5);

        animator.SetTrigger("Attack");
        // Half a second in, the swing has landed its hit but is still running; after 0.8 s more
        // the end event has come and the controller is back in idle.
        host.RunSeconds(0.5f);
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Attack));
        Assert.Equal(["Hit"], log.Calls);

        host.RunSeconds(0.8f);
        Assert.Equal(["Hit", "AttackEnd"], log.Calls);
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Idle));
    }

    private sealed class DisableOnPing : Component
    {
        public Animator? Target { get; set; }

        /// <summary>
        /// Called by the event through its name, so renaming the method would cut the link.
        /// </summary>
        public void Ping() => Target!.Enabled = false;
    }
}
