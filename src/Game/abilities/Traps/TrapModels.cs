/*
 * Each builder assembles an inactive object under the given holder and returns it still switched
 * off, so whoever takes it decides when it shows. The mine comes with its mesh, graphic and light
 * handed out for wiring to a trap. The two blasts carry their own timed release, while the crackle
 * has none and loops until stopped. The blast builders differ in where that release leads: only
 * the electric one names an owner.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>The mines and their blasts, drawn from primitives and particles.</summary>
internal static class TrapModels
{
    public static readonly Color MineBody = Color.Hex("#3b4048");
    public static readonly Color ExplosiveRim = Color.Hex("#d8402f");
    public static readonly Color ElectricRim = Color.Hex("#3fb8ff");
    public static readonly Color ShockBlue = Color.Hex("#9fe4ff");
    public const float MineScale = 1.4f;

    /// <summary>A flat disc mine with a rim in its kind's colour, a pressure cap and a blinking lamp.</summary>
    public static GameObject Mine(string name, Transform holder, Color rim, Color lamp, out Transform mesh, out GameObject graphic, out BlinkingLight light)
    {
        var kit = new ModelKit();
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        graphic = ModelKit.Node("Graphic", go.Transform, Vector3.Zero).GameObject;
        // The mesh sits under the graphic, so the pop-up can scale one while a blast hides the
        // other.
        mesh = ModelKit.Node("Mesh", graphic.Transform, Vector3.Zero);
        kit.Add(mesh, "Body", PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.7f, 0.16f, 0.7f), MineBody);
        kit.Add(mesh, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.78f, 0.06f, 0.78f), rim);
        kit.Add(mesh, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.19f, 0f), new Vector3(0.3f, 0.06f, 0.3f), Color.Hex("#8d99a6"));
        var bulb = kit.Add(mesh, "Lamp", PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(0.12f, 0.12f, 0.12f), lamp, unlit: true);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns: i = 1 gives an angle of π/2, which puts the stud at X 0.3, Z 0 and
            // turns it 90 degrees to match.
            var a = i * MathF.PI / 2f;
            kit.Add(mesh, "Stud " + i, PrimitiveShape.Box, new Vector3(MathF.Sin(a) * 0.3f, 0.17f, MathF.Cos(a) * 0.3f), new Vector3(0.07f, 0.05f, 0.07f), rim, new Vector3(0f, i * 90f, 0f));
        }

        // Drawn larger than life so a mine reads from the level camera beside the player.
        mesh.LocalScale = new Vector3(MineScale, MineScale, MineScale);
        // The light's trap is not set here; until it is, the lamp blinks at its armed pace and
        // cannot show a lit fuse.
        light = go.AddComponent<BlinkingLight>();
        light.lamp = bulb;
        light.onColor = lamp;
        // Three quarters of the way to black, so the off phase is a dim shade of the lamp's own
        // colour.
        light.offColor = Color.Lerp(lamp, Color.Black, 0.75f);
        return go;
    }

    /// <summary>A fiery burst with sparks; pooled among the scene-wide pools.</summary>
    public static GameObject FireBlast(Transform holder)
    {
        var go = new GameObject("Mine Blast");
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var burst = go.AddComponent<ParticleSystem>().Explosion(AbilityEffects.FlameOrange, 44);
        burst.main.startSize = new ParticleRange(0.6f, 1.4f);
        var sparksGo = ModelKit.Node("Sparks", go.Transform, Vector3.Zero).GameObject;
        var sparks = sparksGo.AddComponent<ParticleSystem>().Sparks(Color.Hex("#ffe07a"), 30);
        sparks.main.startSpeed = new ParticleRange(6f, 12f);
        // With no electricOwner set, the release goes to the global pools.
        go.AddComponent<TrapEffectRelease>().lifetime = 1.2f;
        return go;
    }

    /// <summary>The electric blast: a blue flash, a ring over the ground and arcs of sparks.</summary>
    public static GameObject ShockBlast(Transform holder, ElectricTrapSpawner owner)
    {
        var go = new GameObject("Electric Blast");
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var burst = go.AddComponent<ParticleSystem>().Explosion(ElectricRim, 30);
        burst.main.startColor2 = Color.White;
        burst.main.startSize = new ParticleRange(0.4f, 1f);
        var arcsGo = ModelKit.Node("Arcs", go.Transform, new Vector3(0f, 0.3f, 0f)).GameObject;
        var arcs = arcsGo.AddComponent<ParticleSystem>().Sparks(ShockBlue, 50);
        arcs.main.startSpeed = new ParticleRange(8f, 16f);
        // Without gravity the arcs fly out straight instead of falling.
        arcs.main.gravityModifier = 0f;
        var ringGo = ModelKit.Node("Ring", go.Transform, new Vector3(0f, 0.05f, 0f)).GameObject;
        var ring = ringGo.AddComponent<MeshRenderer>();
        // The inner radius of 3.4 leaves the disc hollow, a thin band for the sweep to drive.
        ring.mesh = MeshBuilder.Disc(4f, 56, innerRadius: 3.4f);
        ring.unlit = true;
        var sweep = go.AddComponent<ExpandingRing>();
        sweep.ring = ring;
        sweep.color = ShockBlue.WithAlpha(0.85f);
        sweep.duration = 0.3f;
        var release = go.AddComponent<TrapEffectRelease>();
        // Sends the blast back to this spawner's own pool, as long as the spawner is alive.
        release.electricOwner = owner;
        // Must outlast the 0.3 s ring sweep, or the blast would be switched off in the middle of
        // it.
        release.lifetime = 1f;
        return go;
    }

    /// <summary>The crackle on a shocked enemy: short blue sparks spitting all round it.</summary>
    public static ParticleSystem Crackle(Transform holder)
    {
        var go = new GameObject("Shock Crackle");
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var ps = go.AddComponent<ParticleSystem>().Sparks(ShockBlue, 12);
        // A shock's length is set elsewhere, so the crackle repeats until ElectricTrap stops it
        // and returns it to the pool.
        ps.main.looping = true;
        ps.main.playOnAwake = true;
        ps.main.startSpeed = new ParticleRange(2f, 5f);
        ps.main.startLifetime = new ParticleRange(0.08f, 0.2f);
        ps.main.startSize = new ParticleRange(0.05f, 0.12f);
        ps.main.gravityModifier = 0f;
        // Local space makes the sparks move with the enemy they are attached to instead of
        // trailing behind.
        ps.main.simulationSpace = ParticleSimulationSpace.Local;
        // At 60 a second and lives of 0.08 to 0.2 s, about 5 to 12 of these sparks are alive at
        // once.
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.5f;
        // The component was added above, so the lookup cannot come back null.
        return go.GetComponent<ParticleSystem>()!;
    }
}
