using System.Numerics;
using Engine;

/// <summary>A slow breathing scale that draws the eye to the main button of a screen.</summary>
public sealed class ButtonPulse : Component
{
    public float amplitude = 0.04f;
    public float speed = 3.2f;

    protected override void Update()
    {
        var s = 1f + (amplitude * MathF.Sin(Time.UnscaledTime * speed));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
