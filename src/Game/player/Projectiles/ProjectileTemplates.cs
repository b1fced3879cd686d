/*
 * Assembles projectiles in code from a ProjectileLook. Build makes a root with the bullet
 * component and separate children for mesh, trail and spark, then hands them to the fields Bullet
 * uses to hide the mesh and play the burst. PoolUnder instantiates such a template as the first
 * unit of a pool, so settings on the returned bullet belong before that call.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;

namespace SkullSiege.Content;

/// <summary>
/// Builds projectile templates: the projectile component on a root, its visible core (with a
/// translucent halo) as the mesh that hides at the hit, a trail object (ribbon and a few motes)
/// and a spark burst played at each contact.
/// </summary>
public static class ProjectileTemplates
{
    public static T Build<T>(ProjectileLook look)
        where T : Bullet, new()
    {
        var root = GameObject.CreateTemplate(look.Name);
        var bullet = root.AddComponent<T>();

        // Core and halo share this parent so that HideMesh can hide both with one call. Trail and
        // spark sit beside it and stay active while the hit effect plays.
        var mesh = Child(root, "Mesh");
        var core = Child(mesh, "Core");
        core.Transform.LocalScale = look.CoreScale;
        var coreRenderer = core.AddComponent<MeshRenderer>();
        coreRenderer.shape = PrimitiveShape.Sphere;
        coreRenderer.color = look.Core;
        coreRenderer.unlit = true;

        var halo = Child(mesh, "Halo");
        // Follows the core's stretched shape: Slug's core of (0.16, 0.16, 0.256) gets a halo of
        // about (0.35, 0.35, 0.56).
        halo.Transform.LocalScale = look.CoreScale * 2.2f;
        var haloRenderer = halo.AddComponent<MeshRenderer>();
        haloRenderer.shape = PrimitiveShape.Sphere;
        haloRenderer.color = look.Glow.WithAlpha(0.35f);
        haloRenderer.unlit = true;

        var trail = Child(root, "Trail");
        var ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.time = look.TrailTime;
        ribbon.startWidth = look.TrailWidth;
        ribbon.endWidth = 0f;
        ribbon.startColor = look.Glow;
        ribbon.endColor = look.Glow.WithAlpha(0f);
        ribbon.minVertexDistance = 0.15f;
        // On the same object as the ribbon, so Bullet.SetTrailActive, which switches the particle
        // system's GameObject, turns both on or off.
        var motes = trail.AddComponent<ParticleSystem>();
        Motes(motes, look);

        var spark = Child(root, "Hit Spark");
        var sparks = spark.AddComponent<ParticleSystem>().Sparks(look.Spark, look.SparkCount);
        // Otherwise the burst would go off when a unit is activated, not at its hit.
        sparks.main.playOnAwake = false;
        sparks.main.startSize = new ParticleRange(look.Size * 0.4f, look.Size * 0.9f);

        bullet.mesh = mesh;
        bullet.trailPS = motes;
        bullet.explosionPS = sparks;
        return bullet;
    }

    /// <summary>A flexible pool of the projectile, its one pre-made unit under <paramref name="holder"/> (inactive until asked for).</summary>
    public static VelkinKit.DynamicPool<Bullet> PoolUnder(Transform holder, Bullet template)
    {
        var unit = EngineObject.Instantiate(template.GameObject, holder);
        // Bullet.Initialize does not activate the root, so activation is left to whoever takes the
        // unit out.
        unit.SetActive(false);
        var pool = new VelkinKit.DynamicPool<Bullet>();
        pool.Construct([unit.GetComponent<Bullet>()!], holder, true, 0, true);
        return pool;
    }

    private static void Motes(ParticleSystem ps, ProjectileLook look)
    {
        ps.main.duration = 1f;
        ps.main.looping = true;
        ps.main.playOnAwake = true;
        // Well above what is needed: 24 motes a second living at most 0.25 seconds leaves about 6
        // at once.
        ps.main.maxParticles = 24;
        ps.main.startLifetime = new ParticleRange(0.12f, 0.25f);
        ps.main.startSpeed = new ParticleRange(0f, 0.4f);
        ps.main.startSize = new ParticleRange(look.Size * 0.2f, look.Size * 0.45f);
        ps.main.startColor = look.Glow;
        // World space lets emitted motes stay behind in the air; in local space they would travel
        // with the projectile.
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = 24f;
        ps.emission.bursts = [];
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = look.Size * 0.3f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        // Keeps the child's local pose, so it sits at the parent's origin wherever the parent is.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
