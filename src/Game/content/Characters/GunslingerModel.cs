/*
 * Assembles the player's figure from primitive shapes and returns it as a CharacterModel, with or
 * without a revolver in the right hand. Build places the joints under a model node, collects the
 * parts in a ModelKit, and hangs a weapon node and a turned holding point at the right hand.
 * ModelAssembly.Finish then joins these with the shared controller, and the
 * GunslingerAnimatorDriver is put on the root last. The driver looks for the animator on its own
 * object, so both belong on the root.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The gunslinger: wide-brimmed hat, long duster coat over a pale shirt, red bandana, dark
/// trousers and boots, a revolver in the right hand. Built facing +Z on its root, 1.85 m tall.
/// </summary>
public static class GunslingerModel
{
    /// <summary>
    /// Built on first use through Controller and then kept, so all gunslingers run on one
    /// controller instance.
    /// </summary>
    private static readonly Lazy<Engine.Animation.AnimatorController> SharedController = new(CharacterControllers.Gunslinger);

    public static Engine.Animation.AnimatorController Controller => SharedController.Value;

    /// <summary>
    /// Builds the gunslinger on <paramref name="root"/> (a new object when none). The animator and
    /// its <see cref="GunslingerAnimatorDriver"/> go on the root. With <paramref name="withGun"/>
    /// false the hand is left empty for a weapon template placed under
    /// <see cref="CharacterModel.WeaponHoldingPoint"/> (whose +Z points along the barrel).
    /// </summary>
    public static CharacterModel Build(GameObject? root = null, bool withGun = true)
    {
        var go = ModelAssembly.RootOrNew(root, "Gunslinger");
        var model = ModelAssembly.ModelNode(go);
        var k = new ModelKit();
        var coat = Color.Hex("#3d6178");
        var coatDark = Color.Hex("#2c4759");
        var shirt = Color.Hex("#e2d6bb");
        var pants = Color.Hex("#5a4a3a");
        var boots = Color.Hex("#4a2c17");
        var skin = Color.Hex("#e3ad80");
        var hat = Color.Hex("#4a3022");
        var bandana = Color.Hex("#c23a2c");

        // Mirrors one leg to both sides, with -1 as left. Hip height 0.86 less the boot's 0.79
        // puts the boot's centre 0.07 up, so the sole rests at about the root's level.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.12f * side, 0.86f, 0f));
            k.Limb(leg, "Trousers", 0.18f, 0.8f, pants);
            k.Add(leg, "Boot", PrimitiveShape.Box, new Vector3(0f, -0.79f, 0.05f), new Vector3(0.19f, 0.16f, 0.3f), boots);
            k.Add(leg, "BootTop", PrimitiveShape.Cylinder, new Vector3(0f, -0.64f, 0f), new Vector3(0.2f, 0.18f, 0.2f), boots);
        }

        // The body stands upright, so the head and shoulders below can be given as plain model
        // coordinates; if it is ever tilted they will need ModelAssembly.InModel, as the weapon
        // does.
        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.86f, 0f));
        k.Add(body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.46f, 0.7f, 0.3f), coat);
        k.Add(body, "Shirt", PrimitiveShape.Box, new Vector3(0f, 0.38f, 0.13f), new Vector3(0.18f, 0.42f, 0.06f), shirt);
        k.Add(body, "CoatTails", PrimitiveShape.Cylinder, new Vector3(0f, -0.16f, -0.02f), new Vector3(0.5f, 0.44f, 0.36f), coatDark);
        k.Add(body, "Belt", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.47f, 0.07f, 0.32f), Color.Hex("#3a2616"));
        k.Add(body, "Buckle", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0.16f), new Vector3(0.08f, 0.06f, 0.03f), Color.Hex("#e0b04a"));
        k.Add(body, "Holster", PrimitiveShape.Box, new Vector3(-0.25f, -0.05f, 0f), new Vector3(0.08f, 0.22f, 0.12f), Color.Hex("#4a2c17"));
        k.Add(body, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, 0.64f, 0f), new Vector3(0.36f, 0.06f, 0.3f), coatDark);

        var head = ModelKit.Node("Head", model, new Vector3(0f, 1.52f, 0f));
        k.Add(head, "Bandana", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0.03f), new Vector3(0.28f, 0.12f, 0.26f), bandana);
        k.Add(head, "Face", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.32f, 0.3f), skin);
        k.Add(head, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0.15f, 0.15f), new Vector3(0.07f, 0.08f, 0.07f), Color.Hex("#d69b6f"));
        k.Add(head, "Moustache", PrimitiveShape.Box, new Vector3(0f, 0.1f, 0.14f), new Vector3(0.14f, 0.035f, 0.04f), Color.Hex("#4a2e1a"));
        k.Add(head, "EyeL", PrimitiveShape.Sphere, new Vector3(-0.065f, 0.2f, 0.135f), new Vector3(0.045f, 0.05f, 0.03f), Color.Hex("#221610"));
        k.Add(head, "EyeR", PrimitiveShape.Sphere, new Vector3(0.065f, 0.2f, 0.135f), new Vector3(0.045f, 0.05f, 0.03f), Color.Hex("#221610"));
        // Unlike the main joints, the hat is a child of the head, so it follows the head's
        // movement and needs no motion of its own.
        var hatNode = ModelKit.Node("Hat", head, new Vector3(0f, 0.29f, 0f), new Vector3(-6f, 0f, 0f));
        k.Add(hatNode, "Brim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.66f), hat);
        k.Add(hatNode, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.34f, 0.22f, 0.32f), hat);
        k.Add(hatNode, "CrownTop", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.33f, 0.08f, 0.3f), hat);
        k.Add(hatNode, "HatBand", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.355f, 0.05f, 0.335f), Color.Hex("#2a1a0e"));

        Transform? gunHand = null;
        foreach (var side in new[] { -1f, 1f })
        {
            // The roll of 6 degrees times the side swings each arm slightly outwards, clear of the
            // coat.
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, new Vector3(0.3f * side, 1.42f, 0f), new Vector3(0f, 0f, 6f * side));
            k.Limb(arm, "Sleeve", 0.15f, 0.62f, coat);
            k.Add(arm, "Cuff", PrimitiveShape.Cylinder, new Vector3(0f, -0.52f, 0f), new Vector3(0.17f, 0.08f, 0.17f), coatDark);
            k.Add(arm, "Hand", PrimitiveShape.Sphere, new Vector3(0f, -0.64f, 0f), new Vector3(0.13f, 0.14f, 0.13f), skin);
            // Side 1 is the right arm, the one the weapon is attached to after the loop.
            if (side > 0f)
            {
                gunHand = arm;
            }
        }

        // The weapon follows the gun arm as its own rig part; the holding point inside it turns
        // the arm's hanging direction into "forward", so a gun points where the arm points.
        var weapon = ModelKit.Node("Weapon", model, ModelAssembly.InModel(model, gunHand!, new Vector3(0f, -0.66f, 0.02f)));
        var holding = ModelKit.Node("WeaponHoldingPoint", weapon, Vector3.Zero);
        // Points the holder's +Z along the weapon's -Y, the way the arm hangs, and its +Y along
        // the weapon's +Z. With the arm down the barrel faces the ground; when the weapon node
        // pitches up 90 degrees with the arm, the barrel faces forward and the gun's top faces up.
        holding.LocalRotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        // Stays null when no gun is built, so callers that pass withGun as false must take the
        // muzzle from their own weapon.
        Transform? muzzle = null;
        if (withGun)
        {
            // The revolver adds its parts to the same kit, so this has to happen before Finish
            // receives the kit.
            muzzle = WeaponModels.Revolver(holding, k);
        }

        var built = ModelAssembly.Finish(go, model, k, Controller, height: 1.85f, radius: 0.35f, damagePointHeight: 1.15f, shadowRadius: 0.55f, weaponHoldingPoint: holding, muzzle: muzzle);
        // Building again on a root that already has the driver must not add a second one: two
        // would both reset the shoot trigger and write the same parameters.
        if (go.GetComponent<GunslingerAnimatorDriver>() is null)
        {
            go.AddComponent<GunslingerAnimatorDriver>();
        }

        return built;
    }
}
