namespace Engine.Rendering;

/// <summary>Draws a primitive shape or a run-time mesh with the object's transform and a colour.</summary>
public sealed class MeshRenderer : Component
{
    public const string ColorProperty = "_Color";
    public const string OverlayProperty = "_OverlayColor";
    public const string Overlay2Property = "_OverlayColor2";

    public PrimitiveShape shape = PrimitiveShape.Box;
    public Mesh? mesh;
    public Color color = Color.White;
    public bool unlit;

    private Color overlay = Color.Clear;
    private Color overlay2 = Color.Clear;

    internal int Slot { get; set; } = -1;

    /// <summary>The group whose sphere stands for this renderer's, found when it is enabled.</summary>
    internal CullGroup? Group { get; private set; }

    /// <summary>The colour mixed over the surface, from both overlay properties (the second on top).</summary>
    public Color EffectiveOverlay
    {
        get
        {
            if (overlay2.A <= 0f)
            {
                return overlay;
            }

            if (overlay.A <= 0f)
            {
                return overlay2;
            }

            var mixed = Color.Lerp(overlay, overlay2, overlay2.A);
            return mixed.WithAlpha(MathF.Max(overlay.A, overlay2.A));
        }
    }

    /// <summary>Sets a colour property by name: "_Color", "_OverlayColor" or "_OverlayColor2".</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty:
                color = value;
                break;
            case OverlayProperty:
                overlay = value;
                break;
            case Overlay2Property:
                overlay2 = value;
                break;
            default:
                Log.Warning($"MeshRenderer on '{Name}' has no colour property '{property}'.");
                break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => color,
        OverlayProperty => overlay,
        Overlay2Property => overlay2,
        _ => Color.Clear,
    };

    protected override void OnEnable()
    {
        Group = GetComponentInParent<CullGroup>();
        EngineRuntime.Current.Rendering.AddRenderer(this);
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current.Rendering.RemoveRenderer(this);
        Group = null;
    }
}
