/*
 * Builds the rotating desert disc behind the home screen and returns the handles needed to turn,
 * recolour and animate it. Ground, patches and dunes exist once and are shared by the areas,
 * starting in the first palette's colours, while Dress and Motes give each area its own props and
 * particles under a node turned to its share of the circle. Environments and Particles use the
 * index of the palettes passed to Build. Fixed random seeds keep the scattered layout the same
 * from one build to the next.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// The home screen's turntable: one round patch of desert whose ground, sand patches and dunes
/// recolour per area, and each area's graveyard standing at its own turn of the table.
/// </summary>
internal sealed class HomeTurntable
{
    /// <summary>
    /// Turning this one transform moves the ground, dunes and graveyards together. NightmareLook is
    /// not below it and stays where it is.
    /// </summary>
    public required Transform Holder { get; init; }

    public required MeshRenderer Ground { get; init; }

    public required MeshRenderer[] Patches { get; init; }

    public required MeshRenderer[] Dunes { get; init; }

    /// <summary>
    /// Index i belongs to palettes[i], as it does in Particles.
    /// </summary>
    public required GameObject[] Environments { get; init; }

    public required ParticleSystem[] Particles { get; init; }

    public required GameObject NightmareLook { get; init; }

    /// <summary>
    /// Needs at least one palette, because the first one colours the shared ground.
    /// </summary>
    public static HomeTurntable Build(ArenaPalette[] palettes, float radius, float degreeBetweenLevels = -120f)
    {
        var kit = new ModelKit();
        // The numbers are drawn in sequence from one generator, so adding, removing or reordering
        // a call shifts the patches and dunes that come after it.
        var rng = new Rng(4242);
        var holder = ModelKit.Node("Levels Holder", null, Vector3.Zero);
        var first = palettes[0];
        kit.Add(holder, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(22.6f, 0.9f, 22.6f), Color.Hex("#6e4a30"));
        // Half the thickness of 0.6 above a centre at -0.3 puts the surface at y 0, the height the
        // props stand on.
        var ground = kit.Add(holder, "Ground", PrimitiveShape.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(21.6f, 0.6f, 21.6f), first.Ground);

        var patches = new List<MeshRenderer>();
        for (var i = 0; i < 14; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var r = rng.Range(2.5f, 9f);
            var size = rng.Range(1.4f, 3.2f);
            // Centred at 0.01 and 0.03 thick, a patch rises 0.025 above the ground, enough to keep
            // its top from coinciding with the surface. The farthest, largest patch reaches 9 +
            // 1.6 = 10.6 from the centre, still inside the ground's radius of 10.8.
            patches.Add(kit.Add(holder, "Patch", PrimitiveShape.Cylinder, new Vector3(MathF.Cos(angle) * r, 0.01f, MathF.Sin(angle) * r), new Vector3(size, 0.03f, size * rng.Range(0.6f, 1f)), first.SandPatch, new Vector3(0f, rng.Range(0f, 180f), 0f)));
        }

        var dunes = new List<MeshRenderer>();
        for (var i = 0; i < 16; i++)
        {
            // Spaces the dunes 22.5 degrees apart and shifts each by up to 0.1 radians, about 5.7
            // degrees. The ring looks irregular, yet neighbours cannot swap places.
            var angle = i * MathF.Tau / 16f + rng.Range(-0.1f, 0.1f);
            var r = rng.Range(9.2f, 10.4f);
            // Turning by the negative angle points a dune's long x side away from the table's
            // centre. Without the shift, dune 4 sits at 90 degrees on the +z side, and a yaw of
            // -90 turns its x axis to +z.
            var yaw = -angle * MathUtil.Rad2Deg;
            dunes.Add(kit.Add(holder, "Dune", PrimitiveShape.Sphere, new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), new Vector3(rng.Range(3f, 4.6f), rng.Range(0.9f, 1.6f), rng.Range(2f, 2.8f)), first.Dune, new Vector3(0f, yaw, 0f)));
        }

        var environments = new GameObject[palettes.Length];
        var particles = new ParticleSystem[palettes.Length];
        for (var i = 0; i < palettes.Length; i++)
        {
            // With the default step of -120 the areas stand at 0, 120 and 240 degrees. Turning the
            // holder by -120 times i cancels area i's own turn and brings it to the front. A
            // fourth area would land at 360, on top of the first, so more areas need a smaller
            // step.
            var env = ModelKit.Node("Area " + (i + 1), holder, Vector3.Zero, new Vector3(0f, -degreeBetweenLevels * i, 0f));
            Dress(env, palettes[i], i, radius);
            particles[i] = Motes(env, palettes[i], i, radius);
            environments[i] = env.GameObject;
        }

        return new HomeTurntable
        {
            Holder = holder,
            Ground = ground,
            Patches = [.. patches],
            Dunes = [.. dunes],
            Environments = environments,
            Particles = particles,
            NightmareLook = NightmareEyes(kit, radius),
        };
    }

    /// <summary>
    /// Places the props in the area's own space, as if it were at the front; the turn of env
    /// carries them to their real place. Two layouts alternate, so indices 0 and 2 share one and
    /// differ by palette and by the seed of 77 plus the index.
    /// </summary>
    private static void Dress(Transform env, ArenaPalette p, int area, float radius)
    {
        var props = new ArenaProps(p, new Rng(77 + area), env);
        var front = -radius;
        if (area % 2 == 0)
        {
            props.Crypt(new Vector3(0.4f, 0f, front + 5.2f), 180f);
            props.Tombstone(new Vector3(-3.1f, 0f, front + 1.4f), 172f, 0);
            props.Tombstone(new Vector3(3.2f, 0f, front + 1.9f), 190f, 1);
            props.Tombstone(new Vector3(-2.1f, 0f, front + 3.6f), 185f, 2);
            props.Tombstone(new Vector3(2.4f, 0f, front + 4.1f), 176f, 0);
            props.Cactus(new Vector3(-4.8f, 0f, front + 0.2f));
            props.Cactus(new Vector3(5.6f, 0f, front + 3.4f));
            props.DeadTree(new Vector3(4.4f, 0f, front - 0.4f));
            props.Rock(new Vector3(-5.4f, 0f, front + 3.8f), 1.2f);
            props.Fence(new Vector3(-6.4f, 0f, front + 5.8f), new Vector3(-2.6f, 0f, front + 7.2f));
        }
        else
        {
            props.Crypt(new Vector3(-0.6f, 0f, front + 5.6f), 176f);
            props.DeadTree(new Vector3(-4.3f, 0f, front + 0.6f));
            props.DeadTree(new Vector3(3.6f, 0f, front + 4.6f));
            props.Tombstone(new Vector3(-2.4f, 0f, front + 2.2f), 184f, 1);
            props.Tombstone(new Vector3(2.9f, 0f, front + 1.2f), 170f, 2);
            props.Tombstone(new Vector3(-3.8f, 0f, front + 4.4f), 190f, 0);
            props.Rock(new Vector3(4.9f, 0f, front + 0.4f), 1.5f);
            props.Rock(new Vector3(-5.6f, 0f, front + 2.6f), 0.9f);
            props.Fence(new Vector3(2.2f, 0f, front + 7f), new Vector3(6.2f, 0f, front + 5.4f));
            props.Lantern(env, new Vector3(1.8f, 0f, front + 2.6f));
        }

        for (var i = 0; i < 6; i++)
        {
            // Spreads six pieces over x -5 to 5 in steps of 2, with z cycling through three
            // depths. For i = 4 and a radius of 6.5 this gives x 3 and z -6.5 + 2.5 + 1 = -3.
            props.Scatter(new Vector3(-5f + i * 2f, 0f, front + 2.5f + (i % 3)));
        }
    }

    private static ParticleSystem Motes(Transform env, ArenaPalette p, int area, float radius)
    {
        var node = ModelKit.Node("Motes", env, new Vector3(0f, 0.4f, -radius + 2f));
        var ps = node.GameObject.AddComponent<ParticleSystem>();
        ps.main.looping = true;
        // The system loops but does not start by itself; whoever holds it through Particles has to
        // play it.
        ps.main.playOnAwake = false;
        ps.main.duration = 5f;
        ps.main.maxParticles = 80;
        ps.main.startLifetime = new ParticleRange(3f, 5f);
        ps.main.startSpeed = new ParticleRange(0.15f, 0.45f);
        ps.main.startSize = new ParticleRange(0.05f, 0.12f);
        ps.main.startColor = area % 2 == 0 ? Color.Hex("#fff0b8") : Color.Hex("#ffab5e");
        ps.main.gravityModifier = -0.02f;
        // Motes already in the air keep their place in the world while the table turns under them.
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        // Ten a second, living 5 seconds at most, means about 50 alive at once, well under the cap
        // of 80.
        ps.emission.rateOverTime = 10f;
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 6f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new ColorGradient(Color.White.WithAlpha(0f), Color.White, Color.White.WithAlpha(0f), 0.3f);
        _ = p;
        return ps;
    }

    /// <summary>Red eyes glowing in the dunes behind the graveyard, shown while the nightmare comes on.</summary>
    private static GameObject NightmareEyes(ModelKit kit, float radius)
    {
        // Has no parent, so the eyes do not turn with the table and look the same whichever area
        // is in front. The separate generator keeps changes here from disturbing the layout of the
        // desert.
        var root = ModelKit.Node("Nightmare Look", null, Vector3.Zero);
        var rng = new Rng(666);
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector3(rng.Range(-8f, 8f), rng.Range(0.6f, 2.6f), rng.Range(-2f, 4f));
            var pair = ModelKit.Node("Eyes", root, at);
            kit.Eyes(pair, 0.34f, 0f, 0f, 0.16f, Color.Hex("#ff2a2a"));
        }

        _ = radius;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
