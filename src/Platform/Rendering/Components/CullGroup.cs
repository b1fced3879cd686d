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
    /// <summary>Radius of the sphere round everything beneath, in world units.</summary>
    public float radius = 1.5f;

    /// <summary>Centre of the sphere from the object's position, along the world axes.</summary>
    public Vector3 center;

    private int checkedFrame = -1;
    private bool visible = true;

    /// <summary>The renderers enabled beneath, each knowing its place here by its slot.</summary>
    internal List<MeshRenderer> Members { get; } = [];

    /// <summary>Place in the render system's list of groups, which holds groups with members.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>
    /// Whether the last frame drawn could see the sphere (true until one has looked, and while
    /// the group is disabled: then its renderers are always drawn).
    /// </summary>
    public bool IsVisible => visible || !Enabled;

    /// <summary>Tests the sphere once a frame; later renderers of the same frame reuse the answer.</summary>
    internal bool SeenBy(in ViewCuller culler, int frame)
    {
        if (checkedFrame != frame)
        {
            checkedFrame = frame;
            visible = culler.Sees(Transform.Position + center, radius);
        }

        return visible;
    }

    protected override void OnDisable()
    {
        visible = true;
        checkedFrame = -1;
    }
}
