using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Colours the wave bar amber while it drains through a start delay, red while it counts kills.</summary>
public sealed class WaveBarTint : Component
{
    public WavesProgressUI? bar;
    public Image? fill;
    public Color delayColor = SkullSiege.Content.HudPalette.FillDelay;
    public Color waveColor = SkullSiege.Content.HudPalette.Fill;

    public void Bind(WavesProgressUI progress, Image image)
    {
        bar = progress;
        fill = image;
    }

    protected override void LateUpdate()
    {
        if (bar is not null && fill is not null)
        {
            fill.color = bar.IsCountingDown ? delayColor : waveColor;
        }
    }
}
