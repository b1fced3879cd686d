/*
 * Checks how CameraBrain picks one virtual camera and moves the real camera to it, by cut or by
 * blend. A CameraRig supplies the host, the brain and the real camera; tests add or change virtual
 * cameras, run frames, and read the result from the rig. Changes take effect only when a frame
 * runs. A test that needs a blend therefore sets the blend definition, lets the first camera go
 * live, and only then brings in the next one.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Platform.Tests.Mathematics;

namespace Platform.Tests.Cameras;

public class CameraBrainTests
{
    [Fact]
    public void Highest_priority_enabled_camera_is_live_and_ties_go_to_the_one_enabled_last()
    {
        using var rig = new CameraRig();
        var low = rig.Fixed("low", new Vector3(1, 0, 0), priority: 5);
        var highA = rig.Fixed("highA", new Vector3(2, 0, 0), priority: 20);
        var highB = rig.Fixed("highB", new Vector3(3, 0, 0), priority: 20);
        var activations = new List<(string In, string? Out)>();
        rig.Brain.OnCameraActivated += (incoming, outgoing) => activations.Add((incoming.Name, outgoing?.Name));

        // The steps run in order, and each builds on the state left by the one before. At equal
        // priority 20, enabling highB again puts it in front, and Prioritize then does the same
        // for highA. That order still holds at the end, so highA takes over when low's object is
        // switched off.
        var steps = new (Action Change, VirtualCamera Expected)[]
        {
            (() => { }, highB),
            (() => highB.Enabled = false, highA),
            (() => highB.Enabled = true, highB),
            (() => highA.Prioritize(), highA),
            (() => low.priority = 30, low),
            (() => low.GameObject.SetActive(false), highA),
        };
        foreach (var (change, expected) in steps)
        {
            change();
            rig.Host.RunFrames(1);
            Assert.Same(expected, rig.Brain.ActiveVirtualCamera);
            Assert.True(expected.IsLive);
            MathAssert.Near(expected.Transform.Position, rig.Position);
        }

        // One event per switch, with no outgoing camera for the first. The comparison also fails
        // on repeated or extra events.
        Assert.Equal([("highB", null), ("highA", "highB"), ("highB", "highA"), ("highA", "highB"), ("low", "highA"), ("highA", "low")], activations);

        // With no virtual camera left the real camera stays where it was.
        highA.Enabled = false;
        highB.Enabled = false;
        rig.Host.RunFrames(2);
        Assert.Null(rig.Brain.ActiveVirtualCamera);
        MathAssert.Near(new Vector3(2, 0, 0), rig.Position);
    }

    /// <summary>
    /// The expected x is 10 times the curve at 0.26: linear gives 2.6, and the smooth curve 3t² -
    /// 2t³ gives 0.2028 - 0.035152 = 0.167648.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 2.6f)]
    [InlineData(CameraBlendStyle.EaseInOut, 1.67648f)]
    public void Blend_follows_its_curve_takes_its_duration_and_ends_exactly_on_the_new_camera(CameraBlendStyle style, float xAt026)
    {
        using var rig = new CameraRig(frameTime: 0.02f);
        rig.Brain.defaultBlend = new CameraBlendDefinition(style, 1f);
        var from = rig.Fixed("from", Vector3.Zero, fieldOfView: 40f);
        // The first camera must be live before the second appears, or there would be nothing to
        // blend from.
        rig.Host.RunFrames(3);

        var turned = QuaternionUtil.Euler(10f, 90f, 0f);
        var to = rig.Fixed("to", new Vector3(10, 0, 0), priority: 11, fieldOfView: 80f, rotation: turned);
        rig.Host.RunFrames(1);
        Assert.True(rig.Brain.IsBlending);
        Assert.Same(to, rig.Brain.ActiveVirtualCamera);

        rig.Host.RunFrames(12); // 13 frames of 0.02 s: 0.26 s into the blend
        MathAssert.Near(xAt026, rig.Position.X, 1e-3f);
        Assert.InRange(rig.Camera.fieldOfView, 40f, 80f);

        rig.Host.RunFrames(36); // 49 frames: still short of the second
        Assert.True(rig.Brain.IsBlending);
        Assert.NotEqual(10f, rig.Position.X);

        // The 50th frame completes the second. From here the values are compared exactly, because
        // the end of a blend must leave no rounding error in the view.
        rig.Host.RunFrames(1);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
        Assert.Equal(80f, rig.Camera.fieldOfView);
        MathAssert.SameRotation(turned, rig.Camera.Transform.Rotation);
        _ = from;
    }

    [Fact]
    public void Cut_switches_at_once_and_a_blend_interrupted_midway_continues_from_the_current_view()
    {
        using var rig = new CameraRig();
        var a = rig.Fixed("a", Vector3.Zero);
        rig.Host.RunFrames(1);
        var b = rig.Fixed("b", new Vector3(10, 0, 0), priority: 11);
        rig.Host.RunFrames(1);
        // No blend has been set, so the switch is a cut and is complete after a single frame.
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(b.Transform.Position, rig.Position);

        rig.Brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        b.Enabled = false; // back to a
        // 25 frames are half of the one-second linear blend from x = 10 back to 0, hence 5.
        rig.Host.RunFrames(25);
        var midway = rig.Position;
        MathAssert.Near(new Vector3(5, 0, 0), midway, 1e-3f);

        var c = rig.Fixed("c", new Vector3(5, 10, 0), priority: 12);
        rig.Host.RunFrames(1);
        Assert.True(rig.Brain.IsBlending);
        // The new blend starts from the interrupted view, not from a or b. After one frame it is
        // 0.02 of the way to (5, 10, 0), which is y = 0.2 with x still at 5.
        MathAssert.Near(Vector3.Lerp(midway, c.Transform.Position, 0.02f), rig.Position, 1e-3f);
        rig.Host.RunSeconds(1f);
        Assert.Equal(c.Transform.Position, rig.Position);
        _ = a;
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void At_time_scale_zero_only_a_brain_that_ignores_the_time_scale_keeps_blending(bool ignoreTimeScale, float expectedX)
    {
        using var rig = new CameraRig();
        rig.Brain.ignoreTimeScale = ignoreTimeScale;
        rig.Brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        rig.Fixed("a", Vector3.Zero);
        rig.Host.RunFrames(1);

        // Time stops before the second camera appears, so the whole blend falls under a scale of
        // zero. The run of 1 s is twice the blend's length: the brain that ignores the scale
        // arrives, the other stays at 0 and is still blending.
        Time.TimeScale = 0f;
        rig.Fixed("b", new Vector3(10, 0, 0), priority: 11);
        rig.Host.RunSeconds(1f);
        Assert.Equal(expectedX, rig.Position.X);
        Assert.Equal(!ignoreTimeScale, rig.Brain.IsBlending);
    }

    [Fact]
    public void Following_shaking_hooked_and_blending_cameras_allocate_nothing_per_frame()
    {
        using var rig = new CameraRig();
        var (cam, target) = rig.Following(new Vector3(0f, 3f, -8f), Vector3.One);
        cam.aim = CameraAim.LookAt;
        cam.lookAt = target;
        cam.noise = NoiseSettings.Simple(Vector3.One, Vector3.One, 3f);
        // The hook captures nothing, so the delegate is created once and cannot itself add
        // allocations per frame.
        cam.PostPipeline += (VirtualCamera _, CameraStage _, ref CameraState state, float _) => state.RawPosition.Y = 3f;
        rig.Brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f);
        var other = rig.Fixed("other", Vector3.One, priority: 5);

        // Warm up through a switch and back: whatever the first blend of a run sets up once is
        // not steady play, however the test order falls.
        rig.Host.RunFrames(30);
        other.priority = 20;
        rig.Host.RunFrames(40);
        other.priority = 5;
        rig.Host.RunFrames(40);

        // The quietest of a few windows: test classes run side by side here, and one-off work
        // of the run-time or of a shared cache may land in any one of them; a per-frame
        // allocation lands in all.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // The counter covers the current thread only, which keeps allocations on other threads
            // out of the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                // The target keeps moving so that following and aiming have real work to do in
                // every frame.
                target.Position += new Vector3(0.1f, 0f, 0f);
                // 50 frames last a second, longer than the 0.5 s blend, so each switch finishes
                // before the next. Four switches per window bring the priority back to 5, and
                // every window starts alike.
                if (i % 50 == 0)
                {
                    other.priority = other.priority == 5 ? 20 : 5; // switch and blend back and forth
                }

                rig.Host.RunFrames(1);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
    }
}
