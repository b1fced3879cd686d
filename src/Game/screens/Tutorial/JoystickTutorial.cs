using Engine;
using Engine.Input;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>Shows the joystick hint until the player first puts a finger (or the mouse button) down.</summary>
public sealed class JoystickTutorial : Component
{
    public Engine.UI.UIView? joystickUIEG;

    public event Action? OnShow;

    public event Action? OnHide;

    protected override void Start() => joystickUIEG?.Show();

    protected override void Update()
    {
        if (Pointer.IsDown() || Pointer.TouchCount > 0)
        {
            Hide();
        }
    }

    public void Show()
    {
        joystickUIEG?.Show();
        OnShow?.Invoke();
    }

    public void Hide()
    {
        if (joystickUIEG is not null && (joystickUIEG.IsVisible || joystickUIEG.IsAnimating))
        {
            joystickUIEG.Hide(instant: true);
        }

        OnHide?.Invoke();
    }
}
