/*
 * Assembles the barbarian from tinted primitives hung on joint nodes, then turns the result into a
 * playable character. Build makes the nodes for legs, body, head and arms directly under one model
 * node, with offsets inside a joint measured from that joint, so moving a joint carries its parts
 * along. The arms must come before the weapon, because the axe's node is parented to the right
 * one. ModelAssembly.Finish receives the filled kit, the weapon's holding point and the shared
 * controller of BarbarianController. BarbarianAnimatorDriver on the root then feeds the "Speed"
 * that controller's idle and walk transitions test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The bone-axe barbarian: broad and bare-chested under a wolf pelt, a horned skull helm, a
/// braided red beard, a leather kilt with a bone-studded belt, fur-wrapped boots. Built facing +Z
/// on its root, 1.9 m tall. The weapon hangs from the right fist and swings with the arm; both
/// fists carry the hand sockets a knife thrower takes his knives from.
/// </summary>
public static class BarbarianModel
{
    /// <summary>
    /// Build writes these two tags onto the hand sockets, so any lookup by tag has to use the same
    /// strings.
    /// </summary>
    public const string RightHandSocketTag = "RightHandSocket";
    public const string LeftHandSocketTag = "LeftHandSocket";

    public static CharacterModel Build(GameObject? root = null)
    {
        var go = ModelAssembly.RootOrNew(root, "Barbarian");
        var model = ModelAssembly.ModelNode(go);
        // One kit takes the parts of every joint and goes to Finish at the end, so new parts
        // belong before that call.
        var k = new ModelKit();
        var skin = Color.Hex("#c98b63");
        var skinShade = Color.Hex("#a86e4b");
        var fur = Color.Hex("#6b5a48");
        var furLight = Color.Hex("#9a8670");
        var leather = Color.Hex("#6a3f22");
        var leatherDark = Color.Hex("#43281a");
        var bone = Color.Hex("#e6dcc0");
        var beard = Color.Hex("#b5512a");
        var paint = Color.Hex("#2f5d9e");

        // The sign mirrors a limb: -1 is the left side, +1 the right, multiplied into the x
        // offset.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.13f * side, 0.86f, 0f));
            k.Limb(leg, "Thigh", 0.2f, 0.8f, skinShade);
            // The hip sits at 0.86 and the boot's centre 0.79 below it, at 0.07; half its 0.15
            // height brings the sole to about ground level.
            k.Add(leg, "Boot", PrimitiveShape.Box, new Vector3(0f, -0.79f, 0.05f), new Vector3(0.21f, 0.15f, 0.31f), leatherDark);
            k.Add(leg, "FurWrap", PrimitiveShape.Cylinder, new Vector3(0f, -0.6f, 0f), new Vector3(0.25f, 0.3f, 0.25f), furLight);
            k.Add(leg, "Strap", PrimitiveShape.Cylinder, new Vector3(0f, -0.52f, 0f), new Vector3(0.26f, 0.04f, 0.26f), leather);
        }

        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.86f, 0f));
        k.Add(body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.34f, 0f), new Vector3(0.54f, 0.72f, 0.34f), skin);
        k.Add(body, "Chest", PrimitiveShape.Sphere, new Vector3(0f, 0.48f, 0.06f), new Vector3(0.5f, 0.3f, 0.3f), skin);
        k.Add(body, "WarPaint", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0.2f), new Vector3(0.3f, 0.04f, 0.03f), paint, new Vector3(0f, 0f, 18f));
        k.Add(body, "Kilt", PrimitiveShape.Cone, new Vector3(0f, -0.06f, 0f), new Vector3(0.6f, 0.36f, 0.44f), leather, new Vector3(180f, 0f, 0f));
        k.Add(body, "Belt", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.56f, 0.08f, 0.38f), leatherDark);
        k.Add(body, "Buckle", PrimitiveShape.Sphere, new Vector3(0f, 0.08f, 0.19f), new Vector3(0.12f, 0.1f, 0.06f), bone);
        for (var i = 0; i < 4; i++)
        {
            // Four studs spread evenly about the front at -0.63, -0.21, 0.21 and 0.63 radians, on
            // an ellipse just inside the belt's 0.28 by 0.19 half-widths so their bases sink in.
            // The last lands at x 0.16, z 0.145, and 57.3 turns its angle into a yaw of about 36
            // degrees, so it points outward.
            var a = (i - 1.5f) * 0.42f;
            k.Add(body, "Stud" + i, PrimitiveShape.Cone, new Vector3(MathF.Sin(a) * 0.27f, 0.08f, MathF.Cos(a) * 0.18f), new Vector3(0.035f, 0.06f, 0.035f), bone, new Vector3(90f, a * 57.3f, 0f));
        }

        k.Add(body, "Strap", PrimitiveShape.Box, new Vector3(0f, 0.42f, 0.17f), new Vector3(0.07f, 0.62f, 0.03f), leatherDark, new Vector3(0f, 0f, 38f));
        k.Add(body, "Pelt", PrimitiveShape.Sphere, new Vector3(0f, 0.66f, -0.06f), new Vector3(0.74f, 0.22f, 0.44f), fur);
        k.Add(body, "PeltBack", PrimitiveShape.Box, new Vector3(0f, 0.4f, -0.2f), new Vector3(0.56f, 0.5f, 0.06f), fur, new Vector3(6f, 0f, 0f));

        var head = ModelKit.Node("Head", model, new Vector3(0f, 1.58f, 0f));
        k.Add(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.28f, 0.3f, 0.28f), skin);
        k.Add(head, "Beard", PrimitiveShape.Cone, new Vector3(0f, 0.0f, 0.1f), new Vector3(0.24f, 0.24f, 0.14f), beard, new Vector3(180f, 0f, 0f));
        k.Add(head, "Braid", PrimitiveShape.Cylinder, new Vector3(0f, -0.14f, 0.13f), new Vector3(0.05f, 0.12f, 0.05f), beard);
        k.Add(head, "BraidRing", PrimitiveShape.Cylinder, new Vector3(0f, -0.12f, 0.13f), new Vector3(0.065f, 0.03f, 0.065f), bone);
        k.Add(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.06f, 0.18f, 0.125f), new Vector3(0.045f, 0.04f, 0.03f), Color.Hex("#1b1b22"));
        k.Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.06f, 0.18f, 0.125f), new Vector3(0.045f, 0.04f, 0.03f), Color.Hex("#1b1b22"));
        // Parented to the head rather than the model, so the helm and horns follow each nod and
        // turn.
        var helm = ModelKit.Node("Helm", head, new Vector3(0f, 0.24f, -0.01f));
        k.Add(helm, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.33f, 0.22f, 0.34f), bone);
        k.Add(helm, "Snout", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.16f), new Vector3(0.14f, 0.08f, 0.1f), bone);
        k.Add(helm, "Socket L", PrimitiveShape.Sphere, new Vector3(-0.07f, 0.05f, 0.15f), new Vector3(0.06f, 0.05f, 0.03f), leatherDark);
        k.Add(helm, "Socket R", PrimitiveShape.Sphere, new Vector3(0.07f, 0.05f, 0.15f), new Vector3(0.06f, 0.05f, 0.03f), leatherDark);
        foreach (var side in new[] { -1f, 1f })
        {
            // The negative roll times the side leans both horns outward. The tip leans only 20
            // degrees against the horn's 55 and starts near its end, so the two cones read as one
            // upward curve.
            k.Add(helm, side < 0f ? "HornL" : "HornR", PrimitiveShape.Cone, new Vector3(0.2f * side, 0.1f, 0f), new Vector3(0.08f, 0.24f, 0.08f), bone, new Vector3(0f, 0f, -55f * side));
            k.Add(helm, side < 0f ? "HornTipL" : "HornTipR", PrimitiveShape.Cone, new Vector3(0.3f * side, 0.24f, 0f), new Vector3(0.045f, 0.12f, 0.045f), bone, new Vector3(0f, 0f, -20f * side));
        }

        // Filled on the loop's right-hand pass, which always runs, so the null-forgiving use below
        // holds.
        Transform? weaponArm = null;
        foreach (var side in new[] { -1f, 1f })
        {
            // The 8 degree roll swings each hanging arm slightly away from the body.
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, new Vector3(0.36f * side, 1.46f, 0f), new Vector3(0f, 0f, 8f * side));
            k.Limb(arm, "Arm", 0.17f, 0.62f, skin);
            k.Add(arm, "Shoulder", PrimitiveShape.Sphere, new Vector3(0f, -0.04f, 0f), new Vector3(0.24f, 0.2f, 0.24f), furLight);
            k.Add(arm, "Bracer", PrimitiveShape.Cylinder, new Vector3(0f, -0.48f, 0f), new Vector3(0.19f, 0.16f, 0.19f), leather);
            k.Add(arm, "Fist", PrimitiveShape.Sphere, new Vector3(0f, -0.64f, 0f), new Vector3(0.15f, 0.15f, 0.15f), skinShade);
            var socket = ModelKit.Node(side < 0f ? "HandSocketL" : "HandSocketR", arm, new Vector3(0f, -0.66f, 0.03f));
            // The socket's forward runs down the arm, out past the fist, and its up faces the
            // model's front.
            socket.LocalRotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            socket.GameObject.Tag = side < 0f ? LeftHandSocketTag : RightHandSocketTag;
            if (side > 0f)
            {
                weaponArm = arm;
            }
        }

        // The axe hangs down from the fist, its edge to the rear, so the overhead chop leads with the edge.
        var weapon = ModelKit.Node("Weapon", weaponArm!, new Vector3(0f, -0.66f, 0.02f));
        var holding = ModelKit.Node("WeaponHoldingPoint", weapon, Vector3.Zero);
        // Forward again runs down the arm, but up is reversed from the hand sockets': a half turn
        // about the arm's axis, which sets the edge to the rear.
        holding.LocalRotation = QuaternionUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);

        var built = ModelAssembly.Finish(go, model, k, BarbarianController.Controller, height: 1.9f, radius: 0.4f, damagePointHeight: 1.15f, shadowRadius: 0.6f, weaponHoldingPoint: holding, varyGait: false);
        // A root passed in may already carry the driver, so a second is not added.
        if (go.GetComponent<BarbarianAnimatorDriver>() is null)
        {
            go.AddComponent<BarbarianAnimatorDriver>();
        }

        return built;
    }
}
