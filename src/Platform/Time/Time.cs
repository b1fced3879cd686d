namespace Engine;

/// <summary>
/// The frame clock. Game time advances by the real frame time times <see cref="TimeScale"/>;
/// unscaled time ignores the scale; inside a physics step <see cref="DeltaTime"/> is the step.
/// </summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds since the previous frame (the step length inside physics steps).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start (the physics clock inside physics steps).</summary>
    public static float GameTime => (float)(State.InFixedStep ? State.FixedTime : State.GameTime);

    public static float UnscaledTime => (float)State.UnscaledTime;

    /// <summary>Wall-clock seconds since start, never clamped or scaled.</summary>
    public static float RealtimeSinceStartup => (float)State.RealTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
    }

    public static int FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    internal static double GameTimePrecise => State.GameTime;

    internal static double RealTimePrecise => State.RealTime;
}
