/*
 * Builds the drone, its battery gauge and its ground hatch from primitives. Drone makes an
 * inactive root with the physics and behaviour components, hangs the visible shell on a separate
 * Mesh node, adds the muzzle flash, death effect and gauge, and finally copies the references and
 * tuning values into the component. It stays inactive, so whoever takes it into use must activate
 * it. Hatch is independent and returns the transforms needed to place a drone and to swing the
 * doors.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The drone and its hatch, drawn from primitives.</summary>
internal static class DroneModels
{
    public static readonly ProjectileLook Shot = new("Drone Shot", Color.Hex("#eafff7"), Color.Hex("#3dffb5"), 0.12f, 3f, 0.08f, 0.12f, Color.Hex("#9dffdc"), 10);

    private static readonly Color Shell = Color.Hex("#e9edf2");
    private static readonly Color Dark = Color.Hex("#2f353d");
    private static readonly Color Accent = Color.Hex("#2fc7a0");

    /// <summary>A drone, switched off, ready for the spawner's pool.</summary>
    public static Drone Drone(Transform holder, string name)
    {
        var kit = new ModelKit();
        var go = new GameObject(name);
        // Switched off first, because the drone's component is added long before its fields are
        // filled at the end of the method.
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var body = go.AddComponent<Rigidbody>();
        // Follow writes the position and rotation straight to the transform, so physics forces
        // must not move the body as well.
        body.isKinematic = true;
        body.mass = 0.5f;
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = 0.3f;
        var drone = go.AddComponent<Drone>();

        // Recoil shifts this node's local position, which kicks the shell back without disturbing
        // the root that Follow steers. The gauge and the death effect hang on the root and stay
        // clear of the kick.
        var mesh = ModelKit.Node("Mesh", go.Transform, Vector3.Zero);
        kit.Add(mesh, "Hull", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.26f, 0.62f), Shell);
        kit.Add(mesh, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.07f, 0f), new Vector3(0.4f, 0.18f, 0.5f), Dark);
        kit.Add(mesh, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0.28f), new Vector3(0.16f, 0.1f, 0.1f), Accent, unlit: true);
        kit.Add(mesh, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.06f, 0.03f, 0.46f), Accent);
        // The loop below visits both sides and so fills all four; the null-forgiving use of pointL
        // after it depends on that.
        Transform? pointL = null;
        Transform? pointR = null;
        Transform? fanL = null;
        Transform? fanR = null;
        for (var side = -1f; side <= 1f; side += 2f)
        {
            // Multiplying each x offset by side mirrors the parts. The arm at 0.3 plus the duct at
            // 0.26 puts each fan 0.56 from the centre line.
            var arm = ModelKit.Node(side < 0f ? "ArmL" : "ArmR", mesh, new Vector3(0.3f * side, 0.04f, -0.02f));
            kit.Add(arm, "Strut", PrimitiveShape.Box, new Vector3(0.1f * side, 0f, 0f), new Vector3(0.24f, 0.04f, 0.07f), Dark);
            kit.Add(arm, "Duct", PrimitiveShape.Cylinder, new Vector3(0.26f * side, 0f, 0f), new Vector3(0.34f, 0.07f, 0.34f), Shell);
            // The blades have a node of their own so that they can spin while the duct stays
            // still. At 0.045 they lie just above the duct, whose top is at 0.035.
            var fan = ModelKit.Node("Fan", arm, new Vector3(0.26f * side, 0.045f, 0f));
            kit.Add(fan, "BladeA", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.3f, 0.012f, 0.05f), Dark);
            kit.Add(fan, "BladeB", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.05f, 0.012f, 0.3f), Dark);
            var gun = ModelKit.Node(side < 0f ? "GunL" : "GunR", mesh, new Vector3(0.12f * side, -0.12f, 0.16f));
            kit.Add(gun, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.06f), new Vector3(0.05f, 0.2f, 0.05f), Dark, new Vector3(90f, 0f, 0f));
            // The barrel ends at 0.06 + 0.1 = 0.16, so the muzzle lies 0.02 in front of it.
            var point = ModelKit.Node("Muzzle", gun, new Vector3(0f, 0f, 0.18f));
            if (side < 0f)
            {
                pointL = point;
                fanL = fan;
            }
            else
            {
                pointR = point;
                fanR = fan;
            }
        }

        // The flash sits on the left muzzle, the same point from which Shoot launches its bullets.
        var muzzle = pointL!.GameObject.AddComponent<ParticleSystem>().MuzzleFlash(Color.Hex("#9dffdc"));

        var death = ModelKit.Node("Death VFX", go.Transform, Vector3.Zero);
        // Off until the drone dies, since smoke and sparks would otherwise run with the living
        // drone.
        death.GameObject.SetActive(false);
        var smoke = death.GameObject.AddComponent<ParticleSystem>().Fire(new Color(0.25f, 0.25f, 0.27f, 0.85f), 25f);
        smoke.main.startColor2 = Color.Hex("#ff8a2b");
        var sparks = ModelKit.Node("Sparks", death, Vector3.Zero).GameObject.AddComponent<ParticleSystem>().Sparks(Color.Hex("#ffd45c"), 26);
        _ = sparks;

        var (view, bar) = BatteryBar(go.Transform);

        drone.mesh = mesh;
        drone.shootingPointL = pointL;
        drone.shootingPointR = pointR;
        drone.fanL = fanL;
        drone.fanR = fanR;
        drone.fanTopSpeed = 1440f;
        drone.muzzlePS = muzzle;
        drone.deathPS = death.GameObject;
        drone.batteryBarUIEG = view;
        drone.batteryBar = bar;
        // A local position for the Mesh node, slightly down and back; the recoil curve blends
        // between it and the normal position.
        drone.meshRecoiledPos = new Vector3(0f, -0.03f, -0.12f);
        drone.normalY = 3f;
        // With these radii Follow holds still within 1.5 units of its goal and reaches
        // movementSpeed at 4.5, since (4.5 - 1.5) / 3 = 1.
        drone.followStartRadius = 3f;
        drone.followStopRadius = 1.5f;
        return drone;
    }

    /// <summary>The battery gauge floating over the drone.</summary>
    private static (UIView View, Image Fill) BatteryBar(Transform drone)
    {
        var canvas = Ui.WorldCanvas("Battery Bar", new Vector2(110f, 22f));
        canvas.GameObject.GetComponent<Canvas>()!.worldScaling = WorldCanvasScaling.ConstantPixelSize;
        canvas.Transform.SetParent(drone, false);
        canvas.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var panel = Ui.Fill("Panel", canvas);
        Ui.Image(panel, new Color(0f, 0f, 0f, 0.6f), cornerRadius: 11f);
        var fillRt = Ui.Fill("Fill", panel);
        // The inset of 3 leaves the dark panel visible as a frame, and the corner radius of 8 is
        // the panel's 11 less that inset, which keeps the frame evenly wide round the corners.
        fillRt.Stretch(new Vector2(3f, 3f), new Vector2(-3f, -3f));
        var fill = Ui.Image(fillRt, Color.White, cornerRadius: 8f);
        fill.type = ImageType.Filled;
        fill.fillAmount = 1f;
        var view = Ui.FadeView(panel, 0.2f, startVisible: true);
        return (view, fill);
    }

    /// <summary>A hatch in the ground with two doors that flap open when a drone comes out.</summary>
    public static (Transform Root, Transform Spawn, Transform DoorUp, Transform DoorDown) Hatch(Vector3 at)
    {
        var kit = new ModelKit();
        var root = ModelKit.Node("Drone Hatch", null, at);
        kit.Add(root, "Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.7f, 0.1f, 1.7f), Color.Hex("#4a525c"));
        kit.Add(root, "Rim", PrimitiveShape.Box, new Vector3(0f, 0.16f, 0f), new Vector3(1.15f, 0.14f, 1.15f), Dark);
        // Its top at 0.25 is 0.02 above the rim's, so the dark square is not buried in the rim.
        // Unlit and nearly black, it passes for a hole once the doors open.
        kit.Add(root, "Well", PrimitiveShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.95f, 0.1f, 0.95f), Color.Hex("#111418"), unlit: true);
        kit.Add(root, "Lamp", PrimitiveShape.Sphere, new Vector3(0.5f, 0.25f, 0.5f), new Vector3(0.09f, 0.09f, 0.09f), Accent, unlit: true);
        // The node is the hinge at the outer edge and the leaf is shifted inwards from it, so
        // rotating the node swings the door. The leaf covers z 0.005 to 0.465; the other door
        // mirrors it, leaving a gap of 0.01.
        var doorUp = ModelKit.Node("DoorUp", root, new Vector3(0f, 0.25f, 0.47f));
        kit.Add(doorUp, "Leaf", PrimitiveShape.Box, new Vector3(0f, 0f, -0.235f), new Vector3(0.93f, 0.05f, 0.46f), Color.Hex("#e0a526"));
        var doorDown = ModelKit.Node("DoorDown", root, new Vector3(0f, 0.25f, -0.47f));
        kit.Add(doorDown, "Leaf", PrimitiveShape.Box, new Vector3(0f, 0f, 0.235f), new Vector3(0.93f, 0.05f, 0.46f), Color.Hex("#e0a526"));
        // Just above the closed doors, whose top is at 0.275.
        var spawn = ModelKit.Node("Spawn Point", root, new Vector3(0f, 0.3f, 0f));
        return (root, spawn, doorUp, doorDown);
    }
}
