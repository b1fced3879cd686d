using System.Numerics;

namespace Engine.Cameras;

/// <summary>How a virtual camera places itself.</summary>
public enum CameraBody
{
    /// <summary>Stays where its transform is.</summary>
    None = 0,

    /// <summary>Keeps the follow offset from the follow target, with per-axis damping.</summary>
    Transposer = 1,

    /// <summary>Sits exactly on the follow target.</summary>
    HardLockToTarget = 2,
}

/// <summary>The frame the follow offset and the damping axes are measured in.</summary>
public enum FollowBinding
{
    /// <summary>World axes: the offset ignores the target's rotation.</summary>
    WorldSpace = 0,

    /// <summary>The target's own axes: the camera turns with the target.</summary>
    TargetLocal = 1,

    /// <summary>The target's heading only (its yaw about world up), without pitch and roll.</summary>
    TargetYaw = 2,
}

/// <summary>How a virtual camera turns.</summary>
public enum CameraAim
{
    /// <summary>Keeps its transform's rotation.</summary>
    None = 0,

    /// <summary>Turns towards the look-at target with <see cref="VirtualCamera.aimDamping"/>.</summary>
    LookAt = 1,

    /// <summary>Always looks straight at the look-at target.</summary>
    HardLookAt = 2,
}

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> copies onto the real camera while it is
/// live: it follows a target at an offset, looks at a target, shakes with noise, and lets hooks
/// rewrite its state after each stage. The enabled virtual camera with the highest priority is
/// live (on a tie, the one enabled last). Its transform carries the raw pose it computed.
/// </summary>
public sealed class VirtualCamera : Component
{
    // After the damping time, 1 % of the distance to the target is left.
    private const float DampingResidualLog = 4.60517f;

    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;

    public CameraBody body = CameraBody.Transposer;
    public FollowBinding binding = FollowBinding.WorldSpace;
    public Vector3 followOffset = new(0f, 10f, -10f);

    /// <summary>Seconds to close most of the gap on each axis of the binding frame (0 = rigid).</summary>
    public Vector3 damping = Vector3.One;

    public CameraAim aim = CameraAim.LookAt;

    /// <summary>Seconds to turn most of the way towards the look-at target (0 = rigid).</summary>
    public float aimDamping = 0.5f;

    /// <summary>Added to the look-at target's position, in the target's own axes.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>The shake profile; none means no shake.</summary>
    public NoiseSettings? noise;
    public float amplitudeGain = 1f;
    public float frequencyGain = 1f;

    private CameraState state = CameraState.Default;
    private Vector3 bodyPosition;
    private Quaternion aimRotation = Quaternion.Identity;
    private float noiseTime;
    private int lastUpdateFrame = int.MinValue;
    private bool snapNext = true;

    /// <summary>Runs after each stage of every update; may rewrite the state (e.g. keep the camera in bounds).</summary>
    public event CameraPipelineHook? PostPipeline;

    /// <summary>The state of the latest update.</summary>
    public CameraState State => state;

    /// <summary>Order of enabling, for breaking priority ties (later wins).</summary>
    internal long ActivationStamp { get; set; }

    /// <summary>True while a brain shows this camera as its live one (also while blending into it).</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The next update places the camera without damping (after a warp of the target).</summary>
    public void SnapToTargets() => snapNext = true;

    /// <summary>Wins ties with other cameras of the same priority, as if it had just been enabled.</summary>
    public void Prioritize() => EngineRuntime.Current.GetOrAddSystem<CameraSystem>().Stamp(this);

    /// <summary>Runs the pipeline once per frame; a second call in the same frame keeps the first result.</summary>
    internal void UpdateState(float deltaTime, int frame)
    {
        if (lastUpdateFrame == frame)
        {
            return;
        }

        // Not updated on the previous frame (just enabled, or standing by): nothing to damp from.
        var snap = snapNext || lastUpdateFrame != frame - 1;
        lastUpdateFrame = frame;
        snapNext = false;

        var t = Transform;
        if (snap)
        {
            bodyPosition = t.Position;
            aimRotation = t.Rotation;
        }

        var s = new CameraState
        {
            RawPosition = t.Position,
            RawRotation = t.Rotation,
            RotationCorrection = Quaternion.Identity,
            FieldOfView = fieldOfView,
        };

        UpdateBody(ref s, deltaTime, snap);
        RunHooks(CameraStage.Body, ref s, deltaTime);

        UpdateAim(ref s, deltaTime, snap);
        RunHooks(CameraStage.Aim, ref s, deltaTime);

        UpdateNoise(ref s, deltaTime);
        RunHooks(CameraStage.Noise, ref s, deltaTime);

        RunHooks(CameraStage.Finalize, ref s, deltaTime);

        state = s;
        t.SetPositionAndRotation(s.RawPosition, Quaternion.Normalize(s.RawRotation));
    }

