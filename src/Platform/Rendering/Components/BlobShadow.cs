namespace Engine.Rendering;

/// <summary>A soft round shadow on the ground under the object.</summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.5f;
    public float opacity = 0.45f;
    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight;

    internal int Slot { get; set; } = -1;

    protected override void OnEnable() => EngineRuntime.Current.Rendering.AddShadow(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.RemoveShadow(this);
}
