using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// Where a virtual camera wants the real camera to be. The raw pose comes from the body and aim
/// stages; the corrections (noise) sit on top of it, so a hook that rewrites the raw position
/// after the body stage does not cancel a shake.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawRotation;

    /// <summary>World-space offset added to the raw position (the noise shake).</summary>
    public Vector3 PositionCorrection;

    /// <summary>Rotation applied after the raw rotation, in the camera's own frame.</summary>
    public Quaternion RotationCorrection;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public static CameraState Default => new()
    {
        RawRotation = Quaternion.Identity,
        RotationCorrection = Quaternion.Identity,
        FieldOfView = 60f,
    };

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalRotation => Quaternion.Normalize(RawRotation * RotationCorrection);

    /// <summary>
    /// The blend of two states by t in 0..1 (not clamped here): final positions lerp, final
    /// rotations slerp, fields of view lerp. The corrections are folded into the result's raw pose.
    /// </summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new()
    {
        RawPosition = Vector3.Lerp(from.FinalPosition, to.FinalPosition, t),
        RawRotation = QuaternionUtil.SlerpUnclamped(from.FinalRotation, to.FinalRotation, t),
        RotationCorrection = Quaternion.Identity,
        FieldOfView = from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t,
    };
}

/// <summary>The stages of a virtual camera's update, in the order they run.</summary>
public enum CameraStage
{
    /// <summary>Places the camera (the follow offset and its damping).</summary>
    Body = 0,

    /// <summary>Turns the camera (look at the target).</summary>
    Aim = 1,

    /// <summary>Adds the noise shake as a correction.</summary>
    Noise = 2,

    /// <summary>The state is complete; last chance to change it before the brain reads it.</summary>
    Finalize = 3,
}

/// <summary>Called after each stage of a virtual camera's update; may rewrite the state.</summary>
public delegate void CameraPipelineHook(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime);
