namespace Engine;

/// <summary>Facts about the running program, given by the host.</summary>
public sealed record AppInfo
{
    public string ProductName { get; init; } = "Skull Siege";

    public string Version { get; init; } = "0.0.0";

    /// <summary>"Desktop" in the window, "Headless" in tests and simulations.</summary>
    public string Platform { get; init; } = "Headless";

    public bool IsDebugBuild { get; init; }

    public string UserDataPath { get; init; } = Path.Combine(Path.GetTempPath(), "SkullSiege");

    public string AssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public string StreamingAssetsPath => Path.Combine(AssetsPath, "StreamingAssets");
}
