using Engine;
using Engine.Input;
using Engine.UI;
using VelkinKit;

/// <summary>The home screen's shop window: it closes the cross-promotion strip while open and hides on the back key.</summary>
public sealed class Shop : Component
{
    public UIView? shopUIEG;
    public ScrollRect? scroll;

    protected override void OnEnable()
    {
        if (scroll is not null)
        {
            scroll.VerticalNormalizedPosition = 1f;
        }

        AD.CloseHutui();
    }

    protected override void OnDisable()
    {
        var home = FindObjectOfType<HomeScreen>();
        if (home is null)
        {
            VelkinDebugger.Log(nameof(Shop), SettingsPopup.HomeScreenMissing, LogType.Error);
            return;
        }

        home.ShowHuTui();
    }

    protected override void Update()
    {
        if (shopUIEG is { IsVisible: true } && Keyboard.WasReleased(Key.Escape))
        {
            shopUIEG.Hide(false);
        }
    }
}
