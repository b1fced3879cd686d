/*
 * Builds the hunter as a tree of named joint nodes with primitive shapes hung on them, and returns
 * it as a CharacterModel. Build takes or makes a root, adds a model node, then places legs, body,
 * head and arms through one ModelKit, which collects a renderer for each part. The weapon nodes
 * come after the arms because their place is worked out from the right one. ModelAssembly.Finish
 * has to follow the last part, since it binds the rig and takes the kit's renderers; the animator
 * driver goes on the root after that.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The crossbow hunter: deep green hooded cloak over a leather jerkin, a quiver across the back,
/// a scarf over the lower face, tall boots. Built facing +Z on its root, 1.8 m tall, the right
/// hand left empty for the crossbow under <see cref="CharacterModel.WeaponHoldingPoint"/>.
/// </summary>
public static class HunterModel
{
    /// <summary>
    /// A root passed in keeps its own name and any components Finish looks for; the nodes below it
    /// are made anew on each call.
    /// </summary>
    public static CharacterModel Build(GameObject? root = null)
    {
        var go = ModelAssembly.RootOrNew(root, "Hunter");
        var model = ModelAssembly.ModelNode(go);
        var k = new ModelKit();
        var cloak = Color.Hex("#2f5a34");
        var cloakDark = Color.Hex("#22422a");
        var leather = Color.Hex("#8a5a32");
        var leatherDark = Color.Hex("#5e3b1f");
        var pants = Color.Hex("#4b4a3c");
        var skin = Color.Hex("#d9a07a");
        var scarf = Color.Hex("#b8a46a");

        foreach (var side in new[] { -1f, 1f })
        {
            // Side mirrors the X offset, so -1 gives the left leg and +1 the right. The joint is
            // at hip height and its parts hang down from it: the boot's underside is at 0.84 -
            // 0.77 - 0.075, about ground level. Changing 0.84 means changing these offsets too.
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.11f * side, 0.84f, 0f));
            k.Limb(leg, "Leggings", 0.17f, 0.78f, pants);
            k.Add(leg, "Boot", PrimitiveShape.Box, new Vector3(0f, -0.77f, 0.05f), new Vector3(0.18f, 0.15f, 0.29f), leatherDark);
            k.Add(leg, "BootShaft", PrimitiveShape.Cylinder, new Vector3(0f, -0.56f, 0f), new Vector3(0.2f, 0.34f, 0.2f), leatherDark);
            k.Add(leg, "BootCuff", PrimitiveShape.Cylinder, new Vector3(0f, -0.38f, 0f), new Vector3(0.22f, 0.05f, 0.22f), leather);
        }

        // Starts at the same height as the leg joints, so the body pivots at the hips. Legs, head
        // and arms are its siblings under the model node, not its children.
        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.84f, 0f));
        k.Add(body, "Jerkin", PrimitiveShape.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.42f, 0.68f, 0.28f), leather);
        k.Add(body, "Laces", PrimitiveShape.Box, new Vector3(0f, 0.36f, 0.13f), new Vector3(0.05f, 0.36f, 0.04f), leatherDark);
        k.Add(body, "Cloak", PrimitiveShape.Cylinder, new Vector3(0f, 0.22f, -0.09f), new Vector3(0.5f, 0.9f, 0.24f), cloak);
        k.Add(body, "Belt", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.44f, 0.07f, 0.3f), leatherDark);
        k.Add(body, "Pouch", PrimitiveShape.Box, new Vector3(0.2f, -0.03f, 0.08f), new Vector3(0.1f, 0.12f, 0.08f), leather);
        k.Add(body, "Quiver", PrimitiveShape.Cylinder, new Vector3(0.1f, 0.42f, -0.24f), new Vector3(0.13f, 0.5f, 0.13f), leatherDark, new Vector3(0f, 0f, -22f));
        for (var i = 0; i < 3; i++)
        {
            // The tips step sideways and up, X 0.2, 0.235, 0.27 and Y 0.72, 0.735, 0.75, and share
            // the quiver's -22 degree tilt so they line up with it. Move or tilt them together.
            var x = 0.2f + (i * 0.035f);
            k.Add(body, "Fletching" + i, PrimitiveShape.Cone, new Vector3(x, 0.72f + (i * 0.015f), -0.24f), new Vector3(0.04f, 0.08f, 0.015f), Color.Hex("#d8d2c0"), new Vector3(0f, 0f, -22f));
        }

        var head = ModelKit.Node("Head", model, new Vector3(0f, 1.5f, 0f));
        k.Add(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.28f, 0.3f, 0.28f), skin);
        k.Add(head, "Scarf", PrimitiveShape.Sphere, new Vector3(0f, 0.07f, 0.04f), new Vector3(0.3f, 0.13f, 0.28f), scarf);
        k.Add(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.06f, 0.19f, 0.125f), new Vector3(0.045f, 0.045f, 0.03f), Color.Hex("#1e2a1a"));
        k.Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.06f, 0.19f, 0.125f), new Vector3(0.045f, 0.045f, 0.03f), Color.Hex("#1e2a1a"));
        // A node of its own lets the shell, peak and rim tilt back as one; their offsets are
        // measured in this tilted space.
        var hood = ModelKit.Node("Hood", head, new Vector3(0f, 0.18f, -0.02f), new Vector3(-8f, 0f, 0f));
        k.Add(hood, "HoodShell", PrimitiveShape.Sphere, new Vector3(0f, 0.03f, -0.03f), new Vector3(0.36f, 0.38f, 0.36f), cloakDark);
        k.Add(hood, "HoodPeak", PrimitiveShape.Cone, new Vector3(0f, 0.2f, -0.08f), new Vector3(0.2f, 0.16f, 0.2f), cloakDark, new Vector3(-25f, 0f, 0f));
        // Size is measured before the turn: after 90 degrees about X, the 0.05 runs front to back
        // and the 0.08 becomes the height.
        k.Add(hood, "HoodRim", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0.11f), new Vector3(0.3f, 0.05f, 0.08f), cloak, new Vector3(90f, 0f, 0f));

        Transform? bowHand = null;
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, new Vector3(0.28f * side, 1.4f, 0f), new Vector3(0f, 0f, 6f * side));
            k.Limb(arm, "Sleeve", 0.14f, 0.6f, cloak);
            k.Add(arm, "Bracer", PrimitiveShape.Cylinder, new Vector3(0f, -0.48f, 0f), new Vector3(0.16f, 0.14f, 0.16f), leather);
            k.Add(arm, "Glove", PrimitiveShape.Sphere, new Vector3(0f, -0.62f, 0f), new Vector3(0.13f, 0.14f, 0.13f), leatherDark);
            if (side > 0f)
            {
                bowHand = arm;
            }
        }

        // The hand point is given in the arm's space and converted, because this node hangs under
        // the model and not under the arm. The arm's tilt counts: the height comes to 1.4 - 0.64 *
        // cos 6°, about 0.76. The loop's +1 pass has set bowHand by now, hence the null override.
        var weapon = ModelKit.Node("Weapon", model, ModelAssembly.InModel(model, bowHand!, new Vector3(0f, -0.64f, 0.02f)));
        var holding = ModelKit.Node("WeaponHoldingPoint", weapon, Vector3.Zero);
        // Turns the holding point's +Z down along the hanging arm and its +Y towards the model's
        // front.
        holding.LocalRotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        // Uses the gunslinger's controller, so the joint names have to suit its motions; varyGait
        // false keeps GaitVariation from being added.
        var built = ModelAssembly.Finish(go, model, k, GunslingerModel.Controller, height: 1.8f, radius: 0.34f, damagePointHeight: 1.12f, shadowRadius: 0.52f, weaponHoldingPoint: holding, varyGait: false);
        if (go.GetComponent<GunslingerAnimatorDriver>() is null)
        {
            go.AddComponent<GunslingerAnimatorDriver>();
        }

        return built;
    }
}
