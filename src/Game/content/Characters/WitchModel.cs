/*
 * Builds the witch from primitives on named joint nodes and returns her as a CharacterModel. Build
 * places legs, body, head with hat, and arms through one ModelKit, then sets the weapon nodes from
 * the finished right arm. ModelAssembly.Finish binds the rig and gathers the renderers, so it
 * comes after the last part, and the animator driver is added to the root at the end.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The staff witch: tall crooked hat with a buckled band, violet robe flaring to the ground, a
/// dark shawl, long silver hair, a glowing pendant. Built facing +Z on its root, about 2 m to the
/// hat's tip, the right hand left empty for the staff under <see cref="CharacterModel.WeaponHoldingPoint"/>.
/// </summary>
public static class WitchModel
{
    /// <summary>
    /// Without a root, a new object named Witch is made; a given one is built onto under its own
    /// name.
    /// </summary>
    public static CharacterModel Build(GameObject? root = null)
    {
        var go = ModelAssembly.RootOrNew(root, "Witch");
        var model = ModelAssembly.ModelNode(go);
        var k = new ModelKit();
        var robe = Color.Hex("#5b3a8c");
        var robeDark = Color.Hex("#3e2663");
        var shawl = Color.Hex("#24222e");
        var skin = Color.Hex("#eac6ad");
        var hair = Color.Hex("#d5d8e0");
        var hat = Color.Hex("#2b2238");
        var glow = Color.Hex("#8ff0c8");

        // The legs hide under the robe; only the shoes show as she walks.
        foreach (var side in new[] { -1f, 1f })
        {
            // The shoe's underside meets the ground exactly: 0.8 - 0.74 - 0.06 = 0. Keep that sum
            // when changing the hip height or the shoe.
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.1f * side, 0.8f, 0f));
            k.Limb(leg, "Stocking", 0.14f, 0.74f, shawl);
            k.Add(leg, "Shoe", PrimitiveShape.Box, new Vector3(0f, -0.74f, 0.06f), new Vector3(0.15f, 0.12f, 0.3f), Color.Hex("#1b1414"));
            k.Add(leg, "ShoeTip", PrimitiveShape.Cone, new Vector3(0f, -0.73f, 0.24f), new Vector3(0.09f, 0.1f, 0.09f), Color.Hex("#1b1414"), new Vector3(90f, 0f, 0f));
        }

        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.8f, 0f));
        k.Add(body, "Bodice", PrimitiveShape.Capsule, new Vector3(0f, 0.34f, 0f), new Vector3(0.38f, 0.64f, 0.26f), robe);
        // Centred 0.48 above the root and 0.9 tall, the skirt runs from about 0.03 to 0.93, which
        // hides the stockings and clears the ground. It is a child of the body, so it moves with
        // the body and not with the legs.
        k.Add(body, "Skirt", PrimitiveShape.Cone, new Vector3(0f, -0.32f, 0f), new Vector3(0.7f, 0.9f, 0.62f), robeDark);
        k.Add(body, "Sash", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.4f, 0.07f, 0.28f), Color.Hex("#b08a2e"));
        k.Add(body, "Shawl", PrimitiveShape.Sphere, new Vector3(0f, 0.58f, -0.02f), new Vector3(0.5f, 0.2f, 0.34f), shawl);
        // Unlit draws the pendant in its plain colour without shading; the argument is named
        // because the optional rotation before it is left out.
        k.Add(body, "Pendant", PrimitiveShape.Sphere, new Vector3(0f, 0.44f, 0.14f), new Vector3(0.06f, 0.06f, 0.04f), glow, unlit: true);

        var head = ModelKit.Node("Head", model, new Vector3(0f, 1.46f, 0f));
        k.Add(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.27f, 0.3f, 0.27f), skin);
        k.Add(head, "Hair", PrimitiveShape.Capsule, new Vector3(0f, 0.04f, -0.09f), new Vector3(0.32f, 0.5f, 0.16f), hair);
        k.Add(head, "Nose", PrimitiveShape.Cone, new Vector3(0f, 0.15f, 0.15f), new Vector3(0.05f, 0.08f, 0.05f), Color.Hex("#d9ad92"), new Vector3(90f, 0f, 0f));
        // The spacing is the full distance between the eyes, so they sit at X -0.06 and 0.06. Eyes
        // makes them unlit and flattens their depth to 0.6 of their size.
        k.Eyes(head, 0.12f, 0.19f, 0.12f, 0.045f, glow);
        // Tilting this one node sets the whole hat askew, so its parts are laid out as if it stood
        // straight.
        var hatNode = ModelKit.Node("Hat", head, new Vector3(0f, 0.28f, 0f), new Vector3(-5f, 0f, 4f));
        k.Add(hatNode, "Brim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.66f, 0.03f, 0.66f), hat);
        // The centre is at half the height, 0.22 of 0.44, which rests the cone's base on the brim.
        k.Add(hatNode, "Cone", PrimitiveShape.Cone, new Vector3(0f, 0.22f, 0f), new Vector3(0.32f, 0.44f, 0.32f), hat);
        // Its lower end, near 0.39, sinks into the cone that ends at 0.44, so the bent tip shows
        // no gap.
        k.Add(hatNode, "Tip", PrimitiveShape.Cone, new Vector3(0.03f, 0.48f, -0.05f), new Vector3(0.12f, 0.18f, 0.12f), hat, new Vector3(-30f, 0f, -10f));
        k.Add(hatNode, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.05f, 0.3f), Color.Hex("#6b4aa8"));
        k.Add(hatNode, "Buckle", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0.15f), new Vector3(0.07f, 0.05f, 0.02f), Color.Hex("#e0b04a"));

        // Filled by the +1 pass of the loop below, which is why the later null override holds.
        Transform? staffHand = null;
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, new Vector3(0.26f * side, 1.36f, 0f), new Vector3(0f, 0f, 7f * side));
            k.Limb(arm, "Sleeve", 0.13f, 0.58f, robe);
            k.Add(arm, "Cuff", PrimitiveShape.Cone, new Vector3(0f, -0.5f, 0f), new Vector3(0.2f, 0.14f, 0.2f), robeDark, new Vector3(180f, 0f, 0f));
            k.Add(arm, "Hand", PrimitiveShape.Sphere, new Vector3(0f, -0.6f, 0f), new Vector3(0.11f, 0.13f, 0.11f), skin);
            if (side > 0f)
            {
                staffHand = arm;
            }
        }

        // Converted from the arm's space since the node's parent is the model. With the 7 degree
        // tilt the height is 1.36 - 0.62 * cos 7°, about 0.74. A change to the arm's joint or tilt
        // carries over by itself, but a change to its length needs a new -0.62.
        var weapon = ModelKit.Node("Weapon", model, ModelAssembly.InModel(model, staffHand!, new Vector3(0f, -0.62f, 0.02f)));
        var holding = ModelKit.Node("WeaponHoldingPoint", weapon, Vector3.Zero);
        // At rest a held weapon's +Z points down the arm and its +Y to the front.
        holding.LocalRotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        var built = ModelAssembly.Finish(go, model, k, GunslingerModel.Controller, height: 1.98f, radius: 0.36f, damagePointHeight: 1.1f, shadowRadius: 0.55f, weaponHoldingPoint: holding, varyGait: false);
        // The check keeps a root that already has a driver from getting a second one.
        if (go.GetComponent<GunslingerAnimatorDriver>() is null)
        {
            go.AddComponent<GunslingerAnimatorDriver>();
        }

        return built;
    }
}
