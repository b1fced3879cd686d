namespace Engine.Rendering;

/// <summary>A soft round shadow on the ground under the object.</summary>
public sealed class BlobShadow : Component
{
    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private float opacityValue = 0.45f;

    [SerializeField]
    private float groundHeightValue;

#pragma warning disable IDE1006 // Named like every component's settings; properties so the render system's copy follows.

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            PushSettings();
        }
    }

    public float opacity
    {
        get => opacityValue;
        set
        {
            opacityValue = value;
            PushSettings();
        }
    }

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight
    {
        get => groundHeightValue;
        set
        {
            groundHeightValue = value;
            PushSettings();
        }
    }

#pragma warning restore IDE1006

    /// <summary>Hands the settings to the render system's copy, when it holds one.</summary>
    private void PushSettings()
    {
        if (Listed is { } list)
        {
            ref var data = ref list.DataAt(Slot);
            data.Radius = radiusValue;
            data.Opacity = opacityValue;
            data.GroundHeight = groundHeightValue;
        }
    }

    internal int Slot { get; set; } = -1;

    /// <summary>The render system's list this shadow is in, which keeps a copy of its settings.</summary>
    internal PackedList<BlobShadow, Settings>? Listed { get; set; }

    /// <summary>The group above this shadow found when it was enabled, whose look at the view may stand for the shadow's.</summary>
    internal CullGroup? Group { get; set; }

    internal Settings Current => new() { Radius = radiusValue, Opacity = opacityValue, GroundHeight = groundHeightValue, GroupNote = Group?.NoteId ?? -1 };

    protected override void OnEnable()
    {
        Group = GetComponentInParent<CullGroup>();
        EngineRuntime.Current.Rendering.AddShadow(this);
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current.Rendering.RemoveShadow(this);
        Group = null;
    }

    internal struct Settings
    {
        public float Radius;
        public float Opacity;
        public float GroundHeight;

        /// <summary>The render system's notes on <see cref="Group"/>, or -1.</summary>
        public int GroupNote;

        /// <summary>Whether the transform writes its version into the render system's array for shadows.</summary>
        public bool Watched;

        /// <summary>Whether <see cref="Kind"/> and <see cref="Offset"/> hold for <see cref="SeenVersion"/>.</summary>
        public bool Known;

        /// <summary>
        /// Where the shadow lies from its group's object: on a child of it (1) or further down (2).
        /// A shadow on the object itself is told by its transform alone and never learns this.
        /// </summary>
        public byte Kind;

        /// <summary>The transform's version when <see cref="Kind"/> and <see cref="Offset"/> were learned.</summary>
        public int SeenVersion;

        /// <summary>The length of the local position, for a shadow on a child of the group's object.</summary>
        public float Offset;
    }
}
