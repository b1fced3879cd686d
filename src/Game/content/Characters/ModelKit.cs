using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// Puts a character or a prop together from primitives. Sizes are given in metres as the shape
/// should measure (a capsule 0.3 wide and 0.8 tall is asked for as (0.3, 0.8, 0.3)), so builders
/// never have to remember that capsules and cylinders are two units tall. Every renderer made is
/// collected, so a hit flash can tint the whole model.
/// </summary>
internal sealed class ModelKit
{
    public List<MeshRenderer> Renderers { get; } = [];

    /// <summary>An empty node: a rig joint or a holder of details.</summary>
    public static Transform Node(string name, Transform? parent, Vector3 localPosition, Vector3? euler = null)
    {
        var go = new GameObject(name);
        var t = go.Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
        }

        t.LocalPosition = localPosition;
        if (euler is { } e)
        {
            t.LocalRotation = QuaternionUtil.Euler(e);
        }

        return t;
    }

    /// <summary>The scale that makes a unit primitive measure <paramref name="size"/>.</summary>
    public static Vector3 ScaleFor(PrimitiveShape shape, Vector3 size) => shape switch
    {
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone => new Vector3(size.X, size.Y * 0.5f, size.Z),
        PrimitiveShape.Plane => new Vector3(size.X, 1f, size.Z),
        _ => size,
    };

    /// <summary>A lit primitive under <paramref name="parent"/> (which must not be scaled).</summary>
    public MeshRenderer Add(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color, Vector3? euler = null, bool unlit = false)
    {
        var t = Node(name, parent, localPosition, euler);
        t.LocalScale = ScaleFor(shape, size);
        var r = t.GameObject.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        Renderers.Add(r);
        return r;
    }

    /// <summary>A limb segment hanging from its joint: a capsule whose top sits at the joint.</summary>
    public MeshRenderer Limb(Transform joint, string name, float width, float length, Color color, Vector3? offset = null)
    {
        var o = offset ?? Vector3.Zero;
        return Add(joint, name, PrimitiveShape.Capsule, o + new Vector3(0f, -length * 0.5f, 0f), new Vector3(width, length, width), color);
    }

    /// <summary>A pair of glowing eyes on the front of a head.</summary>
    public void Eyes(Transform head, float spacing, float height, float forward, float size, Color color)
    {
        Add(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-spacing * 0.5f, height, forward), new Vector3(size, size, size * 0.6f), color, unlit: true);
        Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(spacing * 0.5f, height, forward), new Vector3(size, size, size * 0.6f), color, unlit: true);
    }

    public MeshRenderer[] ToArray() => [.. Renderers];
}
