/*
 * Builds the objects of the sky weapons in code: meshes from ModelKit primitives, particle
 * systems, and the components that drive them. Meteor, Blast and Spider each return a unit that is
 * switched off and parented to its pool's holder, ready to be handed out. Tornado differs in
 * returning a weapon component on an active host, with a separate inactive body. Callers set
 * damage, sizes, sounds and pool ids afterwards, since only looks and movement are settled here.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The spider robot, the meteoroids, their blasts and the tornado, drawn from primitives and particles.</summary>
internal static class SkyModels
{
    public static readonly Color Ember = Color.Hex("#ff6a1f");
    public static readonly Color Magma = Color.Hex("#ffd04a");
    public static readonly Color Rock = Color.Hex("#4a3a33");
    public static readonly Color Wind = Color.Hex("#d6e4ea");
    private static readonly Color Hull = Color.Hex("#6f7d8c");
    private static readonly Color DarkHull = Color.Hex("#2d333b");
    private static readonly Color RedLight = Color.Hex("#ff2a2a");

    /// <summary>A flaming rock with a smoky trail.</summary>
    public static Meteoroid Meteor(Transform holder, int index)
    {
        var kit = new ModelKit();
        var go = new GameObject("Meteoroid " + index);
        // Off from the start, so the fire and trail do not run while the rock waits in its pool;
        // the spawner places it first and then switches it on.
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        kit.Add(go.Transform, "Rock", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.55f, 0.5f, 0.6f), Rock);
        kit.Add(go.Transform, "Glow", PrimitiveShape.Sphere, new Vector3(0f, -0.05f, 0f), new Vector3(0.42f, 0.42f, 0.42f), Magma, unlit: true);
        var fire = go.AddComponent<ParticleSystem>().Fire(Ember, 70f);
        fire.main.startSize = new ParticleRange(0.3f, 0.6f);
        fire.main.startLifetime = new ParticleRange(0.2f, 0.45f);
        // Negative gravity makes the flames drift upwards.
        fire.main.gravityModifier = -0.5f;
        fire.shape.radius = 0.25f;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.5f;
        trail.startColor = Ember.WithAlpha(0.9f);
        // Zero alpha at the tail lets the smoke fade out instead of ending in a hard edge.
        trail.endColor = new Color(0.3f, 0.25f, 0.2f, 0f);
        return go.AddComponent<Meteoroid>();
    }

    /// <summary>A fiery burst with flying grit, a dust ring and a scorched crater that lingers.</summary>
    public static GameObject Blast(Transform holder, string name, Color fireColor)
    {
        var go = new GameObject(name);
        // AreaBlast.PlaceEffect positions and scales the blast before switching it on. That scale
        // applies to the whole object, so at 0.5 the rim's outer radius of 2.6 becomes 1.3.
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var burst = go.AddComponent<ParticleSystem>().Explosion(fireColor, 40);
        burst.main.startSize = new ParticleRange(0.6f, 1.3f);
        var gritGo = new GameObject("Grit");
        gritGo.Transform.SetParent(go.Transform, false);
        var grit = gritGo.AddComponent<ParticleSystem>().Sparks(Magma, 30);
        grit.main.startSpeed = new ParticleRange(5f, 10f);
        var dustGo = new GameObject("Dust");
        dustGo.Transform.SetParent(go.Transform, false);
        var dust = dustGo.AddComponent<ParticleSystem>().Explosion(new Color(0.6f, 0.52f, 0.42f, 0.7f), 24);
        dust.shape.shapeType = ParticleShapeType.Circle;
        dust.shape.radius = 1.2f;
        dust.main.startSpeed = new ParticleRange(2f, 4f);

        var craterGo = new GameObject("Crater");
        craterGo.Transform.SetParent(go.Transform, false);
        // Lifted slightly off the floor so the two surfaces do not flicker through each other; the
        // rim goes a little higher, at 0.035, for the same reason.
        craterGo.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var crater = craterGo.AddComponent<MeshRenderer>();
        crater.mesh = MeshBuilder.Disc(2.2f, 40);
        crater.unlit = true;
        crater.color = new Color(0.12f, 0.08f, 0.06f, 0.75f);
        var rimGo = new GameObject("Rim");
        rimGo.Transform.SetParent(go.Transform, false);
        rimGo.Transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        var rim = rimGo.AddComponent<MeshRenderer>();
        // The inner radius equals the crater's radius, so the ring starts where the crater ends;
        // change both together.
        rim.mesh = MeshBuilder.Disc(2.6f, 40, innerRadius: 2.2f);
        rim.unlit = true;
        rim.color = fireColor.WithAlpha(0.55f);
        var pooled = go.AddComponent<PooledEffect>();
        pooled.lifetime = 1.6f;
        pooled.particles = burst;
        return go;
    }

    /// <summary>A little four-legged robot with a spinning red light on its back.</summary>
    public static SpiderRobot Spider(Transform holder, int index)
    {
        var kit = new ModelKit();
        var go = new GameObject("Spider Robot " + index);
        go.SetActive(false);
        go.Transform.SetParent(holder, false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3.5f;
        agent.radius = 0.3f;
        agent.areaMask = NavMesh.AllAreas;
        var motor = go.AddComponent<NavCharacterMotor>();
        motor.movementSpeed = 7f;

        var body = ModelKit.Node("Body", go.Transform, Vector3.Zero);
        kit.Add(body, "Shell", PrimitiveShape.Sphere, new Vector3(0f, 0.38f, 0f), new Vector3(0.62f, 0.36f, 0.7f), Hull);
        kit.Add(body, "Belly", PrimitiveShape.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.1f, 0.5f), DarkHull);
        kit.Add(body, "Eye", PrimitiveShape.Sphere, new Vector3(0f, 0.4f, 0.32f), new Vector3(0.16f, 0.12f, 0.1f), RedLight, unlit: true);
        // Kept in build order for SpiderGait: 0 front left, 1 front right, 2 back left, 3 back
        // right, with the front being the side of the eye, at positive z.
        var legs = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var sx = i % 2 == 0 ? -1f : 1f;
            var sz = i < 2 ? 1f : -1f;
            // The sign sx mirrors offset and tilt, so one set of numbers serves both sides and
            // each leg slopes down and outwards from the body.
            var hip = ModelKit.Node("Leg " + i, body, new Vector3(0.24f * sx, 0.34f, 0.18f * sz), new Vector3(0f, 0f, -35f * sx));
            // The offset of 0.18 is half the length of 0.36, so the segment begins exactly at the
            // hip and turns about it.
            kit.Add(hip, "Upper", PrimitiveShape.Box, new Vector3(0.18f * sx, 0f, 0f), new Vector3(0.36f, 0.06f, 0.06f), DarkHull);
            // Turned 20 degrees back against the hip's 35, which leaves the shin 15 degrees off
            // the vertical.
            kit.Add(hip, "Lower", PrimitiveShape.Box, new Vector3(0.38f * sx, -0.16f, 0f), new Vector3(0.06f, 0.36f, 0.06f), Hull, new Vector3(0f, 0f, 20f * sx));
            legs[i] = hip;
        }

        var beacon = ModelKit.Node("Beacon", body, new Vector3(0f, 0.6f, -0.05f));
        kit.Add(beacon, "Lamp", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f), RedLight, unlit: true);
        // Set off to one side, because a round lamp spinning about its own centre would not be
        // seen to turn. At 540 degrees per second it sweeps round one and a half times a second.
        kit.Add(beacon, "Flare", PrimitiveShape.Box, new Vector3(0.1f, 0f, 0f), new Vector3(0.2f, 0.04f, 0.04f), RedLight.WithAlpha(0.7f), unlit: true);
        beacon.GameObject.AddComponent<Spin>().degreesPerSecond = 540f;
        var glowGo = new GameObject("Glow");
        glowGo.Transform.SetParent(beacon, false);
        var glow = glowGo.AddComponent<ParticleSystem>().Sparkle(RedLight, 8);
        glow.main.looping = true;
        glow.emission.rateOverTime = 10f;
        glow.main.startSize = new ParticleRange(0.08f, 0.16f);

        // Drawn larger than life so it reads beside the player from the level camera.
        body.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        var robot = go.AddComponent<SpiderRobot>();
        robot.mesh = body;
        var gait = go.AddComponent<SpiderGait>();
        // The gait needs both the legs and the robot, so it is wired last.
        gait.legs = legs;
        gait.robot = robot;
        return robot;
    }

    /// <summary>The tornado: a spinning funnel of grey cones with dust swirling up it and a debris ring at its foot.</summary>
    public static Tornado Tornado(Transform parent, out GameObject body)
    {
        // The host carries the weapon and the body is what is seen and touched. Keeping them apart
        // lets the weapon go on running while the body is switched off.
        var host = new GameObject("Tornado");
        host.Transform.SetParent(parent, false);
        var tornado = host.AddComponent<Tornado>();

        var kit = new ModelKit();
        // Given no parent here, so it does not move with the host or follow its active state; the
        // caller gets it through the out parameter.
        body = new GameObject("Tornado Body");
        body.SetActive(false);
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 4f;
        // With height and rotation frozen and gravity off, physics can only slide the body across
        // the floor, and the drag slows it down.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        // A trigger reports overlaps without shoving what it touches.
        capsule.isTrigger = true;
        capsule.radius = 1.2f;
        capsule.height = 4f;
        // Half the height of 4, so the capsule runs from the floor to 4 units up.
        capsule.center = new Vector3(0f, 2f, 0f);

        // Two nested nodes keep the jobs apart: TornadoFunnel sits on the outer one and the spin,
        // two turns a second, on the inner one.
        var grow = ModelKit.Node("Funnel Size", body.Transform, Vector3.Zero);
        grow.GameObject.AddComponent<TornadoFunnel>().tornado = tornado;
        var funnel = ModelKit.Node("Funnel", grow, Vector3.Zero);
        funnel.GameObject.AddComponent<Spin>().degreesPerSecond = 720f;
        for (var i = 0; i < 5; i++)
        {
            // From ring 0 to ring 4 the height goes from 0.4 to 3.4, the width from 0.35 to 1.63
            // and the alpha from 0.35 to 0.67, giving a funnel that widens and thickens upwards.
            var y = 0.4f + (i * 0.75f);
            var w = 0.35f + (i * 0.32f);
            // Turned over by 180 degrees so that the points face down. The sideways offset
            // alternates between 0.08 and -0.08, which makes the spinning stack wobble.
            kit.Add(funnel, "Ring " + i, PrimitiveShape.Cone, new Vector3(0.08f * (i % 2 == 0 ? 1f : -1f), y, 0f), new Vector3(w, 0.8f, w), Wind.WithAlpha(0.35f + (0.08f * i)), new Vector3(180f, 0f, 0f), unlit: true);
        }

        var swirlGo = new GameObject("Swirl");
        swirlGo.Transform.SetParent(funnel, false);
        var swirl = swirlGo.AddComponent<ParticleSystem>().Fire(Wind.WithAlpha(0.7f), 60f);
        // Switching the body on does not start the swirl; the weapon holds it as tornadoVFX.
        swirl.main.playOnAwake = false;

        // Wind, not flame: one grey-white that fades, none of the fire's yellow.
        swirl.main.randomBetweenColors = false;
        swirl.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        swirl.main.startSize = new ParticleRange(0.2f, 0.5f);
        swirl.main.startSpeed = new ParticleRange(2.5f, 4f);
        swirl.main.startLifetime = new ParticleRange(0.6f, 1.1f);
        swirl.main.gravityModifier = -0.3f;
        swirl.shape.shapeType = ParticleShapeType.Cone;
        // Tips the emission cone to point straight up.
        swirl.shape.rotation = new Vector3(-90f, 0f, 0f);
        swirl.shape.angle = 30f;
        swirl.shape.radius = 0.5f;

        var debrisGo = new GameObject("Debris");
        // Attached to the body, outside the funnel nodes, so the spin does not carry it round.
        debrisGo.Transform.SetParent(body.Transform, false);
        var debris = debrisGo.AddComponent<ParticleSystem>().Fire(new Color(0.55f, 0.46f, 0.36f, 0.8f), 30f);
        debris.main.startSize = new ParticleRange(0.1f, 0.25f);
        debris.main.startSpeed = new ParticleRange(1f, 3f);
        debris.shape.shapeType = ParticleShapeType.Circle;
        debris.shape.radius = 1.3f;
        debris.main.randomBetweenColors = false;
        debris.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        debris.main.gravityModifier = -0.1f;

        tornado.tornadoGO = body;
        tornado.tornadoCollider = capsule;
        tornado.tornadoRb = rb;
        tornado.tornadoVFX = swirl;
        return tornado;
    }
}
