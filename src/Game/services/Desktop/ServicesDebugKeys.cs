using Engine;
using Engine.Input;

/// <summary>
/// Debug builds only: F6 opens a rewarded video, F7 an interstitial, F3 shows or hides the
/// recent analytics events. Each advert's outcome is told in a toast.
/// </summary>
public sealed class ServicesDebugKeys : Component
{
    private static ServicesDebugKeys? instance;

    public static void Install()
    {
        if (instance.Alive())
        {
            return;
        }

        var go = new GameObject("Services Debug Keys");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<ServicesDebugKeys>();
    }

    public static void ResetStatics() => instance = null;

    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.F6))
        {
            AD.OpenVideo(ADData.shop_mfzs, static () => DesktopToasts.Show("奖励已发放"), static () => DesktopToasts.Show("广告未看完，没有奖励"), static () => DesktopToasts.Show("暂无可播放的广告"));
        }
        else if (Keyboard.WasPressed(Key.F7))
        {
            AD.OpenPlaque(ADData.pause, static () => DesktopToasts.Show("广告已结束"), static () => DesktopToasts.Show("广告已关闭"), static () => DesktopToasts.Show("暂无可播放的广告"));
        }
        else if (Keyboard.WasPressed(Key.F3))
        {
            if (RecentEventsOverlay.IsShown)
            {
                RecentEventsOverlay.Hide();
            }
            else
            {
                Sdks.Publisher?.ShowDebugger(false);
            }
        }
    }
}
