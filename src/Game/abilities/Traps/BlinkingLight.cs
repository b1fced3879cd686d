using Engine;
using Engine.Rendering;

/// <summary>A mine's warning light: blinks slowly while armed, fast once its fuse is lit.</summary>
public sealed class BlinkingLight : Component
{
    public MeshRenderer? lamp;
    public Trap? trap;
    public Color onColor = Color.Hex("#ff3b2f");
    public Color offColor = Color.Hex("#4a1512");
    public float armedPeriod = 0.8f;
    public float fusePeriod = 0.12f;

    protected override void Update()
    {
        if (lamp is null)
        {
            return;
        }

        var period = trap is not null && trap.IsExploding ? fusePeriod : armedPeriod;
        var on = period <= 0f || (Time.GameTime % period) < period * 0.5f;
        lamp.color = on ? onColor : offColor;
    }
}
