using Engine;
using Engine.Input;
using Engine.UI;
using VelkinKit;

/// <summary>
/// Opens and closes the character shop over the home screen: the home's own buttons step aside
/// while it is open, the cross-promotion strip closes so it does not cover the cards, and the
/// back key closes it again.
/// </summary>
public sealed class CharacterShopWindow : Component
{
    public UIView? shopUIEG;
    public UIView? mainUIEG;
    public HomeScreen? homeScreen;

    public bool IsOpen => shopUIEG is { IsVisible: true };

    public void Open()
    {
        if (shopUIEG is null || shopUIEG.IsVisible)
        {
            return;
        }

        AD.CloseHutui();
        mainUIEG?.Hide(false);
        shopUIEG.Show(false);
    }

    public void Close()
    {
        if (shopUIEG is null || !shopUIEG.IsVisible)
        {
            return;
        }

        shopUIEG.Hide(false);
        mainUIEG?.Show(false);
        homeScreen?.ShowHuTui();
    }

    protected override void Update()
    {
        if (IsOpen && Keyboard.WasReleased(Key.Escape))
        {
            Close();
        }
    }
}
