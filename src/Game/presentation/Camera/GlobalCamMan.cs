namespace DOrozezuro;

/// <summary>A request to cover a view after a delay over a duration, with a completion callback.</summary>
public sealed class CamChangeViewEvent
{
    private Action<ZCameraView, float, float, Action?>? listeners;

    public void AddListener(Action<ZCameraView, float, float, Action?> listener) => listeners += listener;

    public void RemoveListener(Action<ZCameraView, float, float, Action?> listener) => listeners -= listener;

    public void Invoke(ZCameraView view, float delay, float duration, Action? onReachedView) => listeners?.Invoke(view, delay, duration, onReachedView);
}

/// <summary>A request to shake the camera with a power for a duration.</summary>
public sealed class CamShakeEvent
{
    private Action<float, float>? listeners;

    public void AddListener(Action<float, float> listener) => listeners += listener;

    public void RemoveListener(Action<float, float> listener) => listeners -= listener;

    public void Invoke(float power, float duration) => listeners?.Invoke(power, duration);
}

/// <summary>A request to flash the screen.</summary>
public sealed class CamFlashEvent
{
    private Action<FlashData>? listeners;

    public void AddListener(Action<FlashData> listener) => listeners += listener;

    public void RemoveListener(Action<FlashData> listener) => listeners -= listener;

    public void Invoke(FlashData data) => listeners?.Invoke(data);
}

/// <summary>A screen flash: colour, peak opacity 0..1, and how long it rises, holds and fades (seconds).</summary>
public sealed record FlashData(Engine.Color Color, float Power, float ShowDuration, float VisibleDuration, float HideDuration);

/// <summary>The stand-alone camera's relay: anything may ask the scene's camera to change view, shake or flash.</summary>
public static class GlobalCamMan
{
    private static bool initialized;

    public static CamChangeViewEvent? OnChangeView { get; private set; }

    public static CamShakeEvent? OnShake { get; private set; }

    public static CamFlashEvent? OnFlash { get; private set; }

    public static bool Initialized => initialized;

    /// <summary>Creates the three events once per run.</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        OnChangeView = new CamChangeViewEvent();
        OnShake = new CamShakeEvent();
        OnFlash = new CamFlashEvent();
    }

    public static void ResetStatics()
    {
        initialized = false;
        OnChangeView = null;
        OnShake = null;
        OnFlash = null;
    }

    public static void ChangeView(ZCameraView view, float delay, float duration, Action? onReachedView) =>
        OnChangeView?.Invoke(view, delay, duration, onReachedView);

    public static void Shake(float power, float duration) => OnShake?.Invoke(power, duration);

    public static void Flash(FlashData data) => OnFlash?.Invoke(data);
}
