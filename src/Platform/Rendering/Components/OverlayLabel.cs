using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A line of text drawn over the 3D view, placed in the 1080 x 1920 reference space and
/// scaled to the window. The full UI toolkit builds on the same drawing commands.
/// </summary>
public sealed class OverlayLabel : Component
{
    public string text = "";
    /// <summary>Anchor point in reference pixels (origin top-left).</summary>
    public Vector2 position = new(540f, 200f);
    public float fontSize = 64f;
    public Color color = Color.White;
    public bool centered = true;
    public bool shadow = true;

    protected override void OnEnable() => EngineRuntime.Current.Rendering.Labels.Add(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.Labels.Remove(this);
}
