using Engine;
using VelkinKit;

/// <summary>
/// The haptics switch and pulse. A desktop has no vibration motor, so the pulse is a short
/// camera nudge when nothing else is shaking the camera; listeners may add their own.
/// </summary>
public static class PlayerHaptics
{
    private const float NudgeDuration = 0.06f;

    /// <summary>Whether the device can pulse (the camera nudge always can).</summary>
    public static bool IsSupported { get; set; } = true;

    /// <summary>The global switch (the settings' vibration toggle).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised with amplitude and frequency (0..1) for every pulse played.</summary>
    public static event Action<float, float>? OnEmphasis;

    public static void ResetStatics()
    {
        IsSupported = true;
        Enabled = true;
        OnEmphasis = null;
    }

    /// <summary>One short emphasis pulse; nothing while switched off.</summary>
    public static void Emphasis(float amplitude, float frequency)
    {
        if (!Enabled || !IsSupported)
        {
            return;
        }

        OnEmphasis?.Invoke(amplitude, frequency);
        var shaker = LevelManager.cameraShaker;
        if (shaker.Alive() && !shaker!.IsShaking)
        {
            shaker.ShakeCam(NudgeDuration, amplitude, frequency);
        }
    }
}
