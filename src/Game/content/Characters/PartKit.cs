using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// What a model builder puts a body together with: primitives placed under nodes, limbs, eyes,
/// and at the end the renderers made, which a hit flash tints.
/// </summary>
internal abstract class PartKit
{
    /// <summary>A limb segment hanging from its joint: a capsule whose top sits at the joint.</summary>
    public void Limb(Transform joint, string name, float width, float length, Color color, Vector3? offset = null)
    {
        var o = offset ?? Vector3.Zero;
        Place(joint, name, PrimitiveShape.Capsule, o + new Vector3(0f, -length * 0.5f, 0f), new Vector3(width, length, width), color, null, false);
    }

    /// <summary>A pair of glowing eyes on the front of a head.</summary>
    public void Eyes(Transform head, float spacing, float height, float forward, float size, Color color)
    {
        Place(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-spacing * 0.5f, height, forward), new Vector3(size, size, size * 0.6f), color, null, true);
        Place(head, "EyeR", PrimitiveShape.Sphere, new Vector3(spacing * 0.5f, height, forward), new Vector3(size, size, size * 0.6f), color, null, true);
    }

    /// <summary>The renderers that draw the model.</summary>
    public abstract MeshRenderer[] ToArray();

    /// <summary>
    /// A primitive under <paramref name="parent"/> (which must not be scaled), sized in metres as
    /// the shape should measure (see <see cref="ModelKit.ScaleFor"/>).
    /// </summary>
    protected abstract void Place(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color, Vector3? euler, bool unlit);
}
