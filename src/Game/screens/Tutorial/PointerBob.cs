using System.Numerics;
using Engine;
using Engine.UI;

namespace VUvedarUvorAdi;

/// <summary>
/// The pointing hand's motion, on real time so a paused game still shows it: a tap towards the
/// target, or a slide from side to side for a drag.
/// </summary>
public sealed class PointerBob : Component
{
    public Vector2 travel = new(0f, -26f);
    public float period = 0.9f;
    public bool slide;
    public RectTransform? pulse;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || period <= 0f)
        {
            return;
        }

        var t = Time.UnscaledTime / period % 1f;
        float k;
        if (slide)
        {
            k = MathF.Sin(t * MathF.Tau);
        }
        else
        {
            // Quick press, slow release: reads as a tap rather than a float.
            k = t < 0.3f ? t / 0.3f : 1f - ((t - 0.3f) / 0.7f);
            k = k * k * (3f - 2f * k);
        }

        rt.AnchoredPosition = travel * k;
        if (pulse is not null)
        {
            var s = slide ? 1f : 0.6f + (t * 0.8f);
            pulse.Transform.LocalScale = new Vector3(s, s, 1f);
            if (pulse.GetComponent<Image>() is { } ring)
            {
                ring.color = ring.color with { A = slide ? 0f : MathF.Max(0f, 0.8f - t) };
            }
        }
    }
}
