using Engine;
using Engine.UI;

namespace VelkinKit.UI;

/// <summary>
/// An on/off switch whose check mark slides between two places (0 off, 1 on) and which shows an
/// element while on. Wire a button's click to <see cref="Switch"/>.
/// </summary>
public class ToggleWithMotion : Component
{
    public bool prewarm = true;
    public bool defaultValue = true;
    public RectToRect? checkMarkRTR;
    public UIView? onUIE;
    public bool isOn;

    /// <summary>Raised on every <see cref="SetValue"/>, also when the value stays the same.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    public void SetValue(bool on, bool immediate)
    {
        var place = on ? 1 : 0;
        if (checkMarkRTR is not null)
        {
            if (immediate)
            {
                checkMarkRTR.GoToRect(place, 0f);
            }
            else
            {
                checkMarkRTR.GoToRect(place);
            }
        }

        if (onUIE is not null)
        {
            if (on)
            {
                onUIE.Show(immediate);
            }
            else
            {
                onUIE.Hide(immediate);
            }
        }

        isOn = on;
        OnValueChanged.Invoke(on);
    }

    public void Switch() => SetValue(!isOn, false);

    public bool IsOn() => isOn;

    protected override void Start()
    {
        if (prewarm)
        {
            SetValue(defaultValue, true);
        }
    }
}