    protected override void OnEnable()
    {
        snapNext = true;
        var system = EngineRuntime.Current.GetOrAddSystem<CameraSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current.GetOrAddSystem<CameraSystem>().Remove(this);
        IsLive = false;
    }

    private void UpdateBody(ref CameraState s, float deltaTime, bool snap)
    {
        var target = Usable(follow);
        if (target is null || body == CameraBody.None)
        {
            bodyPosition = s.RawPosition;
            return;
        }

        if (body == CameraBody.HardLockToTarget)
        {
            bodyPosition = target.Position;
            s.RawPosition = bodyPosition;
            return;
        }

        var frame = BindingRotation(target);
        var desired = target.Position + Vector3.Transform(followOffset, frame);
        if (snap)
        {
            bodyPosition = desired;
        }
        else
        {
            // Damp each axis of the binding frame on its own.
            var inverse = Quaternion.Conjugate(frame);
            var gap = Vector3.Transform(desired - bodyPosition, inverse);
            gap.X *= DampFraction(damping.X, deltaTime);
            gap.Y *= DampFraction(damping.Y, deltaTime);
            gap.Z *= DampFraction(damping.Z, deltaTime);
            bodyPosition += Vector3.Transform(gap, frame);
        }

        s.RawPosition = bodyPosition;
    }

    private void UpdateAim(ref CameraState s, float deltaTime, bool snap)
    {
        var target = Usable(lookAt);
        if (target is null || aim == CameraAim.None)
        {
            aimRotation = s.RawRotation;
            return;
        }

        var point = target.Position + Vector3.Transform(lookAtOffset, target.Rotation);
        var direction = point - s.RawPosition;
        if (direction.LengthSquared() < 1e-8f)
        {
            // On top of the target: no direction to look along, keep the last one.
            s.RawRotation = aimRotation;
            return;
        }

        var desired = QuaternionUtil.LookRotation(direction, Vector3.UnitY);
        aimRotation = aim == CameraAim.HardLookAt || snap
            ? desired
            : QuaternionUtil.Slerp(aimRotation, desired, DampFraction(aimDamping, deltaTime));
        s.RawRotation = aimRotation;
    }

    private void UpdateNoise(ref CameraState s, float deltaTime)
    {
        var profile = noise;
        if (profile is null)
        {
            return;
        }

        // Integrating the frequency gain keeps the shake continuous when the gain changes.
        noiseTime += deltaTime * frequencyGain;
        if (amplitudeGain == 0f)
        {
            return;
        }

        profile.Evaluate(noiseTime, out var positionOffset, out var rotationOffset);
        s.PositionCorrection += Vector3.Transform(positionOffset * amplitudeGain, s.RawRotation);
        var angles = rotationOffset * amplitudeGain;
        s.RotationCorrection = Quaternion.Normalize(s.RotationCorrection * QuaternionUtil.Euler(angles.X, angles.Y, angles.Z));
    }

    private void RunHooks(CameraStage stage, ref CameraState s, float deltaTime)
    {
        // A handful of components per object: looking them up here needs no registration.
        var owner = GameObject;
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is CameraExtension { IsActiveAndEnabled: true } extension)
            {
                extension.RunPostPipelineStage(this, stage, ref s, deltaTime);
            }
        }

        PostPipeline?.Invoke(this, stage, ref s, deltaTime);
    }

    private Quaternion BindingRotation(Transform target)
    {
        switch (binding)
        {
            case FollowBinding.TargetLocal:
                return target.Rotation;
            case FollowBinding.TargetYaw:
                var forward = VectorUtil.Flat(target.Forward);
                return forward.LengthSquared() < 1e-8f ? Quaternion.Identity : QuaternionUtil.LookRotation(forward, Vector3.UnitY);
            default:
                return Quaternion.Identity;
        }
    }

    // A destroyed target counts as none.
    private static Transform? Usable(Transform? target) => target is not null && target.GameObject.IsAlive ? target : null;

    /// <summary>The part of a gap closed in deltaTime for a damping time (1 when rigid).</summary>
    internal static float DampFraction(float dampingTime, float deltaTime)
    {
        if (dampingTime <= 0f)
        {
            return 1f;
        }

        return deltaTime <= 0f ? 0f : 1f - MathF.Exp(-DampingResidualLog * deltaTime / dampingTime);
    }
}
