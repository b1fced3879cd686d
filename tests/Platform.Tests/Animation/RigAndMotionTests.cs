/*
 * Builds stick characters in a headless host, drives their animators and compares the resulting
 * part transforms with fixed bounds. Time moves in two ways: RunFrames and RunSeconds step the
 * whole engine, while Play with a start time followed by Update(0f) poses a chosen instant without
 * letting time pass. The host is created before the characters in each test and disposed at its
 * end. Characters face +Z with +Y up, so "in front" means larger Z. Part transforms are live and
 * show the newest pose, whereas a Vector3 read from one is a copy that keeps the old value.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class RigAndMotionTests
{
    /// <summary>
    /// The offsets cover a full quarter turn from the rest direction +Z, a half-way turn and a
    /// downward tilt. The expected vectors have length one, because the test uses their dot product
    /// with the head's forward as a cosine.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> LookTargets => new()
    {
        // name, target relative to the head, direction the face should turn toward
        { "right", new Vector3(5f, 0f, 0f), Vector3.UnitX },
        { "left and ahead", new Vector3(-3f, 0f, 3f), Vector3.Normalize(new Vector3(-1f, 0f, 1f)) },
        { "below ahead", new Vector3(0f, -2f, 3f), Vector3.Normalize(new Vector3(0f, -2f, 3f)) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void Look_at_turns_the_head_toward_the_point_and_stops_without_weight(string name, Vector3 offset, Vector3 expected)
    {
        // The name labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(Characters.Single(null, loop: true));
        // Standing away from the origin separates a world-space target from one measured from the
        // origin or from the character.
        animator.Transform.Position = new Vector3(10f, 0f, -4f);
        var head = Characters.Part(animator.GameObject, RigPart.Head);
        host.RunFrames(1);

        animator.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0f);
        // The target is a world position, so the offset is added to where the head stands after
        // the first frame.
        animator.SetLookAtPosition(head.Position + offset);
        host.RunFrames(1);
        // A dot product of 0.97 allows about 14 degrees of error.
        Assert.True(Vector3.Dot(head.Forward, expected) > 0.97f, $"the head faces {head.Forward}");

        // The target stays set, so this shows that zero weight alone brings the head back, here to
        // within about 3 degrees of +Z.
        animator.SetLookAtWeight(0f);
        host.RunFrames(1);
        Assert.True(Vector3.Dot(head.Forward, Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// Aimer sets weight and target anew in each IK pass while Aiming is true. Once it returns
    /// early nobody sets them, and the head must come back within two frames, so a look-at request
    /// may not outlive the pass that made it.
    /// </summary>
    [Fact]
    public void A_look_at_handler_aims_each_pass_and_aiming_ends_when_it_stops()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        var aimer = animator.GameObject.AddComponent<Aimer>();
        var head = Characters.Part(animator.GameObject, RigPart.Head);
        aimer.Target = head.Position + new Vector3(4f, 0f, 0f);
        host.RunFrames(2);
        // In the horizontal plane a forward X of 0.8 is a turn of about 53 degrees from +Z; the
        // 0.2 used below is about 12 degrees.
        Assert.True(head.Forward.X > 0.8f, $"the head faces {head.Forward}");

        aimer.Aiming = false;
        host.RunFrames(2);
        Assert.True(head.Forward.X < 0.2f, $"the head faces {head.Forward}");
    }

    [Fact]
    public void Death_topples_the_character_backwards_and_leaves_it_lying_on_the_ground()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var animator = Characters.Build(StandardControllers.Humanoid());
        var go = animator.GameObject;
        animator.SetBool("Dead", true);
        // Two seconds are 100 frames of 0.02, enough for the transition into the dead state and
        // the whole fall.
        host.RunSeconds(2f);

        var head = Characters.Part(go, RigPart.Head).Position;
        var body = Characters.Part(go, RigPart.Body);
        // The character faces +Z, so a head at negative Z has fallen backwards; the height range
        // keeps it above the ground yet close to it.
        Assert.True(head.Z < -1.2f && head.Y is > 0f and < 0.4f, $"the head is at {head}");
        // An up vector with a Y below 0.2 is within about 12 degrees of horizontal.
        Assert.True(MathF.Abs(body.Up.Y) < 0.2f, $"the body still points {body.Up}");
        Assert.True(body.Position.Y is > 0.05f and < 0.4f, $"the body lies at {body.Position}");

        var still = head;
        host.RunSeconds(1f);
        // Another second may move the head by less than 0.1 mm, so the death motion must hold its
        // last pose rather than loop or drift.
        Assert.True(Vector3.Distance(still, Characters.Part(go, RigPart.Head).Position) < 1e-4f);
    }

    /// <summary>
    /// Walk and run are the same motion with BlendParameter set to null, so they differ just in
    /// DefaultBlend.
    /// </summary>
    public static TheoryData<string, Motion> StandingMotions => new()
    {
        { "idle", new IdleMotion() },
        { "walk", new LocomotionMotion { BlendParameter = null, DefaultBlend = 0.35f } },
        { "run", new LocomotionMotion { BlendParameter = null, DefaultBlend = 1f } },
        { "attack", new AttackSwingMotion() },
        { "shoot", new ShootMotion() },
        { "hit", new HitMotion() },
        { "jump", new JumpMotion() },
        { "dance", new DanceMotion() },
    };

    [Theory]
    [MemberData(nameof(StandingMotions))]
    public void Standing_motions_keep_the_feet_near_the_ground_and_the_limbs_on_the_body(string name, Motion motion)
    {
        using var host = new HeadlessHost();
        var animator = Characters.Build(Characters.Single(motion));
        var go = animator.GameObject;
        var armL = Characters.Part(go, RigPart.ArmL);
        var body = Characters.Part(go, RigPart.Body);
        // Measured before the first Play, so it is the distance in the built stance that later
        // poses are held to.
        var restGap = ShoulderGap(armL, body);
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            // Play jumps to time t and the zero-length update writes that pose, so the samples do
            // not depend on frame time.
            animator.Play("Only", t);
            animator.Update(0f);
            foreach (var leg in new[] { RigPart.LegL, RigPart.LegR })
            {
                var foot = Characters.LowerEnd(Characters.Part(go, leg));
                // There is a lower bound of 8 cm below ground and no upper one, which leaves the
                // jump free to lift the feet.
                Assert.True(foot.Y > -0.08f, $"{name} at {t:0.00}: {leg} foot at {foot}");
            }

            // Arms built beside the body still move with it: the shoulder keeps its place on the chest.
            var gap = ShoulderGap(armL, body);
            Assert.True(MathF.Abs(gap - restGap) < 0.01f, $"{name} at {t:0.00}: shoulder {gap} m from the chest, {restGap} m at rest");
        }
    }

    /// <summary>
    /// World distance between a fixed point high on the arm and one high on the body. It stays
    /// constant when both move together or the arm turns about its shoulder, and changes when the
    /// arm slides off the chest.
    /// </summary>
    private static float ShoulderGap(Transform arm, Transform body) =>
        Vector3.Distance(arm.TransformPoint(new Vector3(0f, 1f, 0f)), body.TransformPoint(new Vector3(0f, 0.8f, 0f)));

    [Fact]
    public void The_attack_raises_the_hand_over_the_head_then_strikes_in_front()
    {
        using var host = new HeadlessHost();
        var animator = Characters.Build(Characters.Single(new AttackSwingMotion { HitTime = 0.5f }));
        var go = animator.GameObject;
        var armR = Characters.Part(go, RigPart.ArmR);
        // Read before the swing is posed, so the raised hand is compared with the resting height
        // of the head's position.
        var headTop = Characters.Part(go, RigPart.Head).Position.Y;

        // With HitTime at 0.5, time 0.3 falls in the wind-up and 0.5 is the strike itself.
        animator.Play("Only", 0.3f);
        animator.Update(0f);
        var raised = Characters.LowerEnd(armR);
        Assert.True(raised.Y > headTop, $"wound-up hand at {raised}");

        animator.Play("Only", 0.5f);
        animator.Update(0f);
        var struck = Characters.LowerEnd(armR);
        Assert.True(struck.Z > 0.4f && struck.Y < raised.Y, $"striking hand at {struck}");
    }

    [Fact]
    public void Legs_swing_in_opposite_phase_while_walking_and_rest_when_blended_to_zero()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController().AddFloat("Speed");
        // The motion keeps its default settings and takes its blend from the controller's Speed
        // float, which the test changes to go from stride to rest.
        c.AddState("Move", new LocomotionMotion());
        var animator = Characters.Build(c);
        var go = animator.GameObject;
        var legL = Characters.Part(go, RigPart.LegL);
        var legR = Characters.Part(go, RigPart.LegR);

        animator.SetFloat("Speed", 0.5f);
        animator.Play("Move", 0.25f);
        animator.Update(0f);
        var left = Characters.LowerEnd(legL).Z;
        var right = Characters.LowerEnd(legR).Z;
        // Opposite signs are required, so legs swinging together would fail.
        Assert.True(left > 0.15f && right < -0.15f, $"feet at z {left} and {right}");

        // Without another Play the state stays at 0.25, the point of the wide stride; the lower
        // Speed alone must bring the foot to within 1 mm of Z zero.
        animator.SetFloat("Speed", 0f);
        animator.Update(0f);
        Assert.True(MathF.Abs(Characters.LowerEnd(legL).Z) < 1e-3f);
    }

    /// <summary>
    /// A and B are built alike, and Wide is posed between them. Rest data shared between rigs by
    /// mistake would let Wide's moved arm leak into B, which the exact comparisons would catch.
    /// </summary>
    [Fact]
    public void Rigs_built_alike_pose_alike_and_one_built_otherwise_keeps_its_own_rest()
    {
        using var host = new HeadlessHost();
        // ToArray builds the three characters once; a lazy query would build new ones whenever it
        // was enumerated.
        var rigs = new[] { "A", "Wide", "B" }.Select(n => Characters.Build(null, n).GetComponent<CharacterRig>()!).ToArray();
        var wideArm = Characters.Part(rigs[1].GameObject, RigPart.ArmR);
        // Moved before the first Apply, so this place has to count as the arm's rest.
        wideArm.LocalPosition += new Vector3(0.2f, -0.1f, 0f);
        var wideRest = wideArm.LocalPosition;
        var swing = new Pose();
        swing.Rotate(RigPart.ArmR, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        swing.TranslateRoot(new Vector3(0f, -0.05f, 0.1f));
        foreach (var rig in rigs)
        {
            rig.Apply(swing);
        }

        for (var p = RigPart.Body; p <= RigPart.LegR; p++)
        {
            Assert.Equal(Characters.Part(rigs[0].GameObject, p).LocalPosition, Characters.Part(rigs[2].GameObject, p).LocalPosition);
            Assert.Equal(Characters.Part(rigs[0].GameObject, p).LocalRotation, Characters.Part(rigs[2].GameObject, p).LocalRotation);
        }

        Assert.NotEqual(Characters.Part(rigs[0].GameObject, RigPart.ArmR).LocalPosition, wideArm.LocalPosition);
        // An empty pose must restore the rest position exactly, with no trace left of the root
        // shift or the arm swing.
        rigs[1].Apply(new Pose());
        Assert.Equal(wideRest, wideArm.LocalPosition);
    }

    /// <summary>
    /// Lifts are 0, 0.2 and 0.4 at thresholds 0, 0.5 and 1. A blend of 0.75 lies half-way between
    /// the upper two, giving 0.2 + 0.5 * 0.2 = 0.3; -1 and 1.5 hold the end values 0 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.75f, 0.3f)]
    [InlineData(1.5f, 0.4f)]
    public void A_blend_tree_mixes_the_two_children_around_the_value_and_holds_the_ends(float blend, float expectedLift)
    {
        using var host = new HeadlessHost();
        // The children are added out of threshold order, so the tree must find neighbours by
        // threshold and not by insertion.
        var tree = new BlendTree1D { Parameter = "Blend" }
            .Add(new MarkerMotion(new Vector3(0f, 0.4f, 0f)), 1f)
            .Add(new MarkerMotion(Vector3.Zero), 0f)
            .Add(new MarkerMotion(new Vector3(0f, 0.2f, 0f)), 0.5f);
        var c = new AnimatorController().AddFloat("Blend");
        c.AddState("Tree", tree);
        var animator = Characters.Build(c);
        var body = Characters.Part(animator.GameObject, RigPart.Body);
        var rest = body.LocalPosition.Y;

        animator.SetFloat("Blend", blend);
        animator.Update(0f);
        Assert.Equal(rest + expectedLift, body.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void An_unscaled_animator_keeps_playing_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var scaled = Characters.Build(Characters.Single(null, loop: true), "Scaled");
        var unscaled = Characters.Build(Characters.Single(null, loop: true), "Unscaled");
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        host.RunSeconds(0.5f);

        Assert.Equal(0f, scaled.GetCurrentStateInfo().NormalizedTime);
        // Half a second gives a normalized time of 0.5, so the state lasts one second; the
        // tolerance is one and a half frames.
        Assert.Equal(0.5f, unscaled.GetCurrentStateInfo().NormalizedTime, 0.03f);
    }

    [Fact]
    public void Steady_animation_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var controller = StandardControllers.Humanoid();
        var animators = new List<Animator>();
        for (var i = 0; i < 50; i++)
        {
            var a = Characters.Build(controller, $"Crowd{i}");
            // Mixes standing and moving characters, and look-at weights of 0 and 1, so the
            // measurement covers these paths together.
            a.SetFloat("Speed", i % 3 == 0 ? 0f : 0.7f);
            a.SetLookAtWeight(i % 2, 0.5f);
            a.SetLookAtPosition(new Vector3(i, 1f, 5f));
            animators.Add(a);
        }

        var system = host.Runtime.GetSystem<AnimationSystem>()!;
        // Warm-up of 2.4 simulated seconds, so that one-time allocations such as growing buffers
        // happen before the baseline is read.
        for (var i = 0; i < 120; i++)
        {
            system.OnAnimate(0.02f);
        }

        // The counter covers the calling thread, so tests running on other threads do not disturb
        // it. Calling the system directly keeps the rest of the host's frame out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            for (var k = 0; k < animators.Count; k++)
            {
                animators[k].SetFloat("Speed", k % 3 == 0 ? 0f : 0.7f, 0.2f, 0.02f);
            }

            system.OnAnimate(0.02f);
        }

        // The difference is computed before Assert.Equal is entered, so the assertion's own
        // allocations do not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Aimer : Component, IAnimatorIKHandler
    {
        public Vector3 Target { get; set; }

        public bool Aiming { get; set; } = true;

        public void OnAnimatorIK(int layerIndex)
        {
            if (!Aiming)
            {
                return;
            }

            // Looks for the animator on its own object, so it must be added to the GameObject that
            // carries one.
            var animator = GetComponent<Animator>()!;
            animator.SetLookAtWeight(1f, 1f, 1f);
            animator.SetLookAtPosition(Target);
        }
    }
}
