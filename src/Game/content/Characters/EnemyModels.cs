/*
 * Builds the body of an enemy out of primitive shapes and returns it as a CharacterModel. Build
 * picks the builder for the kind, and the four builders take the same path: get or create the
 * root, add the model node, place joints, fill a MergedModelKit with coloured parts, then pass it
 * all to ModelAssembly.Finish with the kind's controller and sizes. Joints are siblings under the
 * model node, not children of the body, so points on a leaning body are first converted with
 * ModelAssembly.InModel. Body, Head, ArmL, ArmR, LegL and LegR occur in all four, even where an
 * arm is a foreleg or a wing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The enemies' bodies, each with its own outline from the game camera: the hunched zombie with
/// its arms out, the long low hound, the hulking ogre twice the player's bulk, and the bat that
/// floats high with spread wings. Built facing +Z on their root, which also carries the animator.
/// </summary>
public static class EnemyModels
{
    /// <summary>How high the swooper's model floats over its root.</summary>
    public const float SwooperHoverHeight = 2.6f;

    /// <summary>Builds an enemy of <paramref name="kind"/> on <paramref name="root"/> (a new object when none).</summary>
    public static CharacterModel Build(EnemyKind kind, GameObject? root = null) => kind switch
    {
        EnemyKind.Walker => Walker(root),
        EnemyKind.Runner => Runner(root),
        EnemyKind.Brute => Brute(root),
        EnemyKind.Swooper => Swooper(root),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such enemy kind"),
    };

    /// <summary>
    /// Builds legs first, then the leaning body, and only then the head and arms, because their
    /// joints are worked out from the body's finished position and tilt.
    /// </summary>
    private static CharacterModel Walker(GameObject? root)
    {
        var go = ModelAssembly.RootOrNew(root, "Walker");
        var model = ModelAssembly.ModelNode(go);
        var k = new MergedModelKit();
        var skin = Color.Hex("#86ad5c");
        var skinDark = Color.Hex("#5f8640");
        var shirt = Color.Hex("#5e5486");
        var pants = Color.Hex("#5a4632");
        var eyes = Color.Hex("#fff15a");

        // Side is -1 for left and 1 for right; multiplying X and the roll by it mirrors one
        // description into two legs. The hip is 0.8 up and the foot's centre 0.77 below it, which
        // leaves the foot about 0.03 over the root, at ground level.
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.12f * side, 0.8f, 0f), new Vector3(0f, 0f, 3f * side));
            k.Limb(leg, "Trousers", 0.19f, 0.6f, pants);
            k.Limb(leg, "Shin", 0.14f, 0.3f, skin, new Vector3(0f, -0.48f, 0f));
            k.Add(leg, "Foot", PrimitiveShape.Box, new Vector3(0f, -0.77f, 0.05f), new Vector3(0.16f, 0.08f, 0.26f), skinDark);
        }

        // Pitch of the body in degrees, tipping its top towards +Z. Neck and shoulders are derived
        // from the body node, so they follow when this changes.
        const float lean = 20f;
        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.8f, 0f), new Vector3(lean, 0f, 0f));
        k.Add(body, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.66f, 0.3f), shirt);
        k.Add(body, "Belly", PrimitiveShape.Sphere, new Vector3(0.06f, 0.18f, 0.12f), new Vector3(0.2f, 0.22f, 0.12f), skin);
        k.Add(body, "Rag", PrimitiveShape.Box, new Vector3(-0.1f, -0.04f, 0.1f), new Vector3(0.16f, 0.2f, 0.05f), shirt, new Vector3(0f, 0f, 12f));
        k.Add(body, "Rope", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.45f, 0.05f, 0.3f), Color.Hex("#8b7a4e"));

        // Converts a point in the body's own space to the model's. With the 20 degree lean, (0,
        // 0.62, 0.02) turns into about (0, 0.58, 0.23), and adding the body's height of 0.8 puts
        // the neck near (0, 1.38, 0.23). Without this the head would float behind the leaning
        // torso.
        var neck = ModelAssembly.InModel(model, body, new Vector3(0f, 0.62f, 0.02f));
        // The head does not inherit the body's lean, so these angles are relative to the model: 8
        // degrees tipped back and 14 degrees rolled to one side.
        var head = ModelKit.Node("Head", model, neck, new Vector3(-8f, 0f, 14f));
        k.Add(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0.02f), new Vector3(0.33f, 0.34f, 0.33f), skin);
        k.Add(head, "Brain", PrimitiveShape.Sphere, new Vector3(0.08f, 0.3f, -0.02f), new Vector3(0.13f, 0.08f, 0.13f), Color.Hex("#d1808f"));
        k.Add(head, "Jaw", PrimitiveShape.Box, new Vector3(0f, 0.04f, 0.13f), new Vector3(0.2f, 0.07f, 0.1f), Color.Hex("#3a2424"));
        k.Add(head, "Hair", PrimitiveShape.Box, new Vector3(-0.07f, 0.3f, -0.02f), new Vector3(0.12f, 0.06f, 0.2f), Color.Hex("#3b3325"));
        k.Eyes(head, 0.13f, 0.19f, 0.145f, 0.075f, eyes);

        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = ModelAssembly.InModel(model, body, new Vector3(0.29f * side, 0.54f, 0f));
            // An arm hangs along -Y, and a negative pitch swings it towards +Z. At 86 degrees the
            // right arm is almost level, while the left at 72 droops 18 degrees below level, so
            // the pair looks uneven.
            var reach = side < 0f ? 72f : 86f;
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, shoulder, new Vector3(-reach, 0f, 5f * side));
            k.Limb(arm, "Sleeve", 0.17f, 0.26f, shirt);
            k.Limb(arm, "Forearm", 0.13f, 0.62f, skin);
            k.Add(arm, "Hand", PrimitiveShape.Sphere, new Vector3(0f, -0.66f, 0f), new Vector3(0.14f, 0.16f, 0.1f), skinDark);
        }

        // The sizes are typed in, not measured from the parts, so they need updating by hand when
        // the proportions above change.
        return ModelAssembly.Finish(go, model, k, EnemyControllers.For(EnemyKind.Walker), height: 1.7f, radius: 0.4f, damagePointHeight: 1.1f, shadowRadius: 0.55f);
    }

    /// <summary>
    /// The body is not tilted here, so head and leg joints are written directly in model space with
    /// no InModel conversion.
    /// </summary>
    private static CharacterModel Runner(GameObject? root)
    {
        var go = ModelAssembly.RootOrNew(root, "Runner");
        var model = ModelAssembly.ModelNode(go);
        var k = new MergedModelKit();
        var bone = Color.Hex("#ece2c6");
        var boneDark = Color.Hex("#b9ab8a");
        var socket = Color.Hex("#2e2222");
        var eyes = Color.Hex("#ff4a2a");

        var body = ModelKit.Node("Body", model, new Vector3(0f, 0.62f, 0f));
        // The capsule's long axis is Y; the 90 degree pitch lays it along Z, which makes the 0.62
        // its length from front to back.
        k.Add(body, "Ribs", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0.08f), new Vector3(0.36f, 0.62f, 0.32f), bone, new Vector3(90f, 0f, 0f));
        k.Add(body, "Spine", PrimitiveShape.Box, new Vector3(0f, 0.16f, -0.05f), new Vector3(0.07f, 0.06f, 0.95f), boneDark);
        // Sets four bands at Z -0.12, 0.01, 0.14 and 0.27. They are 0.42 wide against the 0.36 of
        // the capsule, so their ends stand out at the flanks.
        for (var i = 0; i < 4; i++)
        {
            k.Add(body, "Rib", PrimitiveShape.Box, new Vector3(0f, 0.02f, -0.12f + (i * 0.13f)), new Vector3(0.42f, 0.035f, 0.045f), boneDark);
        }

        k.Add(body, "Pelvis", PrimitiveShape.Box, new Vector3(0f, 0.02f, -0.38f), new Vector3(0.3f, 0.14f, 0.2f), bone);
        for (var i = 0; i < 4; i++)
        {
            // Tail beads shrink as they climb backwards: 0.1, 0.082, 0.064, 0.046. The size would
            // drop below zero at i = 6, so a longer tail needs a smaller step.
            var s = 0.1f - (i * 0.018f);
            k.Add(body, "Tail", PrimitiveShape.Sphere, new Vector3(0f, 0.06f + (i * 0.07f), -0.52f - (i * 0.11f)), new Vector3(s, s, s), bone);
        }

        var head = ModelKit.Node("Head", model, new Vector3(0f, 0.76f, 0.42f), new Vector3(-6f, 0f, 0f));
        k.Add(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.3f, 0.27f, 0.32f), bone);
        k.Add(head, "Snout", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.32f), new Vector3(0.15f, 0.11f, 0.26f), bone);
        k.Add(head, "Jaw", PrimitiveShape.Box, new Vector3(0f, -0.07f, 0.28f), new Vector3(0.13f, 0.05f, 0.24f), boneDark, new Vector3(8f, 0f, 0f));
        k.Add(head, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0.05f, 0.45f), new Vector3(0.07f, 0.05f, 0.04f), socket);
        k.Add(head, "SocketL", PrimitiveShape.Sphere, new Vector3(-0.075f, 0.1f, 0.22f), new Vector3(0.09f, 0.09f, 0.05f), socket);
        k.Add(head, "SocketR", PrimitiveShape.Sphere, new Vector3(0.075f, 0.1f, 0.22f), new Vector3(0.09f, 0.09f, 0.05f), socket);
        k.Eyes(head, 0.15f, 0.1f, 0.245f, 0.055f, eyes);
        k.Add(head, "EarL", PrimitiveShape.Cone, new Vector3(-0.1f, 0.24f, 0.02f), new Vector3(0.09f, 0.16f, 0.05f), boneDark, new Vector3(-15f, 0f, -18f));
        k.Add(head, "EarR", PrimitiveShape.Cone, new Vector3(0.1f, 0.24f, 0.02f), new Vector3(0.09f, 0.16f, 0.05f), boneDark, new Vector3(-15f, 0f, 18f));

        // Front legs are the rig's arms, hind legs its legs.
        (string Name, float X, float Z)[] legs = [("ArmL", -0.14f, 0.32f), ("ArmR", 0.14f, 0.32f), ("LegL", -0.14f, -0.36f), ("LegR", 0.14f, -0.36f)];
        // All four legs start at 0.62, the height of the body joint. The paw's centre lies 0.59
        // lower and the paw is 0.06 high, so it just touches the root's level. Changing the leg's
        // length means moving the paw too.
        foreach (var (name, x, z) in legs)
        {
            var leg = ModelKit.Node(name, model, new Vector3(x, 0.62f, z));
            k.Add(leg, "Joint", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.13f, 0.13f, 0.13f), boneDark);
            k.Limb(leg, "Bone", 0.075f, 0.6f, bone);
            k.Add(leg, "Paw", PrimitiveShape.Sphere, new Vector3(0f, -0.59f, 0.04f), new Vector3(0.12f, 0.06f, 0.17f), boneDark);
        }

        return ModelAssembly.Finish(go, model, k, EnemyControllers.For(EnemyKind.Runner), height: 1f, radius: 0.4f, damagePointHeight: 0.65f, shadowRadius: 0.6f);
    }

    /// <summary>
    /// Follows the walker's order, legs, body, head, arms, and ends with a club that takes its
    /// place from the right arm, so the arms must come before it.
    /// </summary>
    private static CharacterModel Brute(GameObject? root)
    {
        var go = ModelAssembly.RootOrNew(root, "Brute");
        var model = ModelAssembly.ModelNode(go);
        var k = new MergedModelKit();
        var skin = Color.Hex("#8797b0");
        var skinDark = Color.Hex("#66748c");
        var cloth = Color.Hex("#5b3b24");
        var iron = Color.Hex("#4a4e56");
        var ivory = Color.Hex("#f1e8cf");

        foreach (var side in new[] { -1f, 1f })
        {
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.3f * side, 1f, 0f), new Vector3(0f, 0f, 4f * side));
            k.Limb(leg, "Thigh", 0.4f, 0.6f, skin);
            k.Limb(leg, "Shin", 0.34f, 0.5f, skinDark, new Vector3(0f, -0.48f, 0f));
            k.Add(leg, "Foot", PrimitiveShape.Box, new Vector3(0f, -0.93f, 0.08f), new Vector3(0.36f, 0.16f, 0.5f), skinDark);
            k.Add(leg, "Wrap", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(0.37f, 0.12f, 0.37f), cloth);
        }

        var body = ModelKit.Node("Body", model, new Vector3(0f, 1f, 0f), new Vector3(12f, 0f, 0f));
        k.Add(body, "Belly", PrimitiveShape.Sphere, new Vector3(0f, 0.36f, 0.08f), new Vector3(1f, 0.95f, 0.85f), skin);
        k.Add(body, "Chest", PrimitiveShape.Capsule, new Vector3(0f, 0.8f, -0.02f), new Vector3(1.25f, 0.8f, 0.75f), skin);
        k.Add(body, "Strap", PrimitiveShape.Box, new Vector3(0f, 0.65f, 0f), new Vector3(0.16f, 1.1f, 0.88f), cloth, new Vector3(0f, 0f, 40f));
        k.Add(body, "Belt", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0.02f), new Vector3(0.98f, 0.14f, 0.82f), Color.Hex("#3d2817"));
        k.Add(body, "Loincloth", PrimitiveShape.Box, new Vector3(0f, -0.22f, 0.3f), new Vector3(0.42f, 0.45f, 0.08f), cloth);
        k.Add(body, "ShoulderPad", PrimitiveShape.Sphere, new Vector3(0.58f, 1.1f, 0f), new Vector3(0.55f, 0.32f, 0.55f), iron);
        k.Add(body, "Spike", PrimitiveShape.Cone, new Vector3(0.64f, 1.3f, 0f), new Vector3(0.12f, 0.2f, 0.12f), Color.Hex("#a4a9b0"));

        // The body's 12 degree lean carries this point to about 1.05 up and 0.35 forward of the
        // body joint, so the head sits some 2.05 above the root and well ahead of the hips.
        var neck = ModelAssembly.InModel(model, body, new Vector3(0f, 1.1f, 0.12f));
        var head = ModelKit.Node("Head", model, neck, new Vector3(-10f, 0f, 0f));
        k.Add(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.14f, 0.08f), new Vector3(0.44f, 0.42f, 0.42f), skin);
        k.Add(head, "Brow", PrimitiveShape.Box, new Vector3(0f, 0.23f, 0.26f), new Vector3(0.4f, 0.08f, 0.12f), skinDark);
        k.Add(head, "Jaw", PrimitiveShape.Box, new Vector3(0f, 0f, 0.2f), new Vector3(0.4f, 0.16f, 0.24f), skinDark);
        k.Add(head, "TuskL", PrimitiveShape.Cone, new Vector3(-0.13f, 0.1f, 0.3f), new Vector3(0.06f, 0.14f, 0.06f), ivory, new Vector3(0f, 0f, -10f));
        k.Add(head, "TuskR", PrimitiveShape.Cone, new Vector3(0.13f, 0.1f, 0.3f), new Vector3(0.06f, 0.14f, 0.06f), ivory, new Vector3(0f, 0f, 10f));
        k.Add(head, "Topknot", PrimitiveShape.Sphere, new Vector3(0f, 0.38f, -0.02f), new Vector3(0.16f, 0.2f, 0.16f), Color.Hex("#2b1d14"));
        k.Eyes(head, 0.17f, 0.16f, 0.28f, 0.07f, Color.Hex("#ff5a2a"));

        // Filled in by the loop below on its right-hand pass and read afterwards to place the
        // club.
        Transform? clubArm = null;
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = ModelAssembly.InModel(model, body, new Vector3(0.72f * side, 0.95f, 0f));
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, shoulder, new Vector3(-12f, 0f, 10f * side));
            k.Limb(arm, "UpperArm", 0.36f, 0.7f, skin);
            k.Limb(arm, "Forearm", 0.4f, 0.6f, skinDark, new Vector3(0f, -0.62f, 0f));
            k.Add(arm, "Fist", PrimitiveShape.Sphere, new Vector3(0f, -1.28f, 0f), new Vector3(0.38f, 0.36f, 0.38f), skinDark);
            // Only the right arm gets the bracer and is remembered as the one that carries the
            // club.
            if (side > 0f)
            {
                k.Add(arm, "Bracer", PrimitiveShape.Cylinder, new Vector3(0f, -0.86f, 0f), new Vector3(0.44f, 0.18f, 0.44f), iron);
                clubArm = arm;
            }
        }

        // The null-forgiving mark holds because the loop includes side 1. The offset of -1.28
        // equals that of the fist, so the two must be changed together or the club leaves the
        // hand. The node hangs under the model and has no rotation of its own, so the arm's tilt
        // sets its position but not its direction.
        var weapon = ModelKit.Node("Weapon", model, ModelAssembly.InModel(model, clubArm!, new Vector3(0f, -1.28f, 0f)));
        // Pitched by 90 degrees so that the handle, like the head below, runs along Z; the
        // weapon's +Z is the way the club points.
        k.Add(weapon, "Handle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0.13f, 0.8f, 0.13f), Color.Hex("#6b4424"), new Vector3(90f, 0f, 0f));
        k.Add(weapon, "Head", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0.85f), new Vector3(0.36f, 0.7f, 0.36f), Color.Hex("#7d5332"), new Vector3(90f, 0f, 0f));
        // Spreads six spikes around the club's head, 60 degrees apart.
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f;
            // Outward direction in the XY plane, at right angles to the club: 0 degrees is
            // straight up and 90 degrees is +X.
            var dir = new Vector3(MathF.Sin(a * MathUtil.Deg2Rad), MathF.Cos(a * MathUtil.Deg2Rad), 0f);
            // Turns the cone's own +Y to face outwards. The kit takes Euler angles, hence the
            // conversion from a quaternion.
            var rot = QuaternionUtil.ToEuler(QuaternionUtil.FromToRotation(Vector3.UnitY, dir));
            // Even spikes sit at Z 0.7 and odd ones at 0.95, which makes two staggered rings. The
            // distance of 0.2 from the axis is just over the head's half-width of 0.18, so the
            // spikes rise from its surface. For i = 1 the direction is about (0.87, 0.5, 0) and
            // the spike lands near (0.17, 0.1, 0.95).
            k.Add(weapon, "Spike", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.7f + ((i % 2) * 0.25f)) + (dir * 0.2f), new Vector3(0.08f, 0.14f, 0.08f), Color.Hex("#b8bcc2"), rot);
        }

        // Passes the club's node as the weapon holding point, which the other enemies leave unset.
        return ModelAssembly.Finish(go, model, k, EnemyControllers.For(EnemyKind.Brute), height: 2.5f, radius: 0.75f, damagePointHeight: 1.6f, shadowRadius: 1f, weaponHoldingPoint: weapon);
    }

    private static CharacterModel Swooper(GameObject? root)
    {
        var go = ModelAssembly.RootOrNew(root, "Swooper");
        // The model node itself is raised by the hover height, so the coordinates below are
        // measured from the middle of the bat's body and not from the ground.
        var model = ModelAssembly.ModelNode(go, SwooperHoverHeight);
        var k = new MergedModelKit();
        var fur = Color.Hex("#3a3142");
        var furLight = Color.Hex("#6e5f78");
        var membrane = Color.Hex("#b8434f");
        var eyes = Color.Hex("#ffc23a");

        var body = ModelKit.Node("Body", model, Vector3.Zero);
        k.Add(body, "Torso", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.55f, 0.62f, 0.5f), fur);
        k.Add(body, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.04f, 0.16f), new Vector3(0.38f, 0.42f, 0.22f), furLight);

        var head = ModelKit.Node("Head", model, new Vector3(0f, 0.26f, 0.04f));
        k.Add(head, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0.04f), new Vector3(0.42f, 0.38f, 0.4f), fur);
        k.Add(head, "Snout", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.18f, 0.13f, 0.12f), furLight);
        k.Add(head, "EarL", PrimitiveShape.Cone, new Vector3(-0.13f, 0.42f, 0f), new Vector3(0.13f, 0.3f, 0.07f), fur, new Vector3(0f, 0f, -22f));
        k.Add(head, "EarR", PrimitiveShape.Cone, new Vector3(0.13f, 0.42f, 0f), new Vector3(0.13f, 0.3f, 0.07f), fur, new Vector3(0f, 0f, 22f));
        k.Add(head, "FangL", PrimitiveShape.Cone, new Vector3(-0.05f, 0.01f, 0.22f), new Vector3(0.04f, 0.08f, 0.04f), Color.White, new Vector3(180f, 0f, 0f));
        k.Add(head, "FangR", PrimitiveShape.Cone, new Vector3(0.05f, 0.01f, 0.22f), new Vector3(0.04f, 0.08f, 0.04f), Color.White, new Vector3(180f, 0f, 0f));
        k.Eyes(head, 0.17f, 0.2f, 0.2f, 0.1f, eyes);

        // Wings are the arms: they hang below the shoulder at rest and the hover motion beats them
        // up about the horizontal, so the membrane is set at an angle inside each joint.
        const float set = 40f;
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", model, new Vector3(0.2f * side, 0.12f, 0f));
            // Unit vector from the shoulder along the wing: straight down, swung outwards by the
            // set angle. For the right wing at 40 degrees it is about (0.64, -0.77, 0), and the
            // left has X negated.
            var along = new Vector3(MathF.Sin(set * MathUtil.Deg2Rad) * side, -MathF.Cos(set * MathUtil.Deg2Rad), 0f);
            // The same angle as a roll about Z. It must match the vector above, since one turns
            // the parts and the other places them.
            var roll = set * side;
            // Parts are placed by their centre, so half the length along the wing makes this
            // capsule of length 1 start at the shoulder.
            k.Add(wing, "Arm", PrimitiveShape.Capsule, along * 0.5f, new Vector3(0.07f, 1f, 0.07f), fur, new Vector3(0f, 0f, roll));
            // Shifted 0.2 towards -Z so that the skin trails behind the arm bone.
            k.Add(wing, "Membrane", PrimitiveShape.Box, (along * 0.5f) + new Vector3(0f, 0f, -0.2f), new Vector3(0.03f, 0.95f, 0.45f), membrane, new Vector3(0f, 0f, roll));
            // The roll alone leaves the cone's point facing the shoulder; the extra 180 degrees
            // turns it outwards at the wing's end.
            k.Add(wing, "Tip", PrimitiveShape.Cone, along * 1.02f, new Vector3(0.07f, 0.16f, 0.07f), fur, new Vector3(0f, 0f, roll + 180f));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var leg = ModelKit.Node(side < 0f ? "LegL" : "LegR", model, new Vector3(0.1f * side, -0.25f, -0.02f));
            k.Limb(leg, "Leg", 0.06f, 0.22f, fur);
            k.Add(leg, "Claw", PrimitiveShape.Sphere, new Vector3(0f, -0.23f, 0.02f), new Vector3(0.09f, 0.05f, 0.1f), Color.Hex("#2a1a2e"));
        }

        // Heights are counted from the root, so the hover height has to be added: the top is 2.6 +
        // 0.7 = 3.3, and the damage point at 2.6 is the centre of the body. Shots aimed at the
        // root would pass far below it.
        return ModelAssembly.Finish(go, model, k, EnemyControllers.For(EnemyKind.Swooper), height: SwooperHoverHeight + 0.7f, radius: 0.45f, damagePointHeight: SwooperHoverHeight, shadowRadius: 0.55f, hoverHeight: SwooperHoverHeight);
    }
}
