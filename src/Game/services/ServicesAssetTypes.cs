using Engine.Assets;
using VelkinKit.MobileNotifications;
using VelkinKit.ReviewPrompt;

/// <summary>Names the services' data-asset types so their JSON assets can say what they are.</summary>
public static class ServicesAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        registry.RegisterType<MobileNotificationsSettings>(nameof(MobileNotificationsSettings));
        registry.RegisterType<GameReviewPromptSettings>(nameof(GameReviewPromptSettings));
        registry.RegisterType<DesktopChannelSettings>(nameof(DesktopChannelSettings));
    }
}
