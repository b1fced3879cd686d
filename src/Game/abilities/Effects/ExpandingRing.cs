using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A flat ring that sweeps outward and fades each time its object is switched on, then switches
/// the object off again (the shock wave, a jetpack landing, a freezing blast).
/// </summary>
public sealed class ExpandingRing : Component
{
    public MeshRenderer? ring;
    public float duration = 0.45f;
    public float startScale = 0.15f;
    public Color color = new(1f, 1f, 1f, 0.8f);

    /// <summary>How long the object stays on after the ring has faded (its particles finish).</summary>
    public float linger = 0.6f;

    private float startTime;

    protected override void OnEnable()
    {
        startTime = Time.GameTime;
        Apply(0f);
    }

    protected override void Update()
    {
        var elapsed = Time.GameTime - startTime;
        if (elapsed >= duration + linger)
        {
            GameObject.SetActive(false);
            return;
        }

        Apply(MathUtil.Clamp01(elapsed / duration));
    }

    private void Apply(float t)
    {
        if (ring is null)
        {
            return;
        }

        var eased = 1f - ((1f - t) * (1f - t));
        var s = MathUtil.LerpUnclamped(startScale, 1f, eased);
        ring.Transform.LocalScale = new Vector3(s, 1f, s);
        ring.color = color.WithAlpha(color.A * (1f - t));
        ring.Enabled = t < 1f;
    }
}
