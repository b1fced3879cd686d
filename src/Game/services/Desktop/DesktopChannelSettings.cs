using VelkinKit;

/// <summary>The desktop channel's defaults; launch options override the channel and the advert mode.</summary>
public sealed class DesktopChannelSettings : SettingsModule
{
    public string Channel = DesktopChannelSdk.DefaultChannel;
    public DesktopAdsMode AdsMode = DesktopAdsMode.Simulate;

    /// <summary>Seconds a sponsor overlay runs for a rewarded video and for an interstitial.</summary>
    public float RewardedSeconds = 6f;
    public float InterstitialSeconds = 4f;

    /// <summary>The remote switches and values, a file under the streaming assets.</summary>
    public string RemoteConfigFile = "remoteconfig.json";

    /// <summary>Web pages (http or https) of the privacy policy and the user agreement; blank shows the in-game text.</summary>
    public string PrivacyPolicyUrl = "";
    public string UserAgreementUrl = "";

    public override int Order => 9;

    public override string GetName() => "Desktop Channel";

    public override string GetDescription() => "The channel the desktop build reports as, how adverts are simulated and where remote values come from.";
}
