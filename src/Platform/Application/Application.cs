namespace Engine;

/// <summary>The running program: quitting, focus, frame rate and where files live.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    public static string ProductName => Runtime.App.ProductName;

    public static string Version => Runtime.App.Version;

    public static string Platform => Runtime.App.Platform;

    public static bool IsDebugBuild => Runtime.App.IsDebugBuild;

    public static string UserDataPath => Runtime.App.UserDataPath;

    public static string StreamingAssetsPath => Runtime.App.StreamingAssetsPath;

    public static string AssetsPath => Runtime.App.AssetsPath;

    public static bool IsFocused => Runtime.Input.Current.Focused;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.TargetFrameRate;
        set => Runtime.TargetFrameRate = value;
    }

    /// <summary>Whether the screen may dim while the game runs; kept for the game's settings.</summary>
    public static bool KeepScreenAwake { get; set; } = true;

    public static bool QuitRequested => Runtime.QuitRequested;

    /// <summary>Raised when the window gains (true) or loses (false) focus, after the components heard of it.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => Runtime.FocusChanged += value;
        remove => Runtime.FocusChanged -= value;
    }

    /// <summary>Raised once when the program is about to end.</summary>
    public static event Action? Quitting
    {
        add => Runtime.Quitting += value;
        remove => Runtime.Quitting -= value;
    }

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => Runtime.QuitRequested = true;
}
