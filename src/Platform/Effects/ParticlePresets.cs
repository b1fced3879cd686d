using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// Ready settings for the common effects, applied to a particle system (usually on a template)
/// before it plays. Each sets every module it needs, so presets can be applied to a fresh or a
/// reused system; tweak the fields afterwards for a particular use. All but the muzzle flash
/// play when their object is activated (pooled effects are switched on to play).
/// </summary>
public static class ParticlePresets
{
    /// <summary>A one-off spray of small fast sparks that fall and fade.</summary>
    public static ParticleSystem Sparks(this ParticleSystem ps, Color color, int count = 24)
    {
        OneShot(ps, 0.6f);
        ps.main.startLifetime = new ParticleRange(0.25f, 0.6f);
        ps.main.startSpeed = new ParticleRange(3f, 7f);
        ps.main.startSize = new ParticleRange(0.06f, 0.14f);
        ps.main.startColor = color;
        ps.main.gravityModifier = 1.2f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.bursts = [new ParticleBurst(0f, count)];
        ps.shape.shapeType = ParticleShapeType.Sphere;
        ps.shape.radius = 0.1f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        return ps;
    }

    /// <summary>A hot flash, a ball of fire and a slower ring of smoke.</summary>
    public static ParticleSystem Explosion(this ParticleSystem ps, Color color, int count = 40)
    {
        OneShot(ps, 1f);
        ps.main.startLifetime = new ParticleRange(0.4f, 0.9f);
        ps.main.startSpeed = new ParticleRange(2f, 6f);
        ps.main.startSize = new ParticleRange(0.4f, 0.9f);
        ps.main.startColor = color;
        ps.main.startColor2 = new Color(0.25f, 0.22f, 0.2f, 0.9f);
        ps.main.randomBetweenColors = true;
        ps.main.rotationSpeed = new ParticleRange(-90f, 90f);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.bursts = [new ParticleBurst(0f, count)];
        ps.shape.shapeType = ParticleShapeType.Hemisphere;
        ps.shape.radius = 0.3f;
        ps.damping.enabled = true;
        ps.damping.drag = 3f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new ColorGradient(new Color(1f, 1f, 0.8f), Color.White, Color.White.WithAlpha(0f), 0.25f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.6f);
        return ps;
    }

    /// <summary>A short bright puff along the object's forward axis (gun muzzles).</summary>
    public static ParticleSystem MuzzleFlash(this ParticleSystem ps, Color color)
    {
        OneShot(ps, 0.1f);
        ps.main.startLifetime = new ParticleRange(0.05f, 0.1f);
        ps.main.startSpeed = new ParticleRange(2f, 5f);
        ps.main.startSize = new ParticleRange(0.2f, 0.35f);
        ps.main.startColor = color;
        ps.main.simulationSpace = ParticleSimulationSpace.Local;
        ps.main.playOnAwake = false;
        ps.emission.bursts = [new ParticleBurst(0f, 6)];
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 12f;
        ps.shape.radius = 0.02f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        ps.sizeOverLifetime.enabled = false;
        return ps;
    }

    /// <summary>A steady column of rising flames (looping; stop it to let it die out).</summary>
    public static ParticleSystem Fire(this ParticleSystem ps, Color color, float rate = 30f)
    {
        Looping(ps, rate);
        ps.main.startLifetime = new ParticleRange(0.4f, 0.8f);
        ps.main.startSpeed = new ParticleRange(1f, 2.5f);
        ps.main.startSize = new ParticleRange(0.25f, 0.5f);
        ps.main.startColor = color;
        ps.main.startColor2 = new Color(1f, 0.85f, 0.3f);
        ps.main.randomBetweenColors = true;
        ps.main.gravityModifier = -0.1f;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 10f;
        ps.shape.radius = 0.2f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new ColorGradient(Color.White, new Color(1f, 0.6f, 0.3f, 0.8f), new Color(0.3f, 0.3f, 0.3f, 0f), 0.5f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        return ps;
    }

    /// <summary>Soft glittering motes rising around the object (heals, pick-ups, upgrades).</summary>
    public static ParticleSystem Sparkle(this ParticleSystem ps, Color color, int count = 20)
    {
        OneShot(ps, 1f);
        ps.main.startLifetime = new ParticleRange(0.6f, 1.2f);
        ps.main.startSpeed = new ParticleRange(0.5f, 1.5f);
        ps.main.startSize = new ParticleRange(0.08f, 0.18f);
        ps.main.startColor = color;
        ps.main.gravityModifier = -0.15f;
        ps.main.simulationSpace = ParticleSimulationSpace.Local;
        ps.emission.bursts = [new ParticleBurst(0f, count / 2), new ParticleBurst(0.2f, count - count / 2)];
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.6f;
        ps.shape.radiusThickness = 0.2f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new ColorGradient(Color.White.WithAlpha(0f), Color.White, Color.White.WithAlpha(0f), 0.2f);
        ps.sizeOverLifetime.enabled = false;
        return ps;
    }

    private static void OneShot(ParticleSystem ps, float duration)
    {
        ps.main.duration = duration;
        ps.main.looping = false;
        ps.main.startDelay = 0f;
        ps.main.maxParticles = 200;
        ps.main.gravityModifier = 0f;
        ps.main.randomBetweenColors = false;
        ps.main.startRotation = new ParticleRange(0f, 360f);
        ps.main.rotationSpeed = 0f;
        ps.main.playOnAwake = true;
        ps.emission.enabled = true;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = true;
        ps.shape.rotation = Vector3.Zero;
        ps.shape.position = Vector3.Zero;
        ps.shape.radiusThickness = 1f;
        ps.damping.enabled = false;
    }

    private static void Looping(ParticleSystem ps, float rate)
    {
        OneShot(ps, 1f);
        ps.main.looping = true;
        ps.emission.rateOverTime = rate;
        ps.emission.bursts = [];
    }
}
