/*
 * Makes the objects that fill the loot pools. The loot factories go through Unit, which builds the
 * shared root with trigger, glow, bobbing graphic node and shadow, and calls back the given shape
 * function to fill that node; both skulls use SkullShape for this. CollectSparkle stands apart, as
 * a particle effect without trigger or model. The factories take the holder and return the new
 * object, the form in which LootPools passes them to its pools.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The loot objects on the ground, built from primitives: a bone-white skull, a glowing red
/// skull, a green experience gem and a weapon crate. Each turns and bobs over a small glow on
/// the floor and carries the trigger the player's collector picks it up by.
/// </summary>
public static class LootModels
{
    /// <summary>
    /// The same for all loot whatever its visible size, so a bigger model is not picked up from
    /// farther away.
    /// </summary>
    public const float PickupRadius = 0.45f;

    public static readonly Color Bone = Color.Hex("#f3ead2");
    public static readonly Color Socket = Color.Hex("#2a1a14");
    public static readonly Color Blood = Color.Hex("#ff2d2d");
    public static readonly Color Gem = Color.Hex("#39ff8f");
    public static readonly Color WeaponGlow = Color.Hex("#ffc23a");

    public static GameObject Skull(Transform holder) => Unit("Skull", holder, Color.Hex("#ffe27a"), 0.75f, (kit, g) => SkullShape(kit, g, Bone, Socket, 1.55f, unlit: false));

    /// <summary>
    /// Scaled by 2 against the plain skull's 1.55, making the cranium 0.72 wide instead of about
    /// 0.56. Unlit, so it keeps its full colour in dark places.
    /// </summary>
    public static GameObject RedSkull(Transform holder) => Unit("Red Skull", holder, Blood, 0.9f, (kit, g) =>
    {
        SkullShape(kit, g, Blood, Color.Hex("#ffe14a"), 2f, unlit: true);
        // Turned 90 degrees about X, the thin cylinder stands upright as a disc. At 0.85 across it
        // shows as a rim around the 0.72 cranium.
        kit.Add(g, "Halo", PrimitiveShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.85f, 0.02f, 0.85f), Color.Hex("#7a0c12"), euler: new Vector3(90f, 0f, 0f), unlit: true);
    });

    public static GameObject ExperienceGem(Transform holder) => Unit("Experience Gem", holder, Gem, 0.4f, (kit, g) =>
    {
        // Two cones 0.24 high, centred 0.12 above and below the node, meet base to base at its
        // middle; the lower one is flipped to point down.
        kit.Add(g, "Top", PrimitiveShape.Cone, new Vector3(0f, 0.12f, 0f), new Vector3(0.34f, 0.24f, 0.34f), Gem, unlit: true);
        kit.Add(g, "Bottom", PrimitiveShape.Cone, new Vector3(0f, -0.12f, 0f), new Vector3(0.34f, 0.24f, 0.34f), Color.Hex("#1fcf6c"), euler: new Vector3(180f, 0f, 0f), unlit: true);
    });

    /// <summary>
    /// Floats higher than the other loot, at 0.55, and turns at half their speed, 70 against 140.
    /// </summary>
    public static GameObject WeaponCrate(Transform holder) => Unit("Weapon Pick-up", holder, WeaponGlow, 0.9f, (kit, g) =>
    {
        kit.Add(g, "Crate", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.7f, 0.42f, 0.42f), Color.Hex("#6b4523"));
        // The bands are 0.44 high and deep against the crate's 0.42, so they stand out by 0.01 per
        // side and do not flicker against its faces.
        kit.Add(g, "Band L", PrimitiveShape.Box, new Vector3(-0.24f, 0f, 0f), new Vector3(0.06f, 0.44f, 0.44f), WeaponGlow, unlit: true);
        kit.Add(g, "Band R", PrimitiveShape.Box, new Vector3(0.24f, 0f, 0f), new Vector3(0.06f, 0.44f, 0.44f), WeaponGlow, unlit: true);
        // Rotated about Z so that the barrels lie along the crate's length, side by side and
        // slightly staggered.
        kit.Add(g, "Barrel L", PrimitiveShape.Cylinder, new Vector3(-0.05f, 0.3f, 0f), new Vector3(0.07f, 0.5f, 0.07f), Color.Hex("#8c929c"), euler: new Vector3(0f, 0f, 90f));
        kit.Add(g, "Barrel R", PrimitiveShape.Cylinder, new Vector3(0.05f, 0.3f, 0.06f), new Vector3(0.07f, 0.5f, 0.07f), Color.Hex("#8c929c"), euler: new Vector3(0f, 0f, 90f));
    }, baseHeight: 0.55f, spin: 70f);

    /// <summary>The little burst of light where loot enters the player.</summary>
    public static GameObject CollectSparkle(Transform holder)
    {
        var go = new GameObject("Loot Sparkle");
        go.Transform.SetParent(holder, false);
        var ps = go.AddComponent<ParticleSystem>().Sparkle(Color.Hex("#fff2b0"), 10);
        ps.main.playOnAwake = false;
        ps.shape.radius = 0.35f;
        var effect = go.AddComponent<PooledEffect>();
        effect.particles = ps;
        effect.lifetime = 1.2f;
        return go;
    }

    /// <summary>
    /// The trigger, glow and shadow belong to the root, and the model to a child node. The bobbing
    /// therefore leaves the pick-up zone and the floor glow where they are.
    /// </summary>
    private static GameObject Unit(string name, Transform holder, Color glow, float glowSize, Action<ModelKit, Transform> shape, float baseHeight = 0.45f, float spin = 140f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder, false);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = PickupRadius;
        trigger.center = new Vector3(0f, 0.4f, 0f);
        var kit = new ModelKit();
        kit.Add(go.Transform, "Glow", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(glowSize, 0.015f, glowSize), Dim(glow, 0.8f), unlit: true);
        var graphic = ModelKit.Node("Graphic", go.Transform, new Vector3(0f, baseHeight, 0f));
        shape(kit, graphic);
        var bob = graphic.GameObject.AddComponent<LootBob>();
        // Must equal the height the graphic node was placed at, hence the one parameter for both.
        bob.baseHeight = baseHeight;
        bob.rotationSpeed = spin;
        var shadow = go.AddComponent<BlobShadow>();
        // With a glow size of 0.75 this gives about 0.34, just inside the glow disc's radius of
        // 0.375.
        shadow.radius = glowSize * 0.45f;
        shadow.opacity = 0.35f;
        return go;
    }

    /// <summary>
    /// Scales the colour channels and sets alpha to 1, dropping any transparency of the input.
    /// Factors above 1 are not clamped here.
    /// </summary>
    private static Color Dim(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    /// <summary>
    /// Positions and sizes are multiplied by the same factor, so proportions hold at any size. The
    /// unlit flag reaches the bone parts; eyes and nose are unlit regardless.
    /// </summary>
    private static void SkullShape(ModelKit kit, Transform g, Color bone, Color eyes, float size, bool unlit)
    {
        var s = size;
        kit.Add(g, "Cranium", PrimitiveShape.Sphere, new Vector3(0f, 0.05f * s, 0f), new Vector3(0.36f, 0.32f, 0.36f) * s, bone, unlit: unlit);
        kit.Add(g, "Jaw", PrimitiveShape.Box, new Vector3(0f, -0.11f * s, 0.05f * s), new Vector3(0.2f, 0.1f, 0.2f) * s, Dim(bone, 0.92f), unlit: unlit);
        // At size 1 the cranium's surface here lies at about 0.163 along Z and the eye reaches
        // 0.175, so it just shows. Moving it back by much would bury it in the bone.
        kit.Add(g, "Eye L", PrimitiveShape.Sphere, new Vector3(-0.075f * s, 0.04f * s, 0.15f * s), new Vector3(0.09f, 0.1f, 0.05f) * s, eyes, unlit: true);
        kit.Add(g, "Eye R", PrimitiveShape.Sphere, new Vector3(0.075f * s, 0.04f * s, 0.15f * s), new Vector3(0.09f, 0.1f, 0.05f) * s, eyes, unlit: true);
        kit.Add(g, "Nose", PrimitiveShape.Box, new Vector3(0f, -0.03f * s, 0.17f * s), new Vector3(0.035f, 0.05f, 0.02f) * s, Socket, unlit: true);
    }
}
