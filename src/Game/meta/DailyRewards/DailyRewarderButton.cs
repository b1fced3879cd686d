using Engine;
using Engine.UI;

/// <summary>The home screen's daily-rewards button: hands its parts to the rewarder and opens the panel.</summary>
public sealed class DailyRewarderButton : Component
{
    public Image? btnImage;
    public TextLabel? timerTxt;
    public DailyRewarder? dailyRewarder;

    protected override void Awake()
    {
        dailyRewarder ??= DailyRewarder.Instance;
        dailyRewarder?.AttachButton(btnImage, timerTxt);
    }

    public void OpenDailyRewardsScreen() => dailyRewarder?.ShowPanel();
}
