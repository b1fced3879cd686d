using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One bounding sphere for a whole model: the renderers enabled beneath it are left out of the
/// frame at once when the sphere is out of the main camera's view, without their transforms
/// being worked out, and animators beneath it that cull may skip posing the model. A renderer
/// joins the nearest group above it when it is enabled.
/// </summary>
public sealed class CullGroup : Component
{
    [SerializeField]
    private float radiusValue = 1.5f;

    [SerializeField]
    private Vector3 centerValue;

    private int checkedFrame = -1;
    private bool visible = true;

#pragma warning disable IDE1006 // Named like every component's settings; properties so the render system's copy follows.

    /// <summary>Radius of the sphere round everything beneath, in world units.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            PushSettings();
        }
    }

    /// <summary>Centre of the sphere from the object's position, along the world axes.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            PushSettings();
        }
    }

#pragma warning restore IDE1006

    /// <summary>Hands the sphere to the render system's copy, when it holds one.</summary>
    private void PushSettings()
    {
        if (Listed is { } list)
        {
            ref var data = ref list.DataAt(Slot);
            data.Radius = radiusValue;
            data.Center = centerValue;
        }
    }

    /// <summary>The renderers enabled beneath, each knowing its place here by its slot.</summary>
    internal PackedList<MeshRenderer, MeshRenderer.Look> Members { get; } = new();

    /// <summary>The world matrices of the parts the members lie on, kept by the render system.</summary>
    internal ModelParts Parts { get; } = new();

    /// <summary>Place in the render system's list of groups, which holds groups with members.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The render system's list this group is in, which keeps the sphere and the answer.</summary>
    internal PackedList<CullGroup, Sphere>? Listed { get; private set; }

    /// <summary>
    /// Index of the render system's per-frame notes on this group, kept while renderers or
    /// shadows beneath refer to it (<see cref="Users"/>); -1 while none does.
    /// </summary>
    internal int NoteId { get; set; } = -1;

    internal int Users { get; set; }

    /// <summary>
    /// Whether the last frame drawn could see the sphere (true until one has looked, and while
    /// the group is disabled: then its renderers are always drawn).
    /// </summary>
    public bool IsVisible => (Listed is { } list ? list.DataAt(Slot).Visible : visible) || !Enabled;

    internal Sphere Listing(PackedList<CullGroup, Sphere> list)
    {
        Listed = list;
        return new Sphere { Center = centerValue, Radius = radiusValue, Enabled = Enabled, Visible = visible, CheckedFrame = checkedFrame, NoteId = NoteId };
    }

    internal void Unlisting()
    {
        if (Listed is { } list)
        {
            ref var d = ref list.DataAt(Slot);
            visible = d.Visible;
            checkedFrame = d.CheckedFrame;
        }

        Listed = null;
    }

    protected override void OnEnable()
    {
        if (Listed is { } list)
        {
            list.DataAt(Slot).Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        visible = true;
        checkedFrame = -1;
        if (Listed is { } list)
        {
            ref var d = ref list.DataAt(Slot);
            d.Visible = true;
            d.CheckedFrame = -1;
            d.Enabled = Enabled;
        }
    }

    /// <summary>The group as the frame reads it.</summary>
    internal struct Sphere
    {
        public Vector3 Center;
        public float Radius;
        public bool Enabled;
        public bool Visible;
        public int CheckedFrame;
        public int NoteId;

        /// <summary>
        /// Tests the sphere once a frame; later looks in the same frame reuse the answer.
        /// <paramref name="tested"/> tells whether this look was the test, and then
        /// <paramref name="root"/> holds the object's position.
        /// </summary>
        public bool SeenBy(in ViewCuller culler, int frame, Transform transform, out bool tested, out Vector3 root)
        {
            tested = CheckedFrame != frame;
            root = default;
            if (tested)
            {
                CheckedFrame = frame;
                root = transform.PeekPosition();
                Visible = culler.Sees(root + Center, Radius);
            }

            return Visible;
        }
    }
}
