namespace Engine.Rendering;

/// <summary>The sun: lights the scene along its transform's forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    protected override void OnEnable() => EngineRuntime.Current.Rendering.Lights.Add(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.Lights.Remove(this);
}
