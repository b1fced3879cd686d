using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The weapon a character model carries as part of itself (the home screen's and the previews'
/// gunslinger), built in the holding point's space: +Z along the barrel, +Y up from the grip. It
/// returns its muzzle, a node whose +Z points the way shots leave.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Steel = Color.Hex("#2d3037");
    private static readonly Color SteelLight = Color.Hex("#666b75");
    private static readonly Color Wood = Color.Hex("#7a4423");
    private static readonly Color Brass = Color.Hex("#d9a441");

    /// <summary>The gunslinger's six-shooter, built into his model's kit (the held weapons of play are templates of their own).</summary>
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
