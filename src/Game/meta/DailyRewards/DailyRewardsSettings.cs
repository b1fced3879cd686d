using VelkinKit;

/// <summary>
/// Where the daily rewards take the date from. The world-time address lives here, never in code:
/// an empty address means the device clock is used.
/// </summary>
public sealed class DailyRewardsSettings : SettingsModule
{
    /// <summary>Scheme and host of the world-time service, for example "http://127.0.0.1:8080"; "/api/ip" is added.</summary>
    public string WorldTimeBaseAddress = "";

    public float WorldTimeTimeoutSeconds = 5f;

    /// <summary>
    /// When the world time cannot be had, check with the device clock rather than not at all:
    /// a desktop player without a network would otherwise never see a daily reward.
    /// </summary>
    public bool FallBackToDeviceClock = true;

    public override int Order => 20;

    public override string GetName() => "Daily Rewards";

    public override string GetDescription() => "The world-time service the daily rewards ask for the date, and what to do without it.";
}
