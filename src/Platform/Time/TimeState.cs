namespace Engine;

/// <summary>The clocks of one runtime. Accumulators are doubles so long sessions keep precision.</summary>
internal sealed class TimeState
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>A frame never advances game time by more than this (a stall does not become a leap).</summary>
    public float MaximumDeltaTime = 1f / 3f;

    public double GameTime;
    public double UnscaledTime;
    public double RealTime;
    public double FixedTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = DefaultFixedStep;
    public float TimeScale = 1f;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;

    /// <summary>Advances the frame clocks by a real frame time; returns the scaled delta.</summary>
    public void BeginFrame(float realDelta)
    {
        FrameCount++;
        RealTime += realDelta;
        var clamped = MathF.Min(MathF.Max(realDelta, 0f), MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        DeltaTime = clamped * TimeScale;
        GameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
