using System.Numerics;

namespace Engine.Effects;

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float value)
    {
        min = value;
        max = value;
    }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator ParticleRange(float value) => new(value);

    public readonly float Pick(Rng random) => min == max ? min : random.Range(min, max);
}

/// <summary>A number of particles emitted at once at a time of the emission cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle (after the start delay).</summary>
    public float time;
    public int count;
    /// <summary>How many times the burst fires per cycle; 0 repeats it until the cycle ends.</summary>
    public int cycles;
    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.repeatInterval = repeatInterval;
    }
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From a point, in every direction.</summary>
    Sphere,
    /// <summary>The upper half of a sphere (local +Y).</summary>
    Hemisphere,
    /// <summary>A cone opening along local +Z from a disc of <see cref="ParticleShape.radius"/>.</summary>
    Cone,
    /// <summary>A flat disc in the local XZ plane (the ground), outward from its centre.</summary>
    Circle,
    /// <summary>Anywhere in a box, moving along local +Z.</summary>
    Box,
}

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles already alive.</summary>
public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>The start values of every particle and the playback of the system.</summary>
[Serializable]
public sealed class ParticleMain
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    /// <summary>Seconds before the first emission after <see cref="ParticleSystem.Play"/>.</summary>
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    /// <summary>Degrees.</summary>
    public ParticleRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange rotationSpeed = 0f;
    public Color startColor = Color.White;
    /// <summary>The other end of the start colour when <see cref="randomBetweenColors"/> is set.</summary>
    public Color startColor2 = Color.White;
    public bool randomBetweenColors;
    /// <summary>Multiplies the world gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    /// <summary>Simulate on real time, so the effect runs on while the game is paused.</summary>
    public bool useUnscaledTime;
}

/// <summary>How many particles are born: a steady rate and bursts.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
}

/// <summary>Where particles are born and which way they start moving.</summary>
[Serializable]
public sealed class ParticleShape
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float angle = 25f;
    /// <summary>Share of the radius particles may start in: 1 = the whole volume, 0 = the surface only.</summary>
    public float radiusThickness = 1f;
    /// <summary>Degrees of the circle (or cone base) used, from local +Z turning towards +X.</summary>
    public float arc = 360f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Offset of the shape from the transform, local.</summary>
    public Vector3 position;
    /// <summary>Rotation of the shape (Euler degrees): (-90, 0, 0) turns a cone upwards.</summary>
    public Vector3 rotation;
}

/// <summary>Size multiplier over the normalised age of each particle (0 at birth, 1 at death).</summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    public bool enabled;
    public AnimationCurve? size;
}

/// <summary>Colour multiplier over the normalised age of each particle.</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    public bool enabled;
    public ColorGradient color = new();
}

/// <summary>Slows particles down: linear drag, and a speed limit.</summary>
[Serializable]
public sealed class ParticleDamping
{
    public bool enabled;
    /// <summary>Share of the speed lost per second (1 = gone after about a second).</summary>
    public float drag;
    /// <summary>Speeds above this are pulled back to it by <see cref="dampen"/>; 0 = no limit.</summary>
    public float limit;
    /// <summary>Share of the excess speed removed per 1/30 s, 0..1.</summary>
    public float dampen = 1f;
}

/// <summary>
/// Two or three colour stops with alpha: <see cref="start"/> at 0, the optional
/// <see cref="middle"/> at <see cref="middleTime"/>, <see cref="end"/> at 1.
/// </summary>
[Serializable]
public sealed class ColorGradient
{
    public Color start = Color.White;
    public Color middle = Color.White;
    public Color end = Color.White;
    public bool useMiddle;
    public float middleTime = 0.5f;

    public ColorGradient()
    {
    }

    public ColorGradient(Color start, Color end)
    {
        this.start = start;
        this.end = end;
    }

    public ColorGradient(Color start, Color middle, Color end, float middleTime = 0.5f)
    {
        this.start = start;
        this.middle = middle;
        this.end = end;
        this.middleTime = middleTime;
        useMiddle = true;
    }

    /// <summary>A fade from <paramref name="color"/> to the same colour at alpha 0.</summary>
    public static ColorGradient FadeOut(Color color) => new(color, color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (!useMiddle)
        {
            return Color.Lerp(start, end, t);
        }

        var m = Math.Clamp(middleTime, 1e-4f, 1f - 1e-4f);
        return t <= m ? Color.Lerp(start, middle, t / m) : Color.Lerp(middle, end, (t - m) / (1f - m));
    }
}
