using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>How a brain moves from one live virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jumps at once.</summary>
    Cut = 0,

    /// <summary>Starts and ends slowly (smooth step).</summary>
    EaseInOut = 1,

    /// <summary>Constant speed.</summary>
    Linear = 2,
}

/// <summary>A blend's curve and length in seconds.</summary>
[Serializable]
public struct CameraBlendDefinition(CameraBlendStyle style, float duration)
{
    public CameraBlendStyle style = style;
    public float duration = duration;

    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    public readonly bool IsCut => style == CameraBlendStyle.Cut || !(duration > 0f);

    /// <summary>The eased progress for a linear progress t in 0..1.</summary>
    public readonly float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return style == CameraBlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
    }
}

/// <summary>
/// Sits on the real camera and, every frame in the camera phase, copies the live virtual
/// camera's state onto it (position, rotation, field of view), blending over
/// <see cref="defaultBlend"/> when the live camera changes. Blends and the virtual cameras'
/// damping and noise run on game time, or on real time with <see cref="ignoreTimeScale"/>
/// (so the view keeps moving while the game is paused or slowed down).
/// With no virtual camera enabled the real camera stays where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    private const float BlendEndTolerance = 1e-5f;

    public CameraBlendDefinition defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public bool ignoreTimeScale;

    private Camera? outputCamera;
    private VirtualCamera? active;
    private VirtualCamera? blendSource;
    private CameraState blendSourceState;
    private CameraBlendDefinition blend;
    private float blendElapsed;
    private CameraState output = CameraState.Default;

    /// <summary>A virtual camera went live: (incoming, outgoing or none).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? OnCameraActivated;

    /// <summary>The live virtual camera (the target of a running blend).</summary>
    public VirtualCamera? ActiveVirtualCamera => active;

    public bool IsBlending { get; private set; }

    /// <summary>Linear progress of the running blend in 0..1 (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? MathUtil.Clamp01(blendElapsed / blend.duration) : 1f;

    /// <summary>The state written to the real camera in the latest camera phase.</summary>
    public CameraState CurrentState => output;

    /// <summary>The real camera this brain drives (on the same object).</summary>
    public Camera? OutputCamera => outputCamera;

    /// <summary>Seconds that pass for blends and virtual cameras this frame.</summary>
    public float DeltaTime => ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;

    protected override void OnEnable()
    {
        outputCamera = GetComponent<Camera>();
        EngineRuntime.Current.GetOrAddSystem<CameraSystem>().Add(this);
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current.GetOrAddSystem<CameraSystem>().Remove(this);
        if (active is not null)
        {
            active.IsLive = false;
        }

        // Enabled again later, the brain takes up the live camera without a blend.
        active = null;
        blendSource = null;
        IsBlending = false;
    }

    internal void UpdateCamera(VirtualCamera? live, int frame)
    {
        var deltaTime = DeltaTime;
        if (!ReferenceEquals(live, active))
        {
            Switch(live);
        }

        if (active is null)
        {
            return;
        }

        active.UpdateState(deltaTime, frame);
        var state = active.State;
        if (IsBlending)
        {
            if (blendSource is not null && blendSource.IsAlive && blendSource.IsActiveAndEnabled)
            {
                blendSource.UpdateState(deltaTime, frame);
                blendSourceState = blendSource.State;
            }

            blendElapsed += deltaTime;
            if (blendElapsed >= blend.duration - BlendEndTolerance)
            {
                EndBlend();
            }
            else
            {
                state = CameraState.Lerp(blendSourceState, state, blend.Ease(blendElapsed / blend.duration));
            }
        }

        output = state;
        Transform.SetPositionAndRotation(state.FinalPosition, state.FinalRotation);
        if (outputCamera is not null && outputCamera.IsAlive)
        {
            outputCamera.fieldOfView = state.FieldOfView;
        }
    }

    private void Switch(VirtualCamera? live)
    {
        var outgoing = active;
        var wasBlending = IsBlending;
        EndBlend();
        if (outgoing is not null)
        {
            outgoing.IsLive = false;
        }

        active = live;
        if (live is null)
        {
            return;
        }

        live.IsLive = true;
        if (outgoing is not null && !defaultBlend.IsCut)
        {
            blend = defaultBlend;
            blendElapsed = 0f;
            IsBlending = true;
            if (wasBlending)
            {
                // Interrupting a blend: start from where the view is now.
                blendSource = null;
                blendSourceState = output;
            }
            else
            {
                blendSource = outgoing;
                blendSourceState = outgoing.State;
            }
        }

        OnCameraActivated?.Invoke(live, outgoing);
    }

    private void EndBlend()
    {
        IsBlending = false;
        blendSource = null;
    }
}
