using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Platform.Tests.Animation;

/// <summary>
/// An animator out of view hands its clock to the animation system until something falls due.
/// These play the same script on two characters, one always animated and one culled out of
/// view, and expect the same events on the same frames, the same states and times, and the
/// same pose once the culled one is back in view.
/// </summary>
public class OutOfViewPlaybackTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void A_culled_animator_plays_frame_for_frame_like_one_always_animated(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var controller = Script();
        var seen = Character(controller, culled: false, new Vector3(0f, 0f, 10f));
        var hidden = Character(controller, culled: true, new Vector3(0f, 0f, -10f));
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();
        var parkedFrames = 0;

        var frames = (int)MathF.Ceiling(6f / frameTime);
        for (var f = 0; f < frames; f++)
        {
            var t = f * frameTime;
            foreach (var a in (Animator[])[seen, hidden])
            {
                Act(a, t, frameTime, controller);
            }

            host.RunFrames(1);
            parkedFrames += system.IsParked(hidden) ? 1 : 0;
            if (f % 7 == 0)
            {
                AssertSameState(seen, hidden, f);
            }
        }

        Assert.Equal(seen.GetComponent<FrameLog>()!.Calls, hidden.GetComponent<FrameLog>()!.Calls);
        Assert.Contains(seen.GetComponent<FrameLog>()!.Calls, c => c.EndsWith(":Hit", StringComparison.Ordinal));
        Assert.True(parkedFrames > 0, "the culled animator never parked: nothing here tested the parked clock");

        // Back in view, the culled model takes the pose the other one shows.
        hidden.Transform.Position = seen.Transform.Position;
        host.RunFrames(2);
        AssertSameState(seen, hidden, frames);
        AssertSamePose(seen, hidden);
    }

    [Fact]
    public void A_parked_animator_changed_by_an_earlier_animators_event_takes_the_change_in_the_same_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var c = new AnimatorController();
        c.AddTrigger("Go");
        c.AddState("Wait", null, length: 10f);
        c.AddState("Gone", null, length: 1f);
        c.AddTransition("Wait", "Gone", 0f).If("Go");
        var target = Character(c, culled: true, new Vector3(0f, 0f, -10f));
        var sender = Characters.Build(Characters.Single(null, 0.5f, loop: false, AnimationEvent.AtNormalized("Ping", 0.5f)), "Sender");
        sender.GameObject.AddComponent<TriggerOnPing>().Target = target;

        // Re-enabled so the target runs after the sender in each pass.
        target.Enabled = false;
        target.Enabled = true;
        host.RunFrames(3);
        Assert.True(host.Runtime.GetOrAddSystem<AnimationSystem>().IsParked(target));

        var log = sender.GetComponent<EventLog>()!;
        for (var f = 0; f < 20 && log.Count("Ping") == 0; f++)
        {
            host.RunFrames(1);
        }

        // The sender's event set the trigger, and the target left on the same pass.
        Assert.Equal(1, log.Count("Ping"));
        Assert.True(target.GetCurrentStateInfo().IsName("Gone"));
    }

    [Fact]
    public void A_parked_animator_whose_group_moved_in_the_render_list_still_sees_it_come_into_view()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var c = Characters.Single(new LocomotionMotion(), length: 1f, loop: true);
        var first = Character(c, culled: true, new Vector3(0f, 0f, -10f));
        var stays = Character(c, culled: true, new Vector3(0f, 0f, -12f));
        var moved = Character(c, culled: true, new Vector3(0f, 0f, -14f));
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();
        host.RunFrames(3);
        Assert.True(system.IsParked(stays) && system.IsParked(moved));

        // After a pass, the first group leaves the render system's list, the last one takes its
        // place there, and the first comes back at the end: where the moved one was, out of view.
        var slot = moved.GetComponent<CullGroup>()!.Slot;
        stays.GameObject.AddComponent<ReactivateLate>().Target = first.GameObject;
        host.RunFrames(2);
        Assert.NotEqual(slot, moved.GetComponent<CullGroup>()!.Slot);
        Assert.Equal(slot, first.GetComponent<CullGroup>()!.Slot);

        moved.Transform.Position = new Vector3(0f, 0f, 10f);
        var rest = Characters.Part(moved.GameObject, RigPart.LegL).LocalRotation;
        host.RunFrames(2);
        Assert.False(system.IsParked(moved));
        Assert.NotEqual(rest, Characters.Part(moved.GameObject, RigPart.LegL).LocalRotation);
        Assert.True(system.IsParked(stays));
    }

    [Fact]
    public void A_parked_animator_whose_group_is_turned_off_is_posed_as_seen_and_parks_again_once_it_is_back_on()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var c = Characters.Single(new LocomotionMotion(), length: 1f, loop: true);
        var hidden = Character(c, culled: true, new Vector3(0f, 0f, -10f));
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();
        host.RunFrames(3);
        Assert.True(system.IsParked(hidden));

        // A group turned off counts as seen: its model is posed every pass, out of view or not.
        var group = hidden.GetComponent<CullGroup>()!;
        group.Enabled = false;
        var leg = Characters.Part(hidden.GameObject, RigPart.LegL);
        var before = leg.LocalRotation;
        host.RunFrames(1);
        Assert.False(system.IsParked(hidden));
        Assert.NotEqual(before, leg.LocalRotation);
        before = leg.LocalRotation;
        host.RunFrames(1);
        Assert.NotEqual(before, leg.LocalRotation);

        group.Enabled = true;
        host.RunFrames(3);
        Assert.True(system.IsParked(hidden));
        before = leg.LocalRotation;
        host.RunFrames(2);
        Assert.Equal(before, leg.LocalRotation);
    }

    [Fact]
    public void An_animator_in_view_whose_group_moved_in_the_render_list_reads_its_own_group()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var c = Characters.Single(new LocomotionMotion(), length: 1f, loop: true);
        var first = Character(c, culled: true, new Vector3(-2f, 0f, 10f));
        var stays = Character(c, culled: true, new Vector3(0f, 0f, 10f));
        var moved = Character(c, culled: true, new Vector3(2f, 0f, 10f));
        host.RunFrames(3);

        // The first group leaves the list and comes back at the end, where the moved one was.
        var slot = moved.GetComponent<CullGroup>()!.Slot;
        stays.GameObject.AddComponent<ReactivateLate>().Target = first.GameObject;
        host.RunFrames(2);
        Assert.Equal(slot, first.GetComponent<CullGroup>()!.Slot);

        // Out of view, the moved one holds still while the one now in its old place moves on.
        moved.Transform.Position = new Vector3(0f, 0f, -10f);
        host.RunFrames(2);
        var held = Characters.Part(moved.GameObject, RigPart.LegL).LocalRotation;
        var walking = Characters.Part(first.GameObject, RigPart.LegL).LocalRotation;
        host.RunFrames(3);
        Assert.Equal(held, Characters.Part(moved.GameObject, RigPart.LegL).LocalRotation);
        Assert.NotEqual(walking, Characters.Part(first.GameObject, RigPart.LegL).LocalRotation);
    }

    [Fact]
    public void A_finished_one_shot_in_view_holds_its_pose_parked_and_leaves_on_the_same_pass()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var c = new AnimatorController();
        c.AddTrigger("Up");
        c.AddState("Fall", new DeathMotion(), length: 0.6f, loop: false);
        c.AddState("Stand", new IdleMotion(), length: 1f);
        c.AddTransition("Fall", "Stand", 0.2f).If("Up");
        var seen = Character(c, culled: false, new Vector3(-1f, 0f, 10f));
        var held = Character(c, culled: true, new Vector3(1f, 0f, 10f));
        var system = host.Runtime.GetOrAddSystem<AnimationSystem>();

        host.RunFrames(20);
        Assert.True(system.IsParked(held), "a finished one-shot in view should hold its pose parked");
        AssertSamePose(seen, held);

        // Moved by hand while parked: the next full pass puts the part back where the pose has it.
        Characters.Part(held.GameObject, RigPart.Head).LocalPosition += Vector3.UnitY;
        foreach (var a in (Animator[])[seen, held])
        {
            a.SetTrigger("Up");
        }

        for (var f = 0; f < 10; f++)
        {
            host.RunFrames(1);
            AssertSameState(seen, held, f);
            AssertSamePose(seen, held);
        }

        Assert.True(held.GetCurrentStateInfo().IsName("Stand"));
    }

    /// <summary>
    /// Loops with events on both sides of a conditional exit time under one cycle, a one-shot
    /// with hit and end events, a speed parameter, cross-fades and a blend-tree motion.
    /// </summary>
    private static AnimatorController Script()
    {
        var c = new AnimatorController();
        c.AddFloat("Speed", 0.6f);
        c.AddFloat("Pace", 1f);
        c.AddBool("Go");
        c.AddTrigger("Attack");
        var walk = c.AddState("Walk", new LocomotionMotion(), length: 0.9f);
        walk.SpeedParameter = "Pace";
        walk.AddEvent("Begin", 0.1f).AddEvent("Ping", 0.6f);
        c.AddState("Attack", new AttackSwingMotion(), length: 0.5f, loop: false).AddEvent("Hit", 0.5f).AddEvent("AttackEnd", 1f);
        c.AddState("Idle", new IdleMotion(), length: 2f).AddEvent("Ping", 0.95f);
        c.AddTransition("Walk", "Attack", 0.1f).If("Go").AfterExitTime(0.8f);
        c.AddTransition("Attack", "Walk", 0.15f).AfterExitTime(1f);
        c.AddTransition("Walk", "Idle", 0.2f).Less("Speed", 0.1f);
        c.AddTransition("Idle", "Walk", 0.2f).Greater("Speed", 0.1f);
        c.AddAnyStateTransition("Attack", 0.05f).If("Attack");
        return c;
    }

    /// <summary>What the script does at time t: the same to both characters.</summary>
    private static void Act(Animator a, float t, float frameTime, AnimatorController controller)
    {
        bool At(float when) => t <= when && when < t + frameTime;

        if (At(0.5f))
        {
            a.SetFloat("Pace", 1.7f);
        }

        if (At(1.2f))
        {
            a.SetBool("Go", true);
        }

        if (At(2.1f))
        {
            a.SetBool("Go", false);
            a.SetFloat("Speed", 0.9f);
        }

        if (At(2.5f))
        {
            a.speed = 0f;
        }

        if (At(2.9f))
        {
            a.speed = 1.6f;
        }

        if (At(3.3f))
        {
            a.SetFloat("Speed", 0f);
        }

        if (At(4f))
        {
            a.SetTrigger("Attack");
        }

        if (At(4.6f) && ReferenceEquals(a.controller, controller) && a.Name == "Seen")
        {
            // Edited once, for both: they rebuild and start over from the default state.
            controller.MarkChanged();
        }

        if (At(5.2f))
        {
            a.SetFloat("Speed", 0.5f);
            a.Play("Walk", 0.3f);
        }
    }

    private static Animator Character(RuntimeAnimatorController controller, bool culled, Vector3 at)
    {
        var a = Characters.Build(controller, culled ? "Hidden" : "Seen");
        a.GameObject.AddComponent<FrameLog>();
        a.Transform.Position = at;
        if (culled)
        {
            a.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
            a.GameObject.AddComponent<CullGroup>().radius = 1.5f;

            // Re-activated so the animator and the renderers find the group added after them.
            a.GameObject.SetActive(false);
            a.GameObject.SetActive(true);
        }

        return a;
    }

    private static void AssertSamePose(Animator expected, Animator actual)
    {
        for (var p = RigPart.Body; p <= RigPart.LegR; p++)
        {
            Assert.Equal(Characters.Part(expected.GameObject, p).LocalPosition, Characters.Part(actual.GameObject, p).LocalPosition);
            Assert.Equal(Characters.Part(expected.GameObject, p).LocalRotation, Characters.Part(actual.GameObject, p).LocalRotation);
        }
    }

    private static void AssertSameState(Animator expected, Animator actual, int frame)
    {
        var e = expected.GetCurrentStateInfo();
        var a = actual.GetCurrentStateInfo();
        Assert.True(e.ShortNameHash == a.ShortNameHash, $"frame {frame}: state {a.Name}, expected {e.Name}");
        Assert.True(e.NormalizedTime == a.NormalizedTime, $"frame {frame}: time {a.NormalizedTime}, expected {e.NormalizedTime}");
        Assert.Equal(expected.IsInTransition(), actual.IsInTransition());
        Assert.Equal(expected.GetNextStateInfo().NormalizedTime, actual.GetNextStateInfo().NormalizedTime);
    }


    /// <summary>Turns an object off and on again once, after the animation pass.</summary>
    private sealed class ReactivateLate : Component
    {
        public GameObject? Target { get; set; }

        protected override void LateUpdate()
        {
            if (Target is { } t)
            {
                t.SetActive(false);
                t.SetActive(true);
                Target = null;
            }
        }
    }

    private sealed class TriggerOnPing : Component
    {
        public Animator? Target { get; set; }

        public void Ping() => Target!.SetTrigger("Go");
    }
}
