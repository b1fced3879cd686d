namespace Engine.Rendering;

/// <summary>Draws a primitive shape or a run-time mesh with the object's transform and a colour.</summary>
public sealed class MeshRenderer : Component
{
    public const string ColorProperty = "_Color";
    public const string OverlayProperty = "_OverlayColor";
    public const string Overlay2Property = "_OverlayColor2";

    [SerializeField]
    private PrimitiveShape shapeValue = PrimitiveShape.Box;

    [SerializeField]
    private Mesh? meshValue;

    [SerializeField]
    private Color colorValue = Color.White;

    [SerializeField]
    private bool unlitValue;

    private Color overlay = Color.Clear;
    private Color overlay2 = Color.Clear;

#pragma warning disable IDE1006 // Named like every component's settings; properties so the render system's copy follows.

    public PrimitiveShape shape
    {
        get => shapeValue;
        set
        {
            shapeValue = value;
            PushLook();
        }
    }

    public Mesh? mesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            PushLook();
        }
    }

    public Color color
    {
        get => colorValue;
        set
        {
            colorValue = value;
            PushLook();
        }
    }

    public bool unlit
    {
        get => unlitValue;
        set
        {
            unlitValue = value;
            PushLook();
        }
    }

#pragma warning restore IDE1006

    internal int Slot { get; set; } = -1;

    /// <summary>The render system's list this renderer is in, which keeps a copy of how it looks.</summary>
    internal PackedList<MeshRenderer, Look>? Listed { get; set; }

    /// <summary>How the renderer looks now, as the render system's copy holds it.</summary>
    internal Look Current => new() { Shape = shapeValue, Mesh = meshValue, Color = colorValue, Overlay = EffectiveOverlay, Unlit = unlitValue };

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
                colorValue = value;
                break;
            case OverlayProperty:
                overlay = value;
                break;
            case Overlay2Property:
                overlay2 = value;
                break;
            default:
                Log.Warning($"MeshRenderer on '{Name}' has no colour property '{property}'.");
                return;
        }

        PushLook();
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => colorValue,
        OverlayProperty => overlay,
        Overlay2Property => overlay2,
        _ => Color.Clear,
    };

    /// <summary>Hands the look to the render system's copy, when it holds one.</summary>
    private void PushLook()
    {
        if (Listed is { } list)
        {
            list.DataAt(Slot) = Current;
        }
    }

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

    /// <summary>What the frame records of a renderer besides its matrix.</summary>
    internal struct Look
    {
        public Mesh? Mesh;
        public Color Color;
        public Color Overlay;
        public PrimitiveShape Shape;
        public bool Unlit;
    }
}
