using Engine;

namespace VelkinKit;

/// <summary>Applies the target frame rate of the performance settings.</summary>
public static class PerformanceManager
{
    public static PerformanceSettings? settings;

    public static void Initialize()
    {
        settings = VelkinSettings.GetSettings<PerformanceSettings>();
        if (settings is null || !settings.Enabled)
        {
            return;
        }

        Application.TargetFrameRate = settings.TargetFrameRate;
    }
}
