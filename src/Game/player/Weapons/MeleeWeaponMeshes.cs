using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>Primitive-built models of the thrown and swung weapons, held along +Z with the grip at the origin.</summary>
internal static class MeleeWeaponMeshes
{
    private static readonly Color Bone = Color.Hex("#e9dfc4");
    private static readonly Color BoneShade = Color.Hex("#b9a982");
    private static readonly Color Steel = Color.Hex("#b7bec8");
    private static readonly Color Edge = Color.Hex("#eef3f8");
    private static readonly Color Leather = Color.Hex("#5e3b1f");
    private static readonly Color Wood = Color.Hex("#7a4a22");
    private static readonly Color Rust = Color.Hex("#8e3b24");

    private const float AxeBulk = 1.7f;

    /// <summary>
    /// A bent bone boomerang lying flat, two arms meeting at an elbow, under a node that spins in
    /// flight; a tip carries a pale trail so the spin draws a swirl. Returns the spinning node.
    /// </summary>
    public static Transform Boomerang(GameObject root, Color trail)
    {
        var graphic = WeaponMeshes.Node(root, "Graphic", Vector3.Zero);
        var arms = WeaponMeshes.Node(graphic, "Arms", Vector3.Zero);
        Part(arms, "Arm L", PrimitiveShape.Box, new Vector3(-0.14f, 0f, 0.06f), new Vector3(0.34f, 0.035f, 0.09f), Bone, new Vector3(0f, 35f, 0f));
        Part(arms, "Arm R", PrimitiveShape.Box, new Vector3(0.14f, 0f, 0.06f), new Vector3(0.34f, 0.035f, 0.09f), Bone, new Vector3(0f, -35f, 0f));
        Part(arms, "Elbow", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.15f), new Vector3(0.11f, 0.02f, 0.11f), BoneShade);
        Part(arms, "Tip L", PrimitiveShape.Sphere, new Vector3(-0.28f, 0f, -0.04f), new Vector3(0.08f, 0.035f, 0.08f), BoneShade);
        Part(arms, "Tip R", PrimitiveShape.Sphere, new Vector3(0.28f, 0f, -0.04f), new Vector3(0.08f, 0.035f, 0.08f), BoneShade);
        Part(arms, "Wrap", PrimitiveShape.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.045f, 0.06f), Rust);

        var tip = WeaponMeshes.Node(graphic, "Trail", new Vector3(0.28f, 0f, -0.04f));
        var ribbon = tip.AddComponent<TrailRenderer>();
        ribbon.time = 0.22f;
        ribbon.startWidth = 0.12f;
        ribbon.endWidth = 0f;
        ribbon.startColor = trail;
        ribbon.endColor = trail.WithAlpha(0f);
        ribbon.minVertexDistance = 0.08f;
        return graphic.Transform;
    }

    /// <summary>A short throwing knife: steel blade along +Z, leather-wrapped grip.</summary>
    public static GameObject Knife(GameObject parent, string name, Vector3 position, float scale = 1f)
    {
        var knife = WeaponMeshes.Node(parent, name, position);
        knife.Transform.LocalScale = new Vector3(scale, scale, scale);
        Part(knife, "Grip", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -0.02f), new Vector3(0.035f, 0.05f, 0.035f), Leather, new Vector3(90f, 0f, 0f));
        Part(knife, "Guard", PrimitiveShape.Box, new Vector3(0f, 0f, 0.04f), new Vector3(0.09f, 0.02f, 0.02f), Rust);
        Part(knife, "Blade", PrimitiveShape.Box, new Vector3(0f, 0f, 0.13f), new Vector3(0.045f, 0.012f, 0.16f), Steel);
        Part(knife, "Point", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.235f), new Vector3(0.045f, 0.05f, 0.012f), Edge, new Vector3(90f, 0f, 0f));
        return knife;
    }

    /// <summary>
    /// A heavy bone-handled cleaver axe: a long haft with a broad steel head near its end and a
    /// trail along the bit (switched off until a swing). Returns the trail's object.
    /// </summary>
    public static GameObject Axe(GameObject root, Color trail)
    {
        // Broad and thick for a silhouette that reads from the camera; no longer, or it would drag on the ground.
        var model = WeaponMeshes.Node(root, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(AxeBulk, AxeBulk, 1f);
        Part(model, "Haft", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0.06f, 0.42f, 0.06f), Wood, new Vector3(90f, 0f, 0f));
        Part(model, "Grip", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.02f), new Vector3(0.07f, 0.1f, 0.07f), Leather, new Vector3(90f, 0f, 0f));
        Part(model, "Pommel", PrimitiveShape.Sphere, new Vector3(0f, 0f, -0.1f), new Vector3(0.1f, 0.1f, 0.1f), Bone);
        Part(model, "Head", PrimitiveShape.Box, new Vector3(0f, 0.14f, 0.66f), new Vector3(0.05f, 0.3f, 0.26f), Steel);
        Part(model, "Bit", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0.66f), new Vector3(0.035f, 0.06f, 0.34f), Edge);
        Part(model, "Spike", PrimitiveShape.Cone, new Vector3(0f, -0.07f, 0.66f), new Vector3(0.08f, 0.14f, 0.08f), Bone, new Vector3(180f, 0f, 0f));
        Part(model, "Binding", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.56f), new Vector3(0.075f, 0.04f, 0.075f), Rust, new Vector3(90f, 0f, 0f));

        var trailNode = WeaponMeshes.Node(root, "Swing Trail", new Vector3(0f, 0.3f * AxeBulk, 0.66f));
        var ribbon = trailNode.AddComponent<TrailRenderer>();
        ribbon.time = 0.28f;
        ribbon.startWidth = 0.34f;
        ribbon.endWidth = 0.02f;
        ribbon.startColor = trail;
        ribbon.endColor = trail.WithAlpha(0f);
        ribbon.minVertexDistance = 0.05f;
        trailNode.SetActive(false);
        return trailNode;
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        var go = WeaponMeshes.Node(parent, name, position);
        go.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            go.Transform.LocalRotation = QuaternionUtil.Euler(e);
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return go;
    }
}
