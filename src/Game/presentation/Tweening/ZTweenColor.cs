/*
 * Interpolates an RGBA colour between two ends. Construct stores the ends and, through Prepare,
 * clears the four common events without starting the run; each Scrub then replaces CurColor.
 */
using Engine;

namespace VelkinKit.ZTweeners;

/// <summary>Tweens a colour channel by channel (not clamped, so overshooting easings overshoot).</summary>
[Serializable]
public sealed class ZTweenColor : ZValueTween<ZTweenColor>
{
    public Color startColor;
    public Color targetColor;

    public Color CurColor { get; private set; }

    public ZTweenColor Construct(Color start, Color target, float seconds, Component? host)
    {
        startColor = start;
        targetColor = target;
        Prepare(seconds, host);
        return this;
    }

    public override void Scrub(float t)
    {
        // R from 0.2 to 0.8 gives 0.5 at t = 0.5 and 0.86 at t = 1.1.
        CurColor = new Color(
            startColor.R + (targetColor.R - startColor.R) * t,
            startColor.G + (targetColor.G - startColor.G) * t,
            startColor.B + (targetColor.B - startColor.B) * t,
            startColor.A + (targetColor.A - startColor.A) * t);
    }
}
