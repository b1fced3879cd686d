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
internal sealed class ModelKit : PartKit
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

    protected override void Place(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color, Vector3? euler, bool unlit) =>
        Add(parent, name, shape, localPosition, size, color, euler, unlit);

    public override MeshRenderer[] ToArray() => [.. Renderers];
}
