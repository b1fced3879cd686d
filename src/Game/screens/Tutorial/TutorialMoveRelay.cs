using System.Numerics;
using Engine;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>
/// Raises <see cref="OnMoved"/> when the joystick first moves the player, whether by the mouse,
/// the keys or a gamepad, so a tutorial step can wait for the first real move.
/// </summary>
public sealed class TutorialMoveRelay : Component
{
    public Joystick? joystick;
    public JoystickTutorial? joystickTutorial;
    public float threshold = 0.2f;

    private Action<Vector3>? handler;

    public event Action? OnMoved;

    protected override void OnEnable()
    {
        if (joystick is not null)
        {
            joystick.OnValueChange += handler ??= OnJoystick;
        }
    }

    protected override void OnDisable()
    {
        if (joystick is not null && handler is not null)
        {
            joystick.OnValueChange -= handler;
        }
    }

    private void OnJoystick(Vector3 value)
    {
        if (value.LengthSquared() < threshold * threshold)
        {
            return;
        }

        joystickTutorial?.Hide();
        OnMoved?.Invoke();
    }
}
