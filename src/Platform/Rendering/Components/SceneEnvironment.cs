/*
 * Publishes its sky, ambient and fog settings by taking the render system's single environment
 * slot when enabled, so the one enabled last holds it.
 */
namespace Engine.Rendering;

/// <summary>A scene's sky, ambient light and fog.</summary>
public sealed class SceneEnvironment : Component
{
    public Color skyColor = Color.Hex("#87a9c9");
    public Color ambientColor = new(0.45f, 0.45f, 0.5f);
    public bool fog;
    public Color fogColor = Color.Hex("#87a9c9");
    public float fogStart = 40f;
    public float fogEnd = 120f;

    protected override void OnEnable() => EngineRuntime.Current.Rendering.Environment = this;

    protected override void OnDisable()
    {
        var rendering = EngineRuntime.Current.Rendering;
        // With A enabled and then B, disabling A must leave B in place, so only the current holder
        // empties the slot.
        if (ReferenceEquals(rendering.Environment, this))
        {
            rendering.Environment = null;
        }
    }
}
