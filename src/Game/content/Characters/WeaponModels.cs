using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// Hand-held weapons built in the holding point's space: +Z along the barrel (or bolt, or staff
/// head), +Y up from the grip. Each returns its muzzle, a node whose +Z points the way shots leave.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Steel = Color.Hex("#2d3037");
    private static readonly Color SteelLight = Color.Hex("#666b75");
    private static readonly Color Wood = Color.Hex("#7a4423");
    private static readonly Color Brass = Color.Hex("#d9a441");

    /// <summary>The gunslinger's six-shooter.</summary>
    public static Transform Revolver(Transform holdingPoint) => Revolver(holdingPoint, new ModelKit());

    /// <summary>Two revolvers side by side: the multi-target gun.</summary>
    public static Transform TwinRevolvers(Transform holdingPoint)
    {
        var k = new ModelKit();
        var left = ModelKit.Node("Left", holdingPoint, new Vector3(-0.09f, 0f, 0f), new Vector3(0f, -6f, 0f));
        var right = ModelKit.Node("Right", holdingPoint, new Vector3(0.09f, 0f, 0f), new Vector3(0f, 6f, 0f));
        Revolver(left, k);
        Revolver(right, k);
        return ModelKit.Node("Muzzle", holdingPoint, new Vector3(0f, 0.06f, 0.36f));
    }

    /// <summary>A stocky crossbow: stock along the aim, a bow across it, a bolt resting on top.</summary>
    public static Transform Crossbow(Transform holdingPoint)
    {
        var k = new ModelKit();
        k.Add(holdingPoint, "Stock", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.07f, 0.07f, 0.5f), Wood);
        k.Add(holdingPoint, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.07f, -0.02f), new Vector3(0.06f, 0.14f, 0.07f), Wood);
        k.Add(holdingPoint, "Bow", PrimitiveShape.Capsule, new Vector3(0f, 0.04f, 0.34f), new Vector3(0.045f, 0.6f, 0.045f), Steel, new Vector3(0f, 0f, 90f));
        k.Add(holdingPoint, "Bolt", PrimitiveShape.Cylinder, new Vector3(0f, 0.07f, 0.2f), new Vector3(0.025f, 0.42f, 0.025f), Brass, new Vector3(90f, 0f, 0f));
        return ModelKit.Node("Muzzle", holdingPoint, new Vector3(0f, 0.07f, 0.42f));
    }

    /// <summary>A gnarled staff with a glowing orb at its head.</summary>
    public static Transform Staff(Transform holdingPoint)
    {
        var k = new ModelKit();
        k.Add(holdingPoint, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.25f), new Vector3(0.05f, 1.1f, 0.05f), Wood, new Vector3(90f, 0f, 0f));
        k.Add(holdingPoint, "Claw", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.8f), new Vector3(0.14f, 0.12f, 0.14f), Steel, new Vector3(90f, 0f, 0f));
        k.Add(holdingPoint, "Orb", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.9f), new Vector3(0.16f, 0.16f, 0.16f), Color.Hex("#6fe3ff"), unlit: true);
        return ModelKit.Node("Muzzle", holdingPoint, new Vector3(0f, 0f, 0.98f));
    }

    internal static Transform Revolver(Transform holdingPoint, ModelKit k)
    {
        k.Add(holdingPoint, "Frame", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.06f, 0.09f, 0.12f), Steel);
        k.Add(holdingPoint, "Drum", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.085f, 0.08f, 0.085f), SteelLight, new Vector3(90f, 0f, 0f));
        k.Add(holdingPoint, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0.2f), new Vector3(0.045f, 0.24f, 0.045f), Steel, new Vector3(90f, 0f, 0f));
        k.Add(holdingPoint, "Sight", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0.3f), new Vector3(0.015f, 0.025f, 0.02f), SteelLight);
        k.Add(holdingPoint, "Grip", PrimitiveShape.Box, new Vector3(0f, -0.06f, -0.02f), new Vector3(0.055f, 0.13f, 0.07f), Wood, new Vector3(-15f, 0f, 0f));
        k.Add(holdingPoint, "Trigger", PrimitiveShape.Box, new Vector3(0f, -0.035f, 0.04f), new Vector3(0.015f, 0.04f, 0.02f), Brass);
        return ModelKit.Node("Muzzle", holdingPoint, new Vector3(0f, 0.05f, 0.33f));
    }
}
