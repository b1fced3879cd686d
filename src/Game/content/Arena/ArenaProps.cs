/*
 * Makes the graveyard's props out of primitive shapes. A piece starts with Root, which sets its
 * node on the ground with a yaw; the shapes are then added in local coordinates, so they turn with
 * it. Pieces that block the way finish with Solid, which gives them a collider and a navigation
 * obstacle and records them in Obstacles. Sizes, tilts and shades come from the random stream
 * shared with the builder, so the order of draws inside a method matters as much as the order of
 * calls.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The pieces of a desert graveyard, each built at a point on the ground facing +Z. Solid pieces
/// carry a collider and a navigation obstacle of their footprint, so shots and enemies go round.
/// </summary>
internal sealed class ArenaProps
{
    private readonly ArenaPalette p;
    /// <summary>
    /// The builder's own stream, not a copy: each draw here also moves on the placing of later
    /// pieces.
    /// </summary>
    private readonly Rng rng;
    private readonly Transform parent;
    private readonly ModelKit kit = new();

    public ArenaProps(ArenaPalette palette, Rng rng, Transform parent)
    {
        p = palette;
        this.rng = rng;
        this.parent = parent;
    }

    /// <summary>
    /// Filled by the two Solid methods. The builder passes this same list to the layout, so it must
    /// be complete by then.
    /// </summary>
    public List<GameObject> Obstacles { get; } = [];

    public Transform Parent => parent;

    public GameObject Tombstone(Vector3 at, float yaw, int style)
    {
        // Style sets the shade by its remainder with 2 and the shape by its remainder with 3, so
        // six looks come round: 0 is a light rounded stone, 3 the same shape in the dark shade.
        var t = Root("Tombstone", at, yaw);
        var stone = Vary(style % 2 == 0 ? p.Stone : p.StoneDark, 0.06f);
        var tilt = new Vector3(rng.Range(-6f, 6f), 0f, rng.Range(-7f, 7f));
        // Only the slab leans. Base, mound and collider hang on the upright root.
        var slab = ModelKit.Node("Slab", t, Vector3.Zero, tilt);
        // Width and height of the chosen shape, needed after the switch for the base and the
        // collider.
        float w, h;
        switch (style % 3)
        {
            case 0:
                w = 0.8f;
                h = 1.05f;
                kit.Add(slab, "Stone", PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(w, 0.8f, 0.22f), stone);
                // A cylinder laid on its side, as wide as the slab and centred on its top edge, so
                // its upper half forms the round head.
                kit.Add(slab, "Top", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(w, 0.22f, w), stone, new Vector3(90f, 0f, 0f));
                // The slab's front face is at 0.11, so a strip 0.01 thick centred at 0.115 lies
                // just on top of it.
                kit.Add(slab, "Engraving", PrimitiveShape.Box, new Vector3(0f, 0.55f, 0.115f), new Vector3(0.36f, 0.05f, 0.01f), Darker(stone, 0.6f));
                kit.Add(slab, "Engraving", PrimitiveShape.Box, new Vector3(0f, 0.42f, 0.115f), new Vector3(0.44f, 0.05f, 0.01f), Darker(stone, 0.6f));
                break;
            case 1:
                w = 0.75f;
                h = 1.4f;
                kit.Add(slab, "Post", PrimitiveShape.Box, new Vector3(0f, 0.7f, 0f), new Vector3(0.2f, 1.4f, 0.2f), stone);
                kit.Add(slab, "Arm", PrimitiveShape.Box, new Vector3(0f, 1.02f, 0f), new Vector3(0.75f, 0.2f, 0.2f), stone);
                break;
            default:
                w = 0.95f;
                h = 0.8f;
                kit.Add(slab, "Stone", PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(w, 0.8f, 0.3f), stone);
                kit.Add(slab, "Cap", PrimitiveShape.Box, new Vector3(0f, 0.84f, 0f), new Vector3(w + 0.12f, 0.1f, 0.38f), Darker(stone, 0.9f));
                break;
        }

        kit.Add(t, "Base", PrimitiveShape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(w + 0.2f, 0.12f, 0.4f), Darker(stone, 0.85f));
        // Centred at ground level, so only the upper half shows, 0.14 high. The collider leaves it
        // out, and bodies can pass over the grave.
        kit.Add(t, "Mound", PrimitiveShape.Sphere, new Vector3(0f, 0f, 1.0f), new Vector3(0.85f, 0.28f, 1.7f), Vary(p.Dirt, 0.05f));
        Solid(t, new Vector3(0f, h * 0.5f, 0f), new Vector3(w + 0.2f, h, 0.45f));
        Shadow(t, 0.75f);
        return t.GameObject;
    }

    /// <summary>A run of fence from <paramref name="from"/> to <paramref name="to"/>, posts every 1.2 m; a few boards are missing.</summary>
    public GameObject Fence(Vector3 from, Vector3 to, bool solid = true)
    {
        var d = to - from;
        // Length and direction are taken on the ground alone; a height difference between the ends
        // is ignored.
        d.Y = 0f;
        var length = d.Length();
        // Turns local +Z along the run, so the posts and rails below are laid out on Z. A run
        // towards +X gives atan2(1, 0), which is 90 degrees.
        var yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        var t = Root("Fence", (from + to) * 0.5f, yaw);
        // Rounds to the nearest number of bays, so the true spacing varies: 3.6 gives 4 posts 1.2
        // apart, 2 gives 3 posts 1 apart. The minimum of 2 also keeps the division by posts - 1
        // below from being by zero.
        var posts = Math.Max(2, (int)MathF.Round(length / 1.2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var z = -length * 0.5f + (length * i / (posts - 1));
            var postHeight = rng.Range(1.0f, 1.25f);
            kit.Add(t, "Post", PrimitiveShape.Box, new Vector3(0f, postHeight * 0.5f, z), new Vector3(0.14f, postHeight, 0.14f), Vary(p.Wood, 0.08f), new Vector3(0f, rng.Range(-8f, 8f), rng.Range(-4f, 4f)));
        }

        foreach (var y in new[] { 0.45f, 0.85f })
        {
            // Drops a whole rail, each on its own draw, so now and then a fence has posts only.
            if (rng.Chance(0.15f))
            {
                continue;
            }

            kit.Add(t, "Rail", PrimitiveShape.Box, new Vector3(0.04f, y, 0f), new Vector3(0.06f, 0.13f, length), Vary(Lighter(p.Wood, 1.12f), 0.06f), new Vector3(0f, 0f, rng.Range(-2f, 2f)));
        }

        if (solid)
        {
            // Covers the full length whatever rails are missing, so a gap in the boards is no way
            // through.
            Solid(t, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.2f, length));
        }

        return t.GameObject;
    }

    public GameObject Rock(Vector3 at, float size)
    {
        var t = Root("Rock", at, rng.Range(0f, 360f));
        var n = rng.Range(2, 4);
        for (var i = 0; i < n; i++)
        {
            // The first boulder has full size and sits in the middle; the others are 45 to 70
            // percent of it and set off to the side.
            var s = size * (i == 0 ? 1f : rng.Range(0.45f, 0.7f));
            var offset = i == 0 ? Vector3.Zero : new Vector3(rng.Range(-0.5f, 0.5f) * size, 0f, rng.Range(-0.5f, 0.5f) * size);
            var c = Vary(i == 0 ? p.Rock : p.RockDark, 0.05f);
            // The centre is raised by 0.3 of the size while half the height is at least 0.35, so
            // each boulder is partly sunk and none hovers.
            kit.Add(t, "Boulder", PrimitiveShape.Sphere, offset + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * rng.Range(1f, 1.3f), s * rng.Range(0.7f, 0.95f), s), c, new Vector3(rng.Range(-12f, 12f), rng.Range(0f, 360f), rng.Range(-12f, 12f)));
        }

        // The footprint follows the size: a rock of 1.5 blocks a circle of radius 0.9.
        Solid(t, new Vector3(0f, size * 0.4f, 0f), radius: size * 0.6f, height: size * 0.8f);
        Shadow(t, size * 0.8f);
        return t.GameObject;
    }

    public GameObject DeadTree(Vector3 at)
    {
        var t = Root("DeadTree", at, rng.Range(0f, 360f));
        var bark = Vary(Darker(p.Wood, 0.85f), 0.05f);
        kit.Add(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.32f, 2.4f, 0.32f), bark, new Vector3(0f, 0f, 4f));
        kit.Add(t, "Root", PrimitiveShape.Cone, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.7f), bark);
        for (var i = 0; i < 4; i++)
        {
            // One branch to each quarter turn; with 25 degrees of play either way, neighbours stay
            // at least 40 degrees apart.
            var yaw = (i * 90f) + rng.Range(-25f, 25f);
            var len = rng.Range(0.8f, 1.4f);
            var branch = ModelKit.Node("Branch", t, new Vector3(0f, rng.Range(1.3f, 2.3f), 0f), new Vector3(0f, yaw, 0f));
            // Leans out at about 45 degrees. Moving the centre 0.35 of the length up and out
            // brings the lower end back to the trunk, as half the length times cos 45 is about
            // 0.354.
            kit.Add(branch, "Limb", PrimitiveShape.Cylinder, new Vector3(0f, len * 0.35f, len * 0.35f), new Vector3(0.12f, len, 0.12f), bark, new Vector3(45f + rng.Range(-10f, 10f), 0f, 0f));
        }

        // Only the trunk blocks; the branches reach out over a footprint of radius 0.3.
        Solid(t, new Vector3(0f, 1f, 0f), radius: 0.3f, height: 2f);
        Shadow(t, 0.9f);
        return t.GameObject;
    }

    public GameObject Cactus(Vector3 at)
    {
        var t = Root("Cactus", at, rng.Range(0f, 360f));
        var green = Vary(p.Plant, 0.06f);
        var h = rng.Range(1.4f, 2f);
        kit.Add(t, "Stem", PrimitiveShape.Capsule, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.42f, h, 0.42f), green);
        // The arms hang from the middle of the stem, so they follow its random height. Each is a
        // slanted stub with an upright piece at its outer end, the right one set 0.25 lower.
        var armY = h * 0.5f;
        kit.Add(t, "ArmL", PrimitiveShape.Capsule, new Vector3(-0.35f, armY, 0f), new Vector3(0.22f, 0.45f, 0.22f), green, new Vector3(0f, 0f, 70f));
        kit.Add(t, "ArmLUp", PrimitiveShape.Capsule, new Vector3(-0.5f, armY + 0.3f, 0f), new Vector3(0.22f, 0.6f, 0.22f), green);
        kit.Add(t, "ArmR", PrimitiveShape.Capsule, new Vector3(0.32f, armY - 0.25f, 0f), new Vector3(0.2f, 0.4f, 0.2f), green, new Vector3(0f, 0f, -70f));
        kit.Add(t, "ArmRUp", PrimitiveShape.Capsule, new Vector3(0.46f, armY, 0f), new Vector3(0.2f, 0.45f, 0.2f), green);
        kit.Add(t, "Flower", PrimitiveShape.Sphere, new Vector3(0f, h + 0.02f, 0f), new Vector3(0.14f, 0.1f, 0.14f), Color.Hex("#ff6f91"));
        Solid(t, new Vector3(0f, h * 0.5f, 0f), radius: 0.45f, height: h);
        Shadow(t, 0.6f);
        return t.GameObject;
    }

    /// <summary>A small stone tomb house with a pointed roof and a dark doorway flanked by lanterns.</summary>
    public GameObject Crypt(Vector3 at, float yaw)
    {
        var t = Root("Crypt", at, yaw);
        var stone = p.Stone;
        kit.Add(t, "Plinth", PrimitiveShape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(3.6f, 0.3f, 3.2f), Darker(stone, 0.8f));
        // Stands on the plinth, from 0.3 up to 2.4, where the cornice takes over.
        kit.Add(t, "Walls", PrimitiveShape.Box, new Vector3(0f, 1.35f, 0f), new Vector3(3f, 2.1f, 2.6f), stone);
        kit.Add(t, "Cornice", PrimitiveShape.Box, new Vector3(0f, 2.45f, 0f), new Vector3(3.3f, 0.18f, 2.9f), Darker(stone, 0.85f));
        // The two roof slabs mirror each other. Half a slab's width times cos 32 is about 0.81,
        // just over the 0.78 offset, so they meet at the ridge without a slit.
        kit.Add(t, "RoofL", PrimitiveShape.Box, new Vector3(-0.78f, 2.95f, 0f), new Vector3(1.9f, 0.18f, 3f), p.StoneDark, new Vector3(0f, 0f, 32f));
        kit.Add(t, "RoofR", PrimitiveShape.Box, new Vector3(0.78f, 2.95f, 0f), new Vector3(1.9f, 0.18f, 3f), p.StoneDark, new Vector3(0f, 0f, -32f));
        kit.Add(t, "Gable", PrimitiveShape.Box, new Vector3(0f, 2.85f, 0f), new Vector3(1.6f, 0.7f, 2.5f), stone);
        // Set at 1.31 against the wall's face at 1.3, so the dark panel shows in front of it.
        kit.Add(t, "Door", PrimitiveShape.Box, new Vector3(0f, 1.05f, 1.31f), new Vector3(1f, 1.5f, 0.05f), Color.Hex("#2a1f22"));
        // A flat disc centred on the door's top edge at 1.8 and as wide as the door, which rounds
        // off the doorway.
        kit.Add(t, "Arch", PrimitiveShape.Cylinder, new Vector3(0f, 1.8f, 1.31f), new Vector3(1f, 0.06f, 1f), Color.Hex("#2a1f22"), new Vector3(90f, 0f, 0f));
        kit.Add(t, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 2.85f, 1.26f), new Vector3(0.36f, 0.34f, 0.2f), p.Bone);
        // Mirrors a pillar and a lantern to either side of the door.
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Add(t, "Pillar", PrimitiveShape.Cylinder, new Vector3(0.85f * side, 1.3f, 1.35f), new Vector3(0.3f, 2f, 0.3f), Lighter(stone, 1.08f));
            Lantern(t, new Vector3(1.6f * side, 0f, 1.9f));
        }

        // Matches the plinth's footprint. The lanterns stand in front of it and do not block.
        Solid(t, new Vector3(0f, 1.5f, 0f), new Vector3(3.6f, 3f, 3.2f));
        Shadow(t, 2.6f);
        return t.GameObject;
    }

    /// <summary>A lantern on a short pole, its flame drawn unlit so it glows in any light.</summary>
    public void Lantern(Transform parentNode, Vector3 at)
    {
        // Placed relative to the given node, so the crypt's lanterns turn with the crypt. It gets
        // no collider and is not listed as an obstacle.
        var t = ModelKit.Node("Lantern", parentNode, at);
        kit.Add(t, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.07f, 1.1f, 0.07f), Color.Hex("#2b2b30"));
        kit.Add(t, "Cage", PrimitiveShape.Box, new Vector3(0f, 1.2f, 0f), new Vector3(0.24f, 0.28f, 0.24f), Color.Hex("#34343a"));
        kit.Add(t, "Flame", PrimitiveShape.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(0.2f, 0.24f, 0.2f), p.Glow, unlit: true);
        kit.Add(t, "Hood", PrimitiveShape.Cone, new Vector3(0f, 1.42f, 0f), new Vector3(0.3f, 0.16f, 0.3f), Color.Hex("#2b2b30"));
    }

    /// <summary>Small things lying about that nothing collides with: bones, skulls, tufts, pebbles.</summary>
    public void Scatter(Vector3 at)
    {
        var t = Root("Scatter", at, rng.Range(0f, 360f));
        // Picks one kind of litter per call. The kinds use different numbers of draws, which is
        // harmless as long as the seed and the order of calls stay the same.
        switch (rng.Range(0, 5))
        {
            case 0:
                kit.Add(t, "Skull", PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.26f, 0.24f, 0.28f), p.Bone);
                // The sockets sit near the front of the skull on +Z, so the root's random yaw
                // decides where it looks.
                kit.Add(t, "Socket", PrimitiveShape.Sphere, new Vector3(-0.05f, 0.14f, 0.12f), new Vector3(0.07f, 0.07f, 0.04f), Color.Hex("#2e2222"));
                kit.Add(t, "Socket", PrimitiveShape.Sphere, new Vector3(0.05f, 0.14f, 0.12f), new Vector3(0.07f, 0.07f, 0.04f), Color.Hex("#2e2222"));
                break;
            case 1:
                kit.Add(t, "Bone", PrimitiveShape.Capsule, new Vector3(0f, 0.04f, 0f), new Vector3(0.07f, 0.5f, 0.07f), p.Bone, new Vector3(90f, 0f, 0f));
                kit.Add(t, "Bone", PrimitiveShape.Capsule, new Vector3(0.12f, 0.04f, 0.05f), new Vector3(0.06f, 0.36f, 0.06f), p.Bone, new Vector3(90f, 50f, 0f));
                break;
            case 2:
                for (var i = 0; i < 3; i++)
                {
                    kit.Add(t, "Tuft", PrimitiveShape.Cone, new Vector3(rng.Range(-0.2f, 0.2f), 0.12f, rng.Range(-0.2f, 0.2f)), new Vector3(0.12f, rng.Range(0.2f, 0.35f), 0.12f), Vary(Darker(p.Plant, 0.85f), 0.08f), new Vector3(rng.Range(-20f, 20f), 0f, rng.Range(-20f, 20f)));
                }

                break;
            case 3:
                for (var i = 0; i < 3; i++)
                {
                    var s = rng.Range(0.12f, 0.28f);
                    // Flattened and set a little into the ground: the centre is at 0.25 of the
                    // size, half the height is 0.3.
                    kit.Add(t, "Pebble", PrimitiveShape.Sphere, new Vector3(rng.Range(-0.35f, 0.35f), s * 0.25f, rng.Range(-0.35f, 0.35f)), new Vector3(s * 1.3f, s * 0.6f, s), Vary(p.RockDark, 0.06f));
                }

                break;
            default:
                // A wide, flat sphere sunk so far that only 0.02 of it rises above the ground,
                // which reads as a stain.
                kit.Add(t, "Patch", PrimitiveShape.Sphere, new Vector3(0f, -0.02f, 0f), new Vector3(rng.Range(0.8f, 1.4f), 0.08f, rng.Range(0.6f, 1.1f)), Vary(p.GroundDark, 0.04f));
                break;
        }
    }

    /// <summary>
    /// Meant for factors up to 1, so it does not clamp; alpha is kept.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Clamps each channel at 1, since a factor above 1 can overshoot: 0.95 * 1.12 would be 1.064.
    /// </summary>
    private static Color Lighter(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    private static void Shadow(Transform t, float radius)
    {
        var s = t.GameObject.AddComponent<BlobShadow>();
        s.radius = radius;
        s.opacity = 0.35f;
    }

    /// <summary>
    /// Drops the height of the given point and turns about the vertical only, so pieces stand
    /// upright on the ground.
    /// </summary>
    private Transform Root(string name, Vector3 at, float yaw) => ModelKit.Node(name, parent, at with { Y = 0f }, new Vector3(0f, yaw, 0f));

    /// <summary>
    /// Uses one factor for the three channels, so the shade changes and the hue holds unless a
    /// channel is clamped. An amount of 0.06 gives a factor from 0.94 to 1.06.
    /// </summary>
    private Color Vary(Color c, float amount)
    {
        var k = 1f + rng.Range(-amount, amount);
        return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    }

    /// <summary>
    /// Collider and obstacle get the same local box, so what stops a shot and what the navigation
    /// goes round agree. Call it once per piece, or the piece is listed twice.
    /// </summary>
    private void Solid(Transform t, Vector3 center, Vector3 size)
    {
        var box = t.GameObject.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        var o = t.GameObject.AddComponent<NavMeshObstacle>();
        o.shape = NavObstacleKind.Box;
        o.center = center;
        o.size = size;
        Obstacles.Add(t.GameObject);
    }

    /// <summary>
    /// The round version, for pieces whose yaw should not matter.
    /// </summary>
    private void Solid(Transform t, Vector3 center, float radius, float height)
    {
        var c = t.GameObject.AddComponent<CapsuleCollider>();
        c.center = center;
        c.radius = radius;
        // A capsule cannot be shorter than its two round ends. A rock of size 1 has radius 0.6 and
        // height 0.8, so its collider becomes 1.2 high while the obstacle keeps 0.8.
        c.height = MathF.Max(height, radius * 2f);
        var o = t.GameObject.AddComponent<NavMeshObstacle>();
        o.shape = NavObstacleKind.Cylinder;
        o.center = center;
        o.radius = radius;
        o.height = height;
        Obstacles.Add(t.GameObject);
    }
}
