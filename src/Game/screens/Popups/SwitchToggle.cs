using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The look of an on/off switch: the knob slides to its side and the track takes the on or off
/// colour, on real time so it moves while the game is paused. It never sets the toggle itself.
/// </summary>
public sealed class SwitchToggle : Component
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Image? icon;
    public Color onColor = Color.Hex("#5cc04a");
    public Color offColor = Color.Hex("#8a7a70");
    /// <summary>Knob's x offset from the centre at either side.</summary>
    public float travel = 50f;
    public float slideSeconds = 0.15f;

    private float position = -1f;

    /// <summary>Puts the knob and colours at the toggle's state at once.</summary>
    public void Snap()
    {
        position = Target();
        Apply();
    }

    protected override void Start() => Snap();

    protected override void Update()
    {
        var target = Target();
        if (position == target)
        {
            return;
        }

        var step = slideSeconds <= 0f ? 2f : 2f * Time.UnscaledDeltaTime / slideSeconds;
        position = position < target ? MathF.Min(target, position + step) : MathF.Max(target, position - step);
        Apply();
    }

    private float Target() => toggle is { IsOn: true } ? 1f : -1f;

    private void Apply()
    {
        var t = (position + 1f) * 0.5f;
        if (knob is not null)
        {
            knob.AnchoredPosition = new Vector2(position * travel, knob.AnchoredPosition.Y);
        }

        if (track is not null)
        {
            track.color = Color.Lerp(offColor, onColor, t);
        }

        if (icon is not null)
        {
            icon.color = new Color(1f, 1f, 1f, 0.55f + 0.45f * t);
        }
    }
}
