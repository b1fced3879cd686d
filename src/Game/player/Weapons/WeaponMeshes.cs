/*
 * Assembles the weapon models out of coloured primitive shapes under a root object that the caller
 * supplies. Each weapon builder hangs its visible shapes on a "Model" node and puts the points
 * that gameplay needs, such as the muzzle, on separate nodes directly under the root, then returns
 * those. Node makes and parents an empty object, and Part builds on it by adding scale, rotation
 * and a renderer. Nothing but the colours is shared between calls.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>Primitive-built models of the main weapons, held along +Z with the grip at the origin.</summary>
internal static class WeaponMeshes
{
    /// <summary>
    /// These colours are shared: a new Wood or Brass shows on all four weapons, Metal on all but
    /// the staff, and Steel on the two guns.
    /// </summary>
    private static readonly Color Metal = Color.Hex("#3a3d44");
    private static readonly Color Steel = Color.Hex("#8c929c");
    private static readonly Color Wood = Color.Hex("#7a4a22");
    private static readonly Color Brass = Color.Hex("#c9a23f");

    /// <summary>A long-barrelled revolver. Returns the muzzle point.</summary>
    public static GameObject Revolver(GameObject root)
    {
        var model = Node(root, "Model", Vector3.Zero);
        Part(model, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.09f, -0.04f), new Vector3(0.07f, 0.17f, 0.09f), Wood, new Vector3(-18f, 0f, 0f));
        Part(model, "Frame", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.05f), new Vector3(0.08f, 0.09f, 0.18f), Metal);
        Part(model, "Drum", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.1f, 0.035f, 0.1f), Steel, new Vector3(90f, 0f, 0f));
        // The 90 degree turn about X lays the cylinder's local Y along Z, so the middle scale
        // value (0.13) sets the barrel's length and the other two its thickness.
        Part(model, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0.26f), new Vector3(0.045f, 0.13f, 0.045f), Metal, new Vector3(90f, 0f, 0f));
        Part(model, "Sight", PrimitiveShape.Box, new Vector3(0f, 0.085f, 0.36f), new Vector3(0.015f, 0.025f, 0.03f), Brass);
        // At the barrel's height and beyond the sight (z 0.4 against 0.36), so shots and flash
        // start in front of the model. Move it along when the barrel's length changes.
        return Node(root, "Muzzle", new Vector3(0f, 0.05f, 0.4f));
    }

    /// <summary>A stubby twin-barrelled scattergun. Returns the muzzle point.</summary>
    public static GameObject TwinBarrel(GameObject root)
    {
        var model = Node(root, "Model", Vector3.Zero);
        Part(model, "Stock", PrimitiveShape.Box, new Vector3(0f, -0.05f, -0.12f), new Vector3(0.08f, 0.12f, 0.22f), Wood, new Vector3(12f, 0f, 0f));
        Part(model, "Body", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.11f, 0.09f, 0.2f), Metal);
        Part(model, "Barrel L", PrimitiveShape.Cylinder, new Vector3(-0.03f, 0.05f, 0.3f), new Vector3(0.05f, 0.16f, 0.05f), Steel, new Vector3(90f, 0f, 0f));
        Part(model, "Barrel R", PrimitiveShape.Cylinder, new Vector3(0.03f, 0.05f, 0.3f), new Vector3(0.05f, 0.16f, 0.05f), Steel, new Vector3(90f, 0f, 0f));
        Part(model, "Band", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0.38f), new Vector3(0.12f, 0.06f, 0.03f), Brass);
        // At x 0, midway between the barrels at -0.03 and 0.03, so one point serves both.
        return Node(root, "Muzzle", new Vector3(0f, 0.05f, 0.47f));
    }

    /// <summary>A crossbow with its limbs across the front. Returns the bolt's resting point and the string's node.</summary>
    public static (GameObject Muzzle, GameObject StringNode) Crossbow(GameObject root)
    {
        var model = Node(root, "Model", Vector3.Zero);
        Part(model, "Stock", PrimitiveShape.Box, new Vector3(0f, 0f, 0.08f), new Vector3(0.07f, 0.07f, 0.5f), Wood);
        Part(model, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.08f, -0.02f), new Vector3(0.06f, 0.14f, 0.07f), Wood, new Vector3(-15f, 0f, 0f));
        // The limbs mirror each other: both the x position and the turn about Y change sign, so
        // adjust them as a pair.
        Part(model, "Limb L", PrimitiveShape.Box, new Vector3(-0.16f, 0.02f, 0.3f), new Vector3(0.32f, 0.03f, 0.04f), Metal, new Vector3(0f, -20f, 0f));
        Part(model, "Limb R", PrimitiveShape.Box, new Vector3(0.16f, 0.02f, 0.3f), new Vector3(0.32f, 0.03f, 0.04f), Metal, new Vector3(0f, 20f, 0f));
        Part(model, "Nock", PrimitiveShape.Box, new Vector3(0f, 0.045f, 0.33f), new Vector3(0.05f, 0.02f, 0.05f), Brass);

        // The string lies across the limb tips; its local +Y points back toward the shooter.
        var stringNode = Node(root, "String", new Vector3(0f, 0.02f, 0.25f));
        stringNode.Transform.LocalRotation = QuaternionUtil.Euler(-90f, 0f, 0f);
        return (Node(root, "Muzzle", new Vector3(0f, 0.05f, 0.22f)), stringNode);
    }

    /// <summary>A tall staff crowned with a glowing orb. Returns the orb (the muzzle).</summary>
    public static GameObject Staff(GameObject root, Color glow)
    {
        var model = Node(root, "Model", Vector3.Zero);
        Part(model, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0.05f), new Vector3(0.05f, 0.65f, 0.05f), Wood);
        Part(model, "Crown", PrimitiveShape.Cone, new Vector3(0f, 0.92f, 0.05f), new Vector3(0.16f, 0.12f, 0.16f), Brass, new Vector3(180f, 0f, 0f));
        var orb = Part(model, "Orb", PrimitiveShape.Sphere, new Vector3(0f, 1.02f, 0.05f), new Vector3(0.14f, 0.14f, 0.14f), glow);
        // Unlit, so the orb keeps its full colour whatever the scene's lighting. Part adds a
        // MeshRenderer to each object it makes, so the lookup finds one.
        orb.GetComponent<MeshRenderer>()!.unlit = true;
        // Same centre as the orb but wider (0.26 against 0.14) and at 0.3 alpha, so the orb shows
        // through it.
        var halo = Part(model, "Orb Halo", PrimitiveShape.Sphere, new Vector3(0f, 1.02f, 0.05f), new Vector3(0.26f, 0.26f, 0.26f), glow.WithAlpha(0.3f));
        halo.GetComponent<MeshRenderer>()!.unlit = true;
        // A node of its own rather than the orb object: level with the orb and 0.12 - 0.05 = 0.07
        // in front of its centre.
        return Node(root, "Muzzle", new Vector3(0f, 1.02f, 0.12f));
    }

    /// <summary>
    /// The position is read in the parent's space; with worldPositionStays false the parent's own
    /// placement is not compensated for.
    /// </summary>
    public static GameObject Node(GameObject parent, string name, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        var go = Node(parent, name, position);
        go.Transform.LocalScale = scale;
        // Without an angle the object keeps the rotation it was created with.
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
