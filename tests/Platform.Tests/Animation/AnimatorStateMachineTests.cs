/*
 * Checks how an animator moves between states: any-state and exit-time transitions, fades, direct
 * jumps, rebinding, controller swaps and disabling. The playback tests set parameters, step a
 * HeadlessHost in 0.02 s frames and then read the state info or the position of a body part. Some
 * use the ready-made humanoid controller, others a tiny one whose states have no motion, so that
 * only timing and conditions matter. The last two tests need no host: they work on the controller
 * itself, its validation and its JSON form.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// The cases differ in what the character is doing when it dies: plain movement, an attack or a
    /// hit reaction. The trigger gets five frames, 0.1 s, to take hold before Dead is set.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Attack")]
    [InlineData("Hit")]
    public void Setting_the_dead_bool_reaches_death_from_any_state_and_stays_there(string? trigger)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        animator.SetFloat("Speed", 0.6f);
        host.RunFrames(20);
        if (trigger == "Hit")
        {
            animator.SetTrigger("GotHit");
        }
        else if (trigger is not null)
        {
            animator.SetTrigger(trigger);
        }

        host.RunFrames(5);
        animator.SetBool("Dead", true);
        host.RunSeconds(0.3f);
        var entered = animator.GetCurrentStateInfo();
        Assert.True(entered.IsName(StandardControllers.Death));

        // The any-state transition does not restart the state it leads to.
        host.RunSeconds(2f);
        var later = animator.GetCurrentStateInfo();
        Assert.True(later.IsName(StandardControllers.Death));
        // Dead is still true here, so an any-state transition that could re-enter its own target
        // would keep resetting the time. Growth by more than one full length shows that the state
        // ran on undisturbed.
        Assert.True(later.NormalizedTime > entered.NormalizedTime + 1f);
    }

    [Fact]
    public void Rebind_and_a_zero_update_snap_a_dead_character_back_to_its_default_pose()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid(new StandardControllerOptions { DieTrigger = "Die", DeadBool = null }));
        var head = Characters.Part(animator.GameObject, RigPart.Head);
        // Read before any frame has run, so this is the head's position as built, at a height of
        // 1.6.
        var rest = head.Position;
        host.RunFrames(2);

        animator.SetTrigger("Die");
        host.RunSeconds(2f);
        Assert.True(head.Position.Y < 0.6f, $"the dead head is at {head.Position}");

        animator.Rebind();
        // A zero step writes the pose without moving the clock, which is why the normalized time
        // below can be compared with exactly 0. No host frame runs between the rebind and the
        // checks.
        animator.Update(0f);
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName(StandardControllers.Idle));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.False(animator.IsInTransition());
        Assert.True(Vector3.Distance(rest, head.Position) < 0.03f, $"the head is at {head.Position}, rest {rest}");
    }

    [Fact]
    public void An_override_replaces_a_state_and_swapping_to_it_keeps_parameters_and_state()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var baseController = new AnimatorController().AddFloat("Speed").AddTrigger("Shoot");
        // The two marker motions shift the body along different axes, so its position tells which
        // one is playing: up for the base controller, forward for the override.
        baseController.AddState("Aim", new MarkerMotion(new Vector3(0f, 0.5f, 0f)), length: 1f);
        baseController.AddState("Other", null);
        var rifle = new AnimatorOverrideController(baseController).Override("Aim", new MarkerMotion(new Vector3(0f, 0f, 0.5f)), length: 0.4f);
        var animator = Characters.Build(baseController);
        var body = Characters.Part(animator.GameObject, RigPart.Body);
        var rest = body.LocalPosition;
        animator.SetFloat("Speed", 0.7f);
        host.RunFrames(10);
        // After ten frames the offset is still applied just once, so the pose has to start from
        // rest on each pass instead of adding to the last one.
        Assert.Equal(rest + new Vector3(0f, 0.5f, 0f), body.LocalPosition);
        var before = animator.GetCurrentStateInfo().NormalizedTime;

        animator.RuntimeAnimatorController = rifle;
        animator.Update(0f);

        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Aim"));
        Assert.Equal(0.4f, info.Length);
        // What survives the swap is the fraction of the state, not the seconds. Ten frames are 0.2
        // s, about 0.2 of the 1 s state, and that stays about 0.2 although the length is now 0.4
        // s.
        Assert.Equal(before, info.NormalizedTime);
        Assert.Equal(0.7f, animator.GetFloat("Speed"));
        Assert.Equal(rest + new Vector3(0f, 0f, 0.5f), body.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_resets_state_and_parameters_unless_told_to_keep_them(bool keep)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        animator.keepAnimatorStateOnDisable = keep;
        animator.SetFloat("Speed", 0.8f);
        host.RunFrames(30);
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Locomotion));

        // No frame runs between turning the object off and on, so the reset, or the kept state,
        // must be visible straight after re-activation.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);

        Assert.Equal(keep ? 0.8f : 0f, animator.GetFloat("Speed"));
        Assert.Equal(keep ? StandardControllers.Locomotion : StandardControllers.Idle, animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void An_exit_time_under_one_cycle_on_a_loop_is_checked_once_per_cycle()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var c = new AnimatorController().AddBool("Go");
        c.AddState("Loop", null, length: 1f);
        c.AddState("Next", null);
        // The exit point recurs at 0.5, 1.5 and so on. Go turns true at about 0.7, after the first
        // one, so the state must still be Loop at 1.15 and have left by 1.6.
        c.AddTransition("Loop", "Next", 0f).AfterExitTime(0.5f).If("Go");
        var animator = Characters.Build(c);

        host.RunSeconds(0.7f);
        animator.SetBool("Go", true);
        host.RunSeconds(0.45f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Loop"));

        host.RunSeconds(0.45f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Next"));
    }

    [Fact]
    public void A_condition_that_came_true_during_a_fade_or_a_long_quiet_spell_is_taken_at_once()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var c = new AnimatorController().AddTrigger("Go").AddBool("Ready").AddInt("Stage");
        c.AddState("A", null);
        c.AddState("B", null);
        c.AddState("C", null);
        c.AddState("D", null);
        c.AddTransition("A", "B", 0.1f).If("Go");
        c.AddTransition("B", "C", 0f).If("Ready");
        c.AddTransition("C", "D", 0f).EqualTo("Stage", 2);
        var animator = Characters.Build(c);
        // One second without any change comes first, so the trigger has to be noticed by an
        // animator that had nothing to do.
        host.RunSeconds(1f);

        animator.SetTrigger("Go");
        host.RunFrames(1);
        Assert.True(animator.IsInTransition());

        // B's own transitions are not looked at while the fade into B runs; the pass that ends it must.
        animator.SetBool("Ready", true);
        // The fade lasts 0.1 s, about five frames, so twenty is a generous limit. The B to C
        // transition has no fade, so C must already be current when the wait ends.
        Assert.True(host.RunUntil(() => !animator.IsInTransition(), 20));
        Assert.True(animator.GetCurrentStateInfo().IsName("C"));

        host.RunSeconds(2f);
        // Stage 1 is a change that does not meet the condition: it must leave C alone, and the
        // later change to 2 must still be taken within one frame.
        animator.SetInteger("Stage", 1);
        animator.SetBool("Ready", true);
        host.RunFrames(1);
        Assert.True(animator.GetCurrentStateInfo().IsName("C"));
        animator.SetInteger("Stage", 2);
        host.RunFrames(1);
        Assert.True(animator.GetCurrentStateInfo().IsName("D"));
    }

    [Fact]
    public void Play_and_cross_fade_move_to_a_state_and_unknown_states_leave_it_alone()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        animator.Play("Victory", 0.25f);
        // Play takes effect without a frame being run, so the start offset is read back exactly.
        Assert.Equal(0.25f, animator.GetCurrentStateInfo().NormalizedTime);

        animator.CrossFadeInFixedTime(StandardControllers.Jump, 0.2f);
        Assert.True(animator.IsInTransition());
        Assert.True(animator.GetNextStateInfo().IsName(StandardControllers.Jump));
        host.RunSeconds(0.25f);
        Assert.False(animator.IsInTransition());
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Jump));

        animator.Play("NoSuchState");
        Assert.True(animator.GetCurrentStateInfo().IsName(StandardControllers.Jump));
    }

    /// <summary>
    /// Pairs a fragment of the expected message with the edit that causes it. The edits rely on the
    /// Idle and Run states and the Speed float that the test sets up first; the last one fails only
    /// because Speed already exists.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> Mistakes => new()
    {
        { "unknown state 'Nowhere'", c => c.AddTransition("Idle", "Nowhere") },
        { "unknown parameter 'Ghost'", c => c.AddTransition("Idle", "Run").If("Ghost") },
        { "tests the Float parameter 'Speed' with If", c => c.AddTransition("Idle", "Run").If("Speed") },
        { "default state 'Missing'", c => c.DefaultState = "Missing" },
        { "'Speed' is declared twice", c => c.AddFloat("Speed") },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_broken_controller_is_rejected_with_the_reason(string reason, Action<AnimatorController> breakIt)
    {
        var c = new AnimatorController().AddFloat("Speed");
        c.AddState("Idle", null);
        c.AddState("Run", null);
        // Runs outside Assert.Throws, so the edit itself must be accepted and only Validate may
        // report the mistake.
        breakIt(c);
        var error = Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_survives_a_round_trip_through_json()
    {
        var original = StandardControllers.Humanoid(new StandardControllerOptions { HitTime = 0.4f });
        var copy = AnimatorController.FromJson(original.ToJson());
        copy.Validate();

        Assert.Equal(original.Parameters.Select(p => (p.Name, p.Type)), copy.Parameters.Select(p => (p.Name, p.Type)));
        Assert.Equal(original.States.Select(s => s.Name), copy.States.Select(s => s.Name));
        Assert.Equal(original.Transitions.Count, copy.Transitions.Count);
        var attack = copy.FindState(StandardControllers.Attack)!;
        // Assert.IsType wants the exact class, so the motion's concrete type has to come through
        // the JSON along with its settings. The hit time comes from the options above, which shows
        // that the value was carried over.
        Assert.Equal(0.4f, Assert.IsType<AttackSwingMotion>(attack.Motion).HitTime);
        Assert.Equal(["Hit", "AttackEnd"], attack.Events.Select(e => e.FunctionName));
        Assert.Equal("Speed", Assert.IsType<LocomotionMotion>(copy.FindState(StandardControllers.Locomotion)!.Motion).BlendParameter);
    }
}
