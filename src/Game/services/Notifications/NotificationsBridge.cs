using Engine;

namespace VelkinKit.MobileNotifications;

/// <summary>Passes the application's focus changes to the notifications manager.</summary>
public sealed class NotificationsBridge : Component
{
    public Action<bool>? focusAction;

    protected override void OnApplicationFocus(bool hasFocus) => focusAction?.Invoke(hasFocus);
}
