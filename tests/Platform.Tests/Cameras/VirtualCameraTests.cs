/*
 * Checks what the virtual camera pipeline makes of a follow offset, damping, binding frame, noise
 * and hooks. A test builds a CameraRig, sets up a VirtualCamera through Following, then steps the
 * headless host and compares the real camera's transform with hand-computed positions. The virtual
 * camera reaches the real one during a frame, so changes to targets, gains or flags are followed
 * by RunFrames or RunSeconds before asserting. LockHeight and a PostPipeline delegate probe the
 * stages in between.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Platform.Tests.Mathematics;

namespace Platform.Tests.Cameras;

public class VirtualCameraTests
{
    private static readonly Vector3 Offset = new(0f, 5f, -5f);

    [Fact]
    public void Damping_closes_most_of_the_gap_per_axis_within_its_time_without_overshoot()
    {
        using var rig = new CameraRig(frameTime: 0.02f);
        var (cam, target) = rig.Following(Offset, damping: new Vector3(0f, 1f, 1f));
        rig.Host.RunFrames(1);
        Assert.Equal(Offset, rig.Position); // a camera that just went live starts on its target

        // The goal becomes target plus offset, (10, 5, 5), so z has 10 units to cover from -5.
        // Fifty frames of 0.02 s make the 1 s damping time.
        target.Position = new Vector3(10f, 0f, 10f);
        var previousZ = rig.Position.Z;
        for (var i = 0; i < 50; i++)
        {
            rig.Host.RunFrames(1);
            Assert.Equal(10f, rig.Position.X); // no damping on x: rigid
            // The strict bounds prove two things per frame: z still advances, and it stays short
            // of the goal at 5.
            Assert.True(rig.Position.Z > previousZ && rig.Position.Z < 5f, $"z {rig.Position.Z} after {previousZ}");
            previousZ = rig.Position.Z;
        }

        // After the damping time (1 s) about 1 % of the 10 units is left.
        MathAssert.Near(5f - 0.1f, rig.Position.Z, 0.02f);
        // At 1 % left per second, three more seconds shrink the remaining 0.1 to about 1e-7, well
        // inside the tolerance.
        rig.Host.RunSeconds(3f);
        MathAssert.Near(new Vector3(10f, 5f, 5f), rig.Position, 1e-3f);
        Assert.Equal(cam.State.FinalPosition, rig.Position);
    }

    /// <summary>
    /// The target is yawed 90 degrees, which turns the offset (0, 5, -5) into (-5, 5, 0) unless the
    /// binding ignores rotation, as WorldSpace does. The TargetYaw row adds 30 degrees of pitch and
    /// still expects the same numbers, so pitch must not tilt the offset.
    /// </summary>
    [Theory]
    [InlineData(FollowBinding.WorldSpace, 30f, 0f, 5f, -5f)]
    [InlineData(FollowBinding.TargetLocal, 0f, -5f, 5f, 0f)]
    [InlineData(FollowBinding.TargetYaw, 30f, -5f, 5f, 0f)]
    public void Follow_offset_is_measured_in_the_binding_frame(FollowBinding binding, float targetPitch, float x, float y, float z)
    {
        using var rig = new CameraRig();
        var (cam, target) = rig.Following(Offset, damping: Vector3.Zero);
        cam.binding = binding;
        cam.aim = CameraAim.HardLookAt;
        cam.lookAt = target;
        target.Rotation = QuaternionUtil.Euler(targetPitch, 90f, 0f);
        rig.Host.RunFrames(2);

        MathAssert.Near(new Vector3(x, y, z), rig.Position);
        // The target sits at the origin, so the direction from camera to target is the negated
        // position.
        MathAssert.Near(Vector3.Normalize(-rig.Position), rig.Camera.Transform.Forward);
    }

    [Fact]
    public void Zero_amplitude_gain_keeps_the_camera_still_and_a_shake_moves_around_the_base_without_drift()
    {
        using var rig = new CameraRig(frameTime: 0.02f);
        var (cam, _) = rig.Following(new Vector3(0f, 3f, -8f), damping: Vector3.One);
        var rest = QuaternionUtil.Euler(20f, 0f, 0f);
        // Following sets the aim to None, so the rotation given here stays the base that the shake
        // is measured against.
        cam.Transform.Rotation = rest;
        cam.noise = NoiseSettings.Simple(new Vector3(0.5f, 0.3f, 0f), new Vector3(2f, 2f, 1f), frequency: 8f);
        cam.amplitudeGain = 0f;
        cam.frequencyGain = 1f;

        for (var i = 0; i < 30; i++)
        {
            rig.Host.RunFrames(1);
            // Exact equality holds despite the damping because the target stands still and the
            // first frame starts at the goal.
            Assert.Equal(new Vector3(0f, 3f, -8f), rig.Position);
            MathAssert.SameRotation(rest, rig.Camera.Transform.Rotation, 1e-3f);
        }

        cam.amplitudeGain = 2f;
        var limit = cam.noise.MaxPositionOffset * cam.amplitudeGain;
        var sum = Vector3.Zero;
        var distinct = new HashSet<Vector3>();
        const int frames = 500;
        for (var i = 0; i < frames; i++)
        {
            rig.Host.RunFrames(1);
            // Undoing the base rotation expresses the offset along the camera's own axes, where
            // the noise limits apply. In world axes the 20 degree pitch would spread the y shake
            // into z and break the near-zero z check.
            var offset = Vector3.Transform(rig.Position - new Vector3(0f, 3f, -8f), Quaternion.Inverse(rest));
            Assert.True(MathF.Abs(offset.X) <= limit.X + 1e-4f && MathF.Abs(offset.Y) <= limit.Y + 1e-4f && MathF.Abs(offset.Z) < 1e-4f, $"offset {offset}");
            sum += offset;
            distinct.Add(rig.Position);
        }

        Assert.True(distinct.Count > frames / 2, "the shake barely moved the camera");
        var mean = sum / frames;
        // Bounds alone would accept a shake stuck at one side; a mean under a quarter of the limit
        // shows that it swings around the base.
        Assert.True(MathF.Abs(mean.X) < 0.25f * limit.X && MathF.Abs(mean.Y) < 0.25f * limit.Y, $"the shake drifts: mean offset {mean}");
        Assert.Equal(new Vector3(0f, 3f, -8f), cam.Transform.Position); // the shake never leaks into the placement

        cam.amplitudeGain = 0f;
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(0f, 3f, -8f), rig.Position);
    }

    /// <summary>
    /// Logs the stages it is called for and pins the height right after Body, so later stages work
    /// from the changed position.
    /// </summary>
    private sealed class LockHeight : CameraExtension
    {
        public float height = 10f;
        public List<CameraStage> stages = [];

        protected override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            stages.Add(stage);
            if (stage == CameraStage.Body)
            {
                state.RawPosition.Y = height;
            }
        }
    }

    [Fact]
    public void Hooks_after_the_body_stage_overwrite_the_position_before_the_camera_aims()
    {
        using var rig = new CameraRig();
        var (cam, target) = rig.Following(new Vector3(0f, 3f, -6f), damping: Vector3.Zero);
        cam.aim = CameraAim.HardLookAt;
        cam.lookAt = target;
        var lockHeight = cam.GameObject.AddComponent<LockHeight>();
        cam.PostPipeline += (VirtualCamera _, CameraStage stage, ref CameraState state, float _) =>
        {
            if (stage == CameraStage.Finalize)
            {
                // Keep the camera inside the arena.
                state.RawPosition.X = Math.Clamp(state.RawPosition.X, -4f, 4f);
            }
        };

        target.Position = new Vector3(20f, 0f, 0f);
        rig.Host.RunFrames(1);
        // Body places the camera at (20, 3, -6), LockHeight raises y to 10, and the Finalize
        // delegate clamps x from 20 to 4.
        Assert.Equal(new Vector3(4f, 10f, -6f), rig.Position);
        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize], lockHeight.stages);

        // The aim looked at the target from the pinned height (before the arena clamp).
        var aimedFrom = new Vector3(20f, 10f, -6f);
        MathAssert.Near(Vector3.Normalize(target.Position - aimedFrom), rig.Camera.Transform.Forward);

        // Disabling the extension removes its height while the delegate keeps clamping: y returns
        // to the offset's 3 and x stays 4.
        lockHeight.Enabled = false;
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(4f, 3f, -6f), rig.Position);
    }
}
