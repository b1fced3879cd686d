/*
 * Builds the crate as a tree of primitives and returns the CrateVisuals that moves it. Build hangs
 * the body, the lid hinge, the parachute and the dust on one root, then adds the shadow, the
 * Animator and CrateVisuals there and hands CrateVisuals the parts it animates. The Animator only
 * carries the "Open" flag, which CrateVisuals reads to turn the lid. BuildMarker makes a separate
 * tree for the caller to show and hide. The ground is at y = 0 and the front faces negative z.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The supply crate, built from primitives: a banded wooden crate with a hinged lid, hanging
/// from a red and cream parachute by four cords, a dust ring for the landing and a blob shadow.
/// </summary>
public static class CrateModel
{
    /// <summary>
    /// Wood, WoodDark and Iron also colour the chest drawn in SupplyChestPopupTemplate, so a change
    /// here shows in the popup as well.
    /// </summary>
    public static readonly Color Wood = Color.Hex("#9a6434");
    public static readonly Color WoodDark = Color.Hex("#6b4020");
    public static readonly Color Iron = Color.Hex("#5d6169");
    public static readonly Color Canopy = Color.Hex("#d8432f");
    public static readonly Color CanopyLight = Color.Hex("#fbe9cf");
    public static readonly Color Dust = new(0.78f, 0.68f, 0.52f, 0.85f);

    /// <summary>
    /// The body fills only 90% of Height, from y = 0 to 0.765, and the lid closes on top of it.
    /// </summary>
    private const float Width = 1.2f;
    private const float Height = 0.85f;
    private const float Depth = 0.9f;

    /// <summary>
    /// Leaves dropper and marker unset on the result. CrateVisuals subscribes to the dropper in
    /// OnEnable, so the caller has to keep the parent inactive until it has assigned them.
    /// </summary>
    public static CrateVisuals Build(Transform parent)
    {
        var kit = new ModelKit();
        var root = ModelKit.Node("Supply Crate", parent, Vector3.Zero);
        var body = ModelKit.Node("Body", root, Vector3.Zero);
        kit.Add(body, "Box", PrimitiveShape.Box, new Vector3(0f, Height * 0.45f, 0f), new Vector3(Width, Height * 0.9f, Depth), Wood);

        // Planks: darker seams across the front and back, iron bands round the ends.
        for (var i = -1; i <= 1; i += 2)
        {
            // The loop's i picks a different axis for each part: lower or upper seam, left or
            // right band, front or back brace. The seams land at 0.85 * 0.30 = 0.255 and 0.85 *
            // 0.60 = 0.51. Seams and braces are centred just outside the box face, so their
            // surfaces do not coincide with the wood and flicker.
            kit.Add(body, "Seam Front " + i, PrimitiveShape.Box, new Vector3(0f, Height * (0.45f + 0.15f * i), -Depth * 0.5f - 0.005f), new Vector3(Width * 0.98f, 0.035f, 0.02f), WoodDark);
            kit.Add(body, "Seam Back " + i, PrimitiveShape.Box, new Vector3(0f, Height * (0.45f + 0.15f * i), Depth * 0.5f + 0.005f), new Vector3(Width * 0.98f, 0.035f, 0.02f), WoodDark);
            kit.Add(body, "Band " + i, PrimitiveShape.Box, new Vector3(i * Width * 0.38f, Height * 0.45f, 0f), new Vector3(0.09f, Height * 0.92f, Depth + 0.04f), Iron);
            kit.Add(body, "Brace " + i, PrimitiveShape.Box, new Vector3(0f, Height * 0.45f, i * (Depth * 0.5f + 0.012f)), new Vector3(Width * 0.95f, 0.08f, 0.03f), WoodDark, euler: new Vector3(0f, 0f, 32f));
        }

        for (var side = -1; side <= 1; side += 2)
        {
            // The quarter turn about X makes the round face look outwards. The rim reaches 0.02 +
            // 0.02 = 0.04 beyond the wood and the badge 0.045 + 0.015 = 0.06, so the badge stands
            // proud of the rim.
            kit.Add(body, "Badge Rim " + side, PrimitiveShape.Cylinder, new Vector3(0f, Height * 0.45f, side * (Depth * 0.5f + 0.02f)), new Vector3(0.34f, 0.04f, 0.34f), Iron, euler: new Vector3(90f, 0f, 0f));
            kit.Add(body, "Badge " + side, PrimitiveShape.Cylinder, new Vector3(0f, Height * 0.45f, side * (Depth * 0.5f + 0.045f)), new Vector3(0.26f, 0.03f, 0.26f), Color.Hex("#ffd27a"), euler: new Vector3(90f, 0f, 0f), unlit: true);
        }

        // The lid turns on its back edge.
        var lid = ModelKit.Node("Lid Hinge", root, new Vector3(0f, Height * 0.9f, Depth * 0.5f));
        // The hinge node sits at the back edge, so the lid's parts are shifted by -Depth / 2 to
        // lie centred over the box. Parts added to this node turn with the lid.
        kit.Add(lid, "Lid", PrimitiveShape.Box, new Vector3(0f, 0.07f, -Depth * 0.5f), new Vector3(Width + 0.06f, 0.14f, Depth + 0.06f), WoodDark);
        kit.Add(lid, "Lid Band L", PrimitiveShape.Box, new Vector3(-Width * 0.38f, 0.08f, -Depth * 0.5f), new Vector3(0.1f, 0.16f, Depth + 0.08f), Iron);
        kit.Add(lid, "Lid Band R", PrimitiveShape.Box, new Vector3(Width * 0.38f, 0.08f, -Depth * 0.5f), new Vector3(0.1f, 0.16f, Depth + 0.08f), Iron);
        kit.Add(lid, "Latch", PrimitiveShape.Box, new Vector3(0f, 0f, -Depth - 0.04f), new Vector3(0.16f, 0.2f, 0.05f), Color.Hex("#c9a040"));

        // A glow inside that shows when the lid lifts.
        kit.Add(body, "Treasure Glow", PrimitiveShape.Sphere, new Vector3(0f, Height * 0.86f, 0f), new Vector3(Width * 0.7f, 0.12f, Depth * 0.6f), Color.Hex("#ffe27a"), unlit: true);

        var chute = BuildParachute(kit, root);
        var dust = BuildDust(root);

        var shadow = root.GameObject.AddComponent<BlobShadow>();
        shadow.radius = 0.9f;
        shadow.opacity = 0.45f;

        var animator = root.GameObject.AddComponent<Animator>();
        animator.controller = Controller();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var visuals = root.GameObject.AddComponent<CrateVisuals>();
        visuals.animator = animator;
        visuals.lid = lid;
        visuals.parachute = chute;
        visuals.dust = dust;
        return visuals;
    }

    /// <summary>A marker that floats over the crate: a gold arrow pointing down at it.</summary>
    public static Transform BuildMarker(Transform parent)
    {
        var kit = new ModelKit();
        var root = ModelKit.Node("Crate Marker", parent, Vector3.Zero);
        var graphic = ModelKit.Node("Graphic", root, Vector3.Zero);
        kit.Add(graphic, "Arrow", PrimitiveShape.Cone, new Vector3(0f, 0f, 0f), new Vector3(0.55f, 0.6f, 0.55f), Color.Hex("#ffd23a"), euler: new Vector3(180f, 0f, 0f), unlit: true);
        kit.Add(graphic, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.22f, 0.45f, 0.22f), Color.Hex("#ffd23a"), unlit: true);
        // The bob sits on the inner node, which leaves the root's scale to the ScaleMotionControl
        // that CratesLevelParts adds there.
        var bob = graphic.GameObject.AddComponent<LootBob>();
        bob.baseHeight = 0f;
        bob.rotationSpeed = 90f;
        return root;
    }

    private static Transform BuildParachute(ModelKit kit, Transform root)
    {
        var chute = ModelKit.Node("Parachute", root, new Vector3(0f, Height, 0f));
        const float canopyHeight = 2.6f;
        kit.Add(chute, "Canopy", PrimitiveShape.Sphere, new Vector3(0f, canopyHeight, 0f), new Vector3(2.9f, 1.2f, 2.9f), Canopy);
        kit.Add(chute, "Canopy Rim", PrimitiveShape.Cylinder, new Vector3(0f, canopyHeight - 0.05f, 0f), new Vector3(2.86f, 0.08f, 2.86f), Color.Hex("#a92e20"));
        for (var i = 0; i < 4; i++)
        {
            // The stripes stand at 45, 135, 225 and 315 degrees, on the same diagonals as the
            // cords. The yaw is on the parent node, so one offset and one tilt serve all four.
            var yaw = i * 90f + 45f;
            var gore = ModelKit.Node("Gore " + i, chute, new Vector3(0f, canopyHeight, 0f), new Vector3(0f, yaw, 0f));
            kit.Add(gore, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.28f, 0.66f), new Vector3(0.32f, 0.16f, 0.9f), CanopyLight, euler: new Vector3(-28f, 0f, 0f));
        }

        kit.Add(chute, "Vent", PrimitiveShape.Sphere, new Vector3(0f, canopyHeight + 0.58f, 0f), new Vector3(0.4f, 0.12f, 0.4f), CanopyLight);

        // Cords from the crate's top corners up to the canopy's rim.
        var cordTop = new Vector3(0f, canopyHeight - 0.1f, 0f);
        for (var x = -1; x <= 1; x += 2)
        {
            for (var z = -1; z <= 1; z += 2)
            {
                // Both ends are in the parachute's space, whose origin is Height above the ground.
                // For x = z = 1 the cord runs from (0.54, 0, 0.405) to (1.15, 2.5, 1.15), about
                // 2.68 long. The cylinder is centred on its node and stands along Y, so the node
                // goes to the midpoint and is turned from Y to the cord's direction.
                var bottom = new Vector3(x * Width * 0.45f, 0f, z * Depth * 0.45f);
                var top = cordTop + new Vector3(x * 1.15f, 0f, z * 1.15f);
                var mid = (bottom + top) * 0.5f;
                var dir = Vector3.Normalize(top - bottom);
                var length = Vector3.Distance(top, bottom);
                var cord = ModelKit.Node("Cord", chute, mid);
                cord.LocalRotation = QuaternionUtil.FromToRotation(Vector3.UnitY, dir);
                kit.Add(cord, "Line", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.03f, length, 0.03f), CanopyLight, unlit: true);
            }
        }

        return chute;
    }

    private static ParticleSystem BuildDust(Transform root)
    {
        var go = new GameObject("Landing Dust");
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        var ps = go.AddComponent<ParticleSystem>().Explosion(Dust, 36);
        // CrateVisuals.OnLanded starts the burst, so it must not play as soon as the crate is
        // enabled.
        ps.main.playOnAwake = false;
        ps.main.useUnscaledTime = true;
        ps.main.startColor2 = new Color(0.6f, 0.52f, 0.4f, 0.7f);
        ps.main.startSpeed = new ParticleRange(2.5f, 4.5f);
        ps.main.startSize = new ParticleRange(0.35f, 0.7f);
        ps.main.startLifetime = new ParticleRange(0.6f, 1.1f);
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.7f;
        ps.shape.radiusThickness = 0.1f;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        return ps;
    }

    private static AnimatorController Controller()
    {
        // Neither state has a motion, because CrateVisuals turns the lid in code. The parameter
        // name must match the one it hashes into OpenId.
        var c = new AnimatorController { Name = "Supply Crate", DefaultState = "Closed" };
        c.AddBool("Open");
        c.AddState("Closed", null);
        c.AddState("Opened", null);
        c.AddTransition("Closed", "Opened").If("Open");
        c.AddTransition("Opened", "Closed").IfNot("Open");
        return c;
    }
}
