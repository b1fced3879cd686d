using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Emits, moves and draws camera-facing particles. The modules hold the level data: start values
/// and playback (<see cref="main"/>), emission rate and bursts, emission shape, size and colour
/// over each particle's life, and damping. Particles live in a reused struct array, so a steady
/// effect allocates nothing.
///
/// Playback: <see cref="Play"/> starts an emission cycle of <c>main.duration</c> seconds after
/// <c>main.startDelay</c>; a looping system starts the next cycle at once, a non-looping one stops
/// emitting and stays playing until its last particle died. <see cref="Stop"/> ends emission at
/// once (particles live on, or are cleared). Particles move on game time, or on real time with
/// <c>main.useUnscaledTime</c>. Play, Stop, Pause and Clear also act on the particle systems of
/// the object's descendants unless told otherwise.
///
/// Shapes: cone along local +Z, circle in the local XZ plane, box moving along +Z, sphere and
/// (upper) hemisphere outward; <c>shape.rotation</c> turns the shape, e.g. (-90, 0, 0) points a
/// cone up.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    private const float MinDuration = 0.05f;

    public ParticleMain main = new();
    public ParticleEmission emission = new();
    public ParticleShape shape = new();
    public ParticleSizeOverLifetime sizeOverLifetime = new();
    public ParticleColorOverLifetime colorOverLifetime = new();
    public ParticleDamping damping = new();
    /// <summary>Seed of the system's random numbers; 0 picks one per instance.</summary>
    public int randomSeed;

    private Particle[] particles = [];
    private int count;
    private int[] burstFired = [];
    private Rng? random;
    private bool randomSeeded;
    private EffectsSystem? system;
    private bool playing;
    private bool emitting;
    private bool paused;
    private float cycleTime;
    private float delayLeft;
    private float rateCarry;
    private Vector3 lastOrigin;
    private bool hasLastOrigin;

    internal int ActiveSlot { get; set; } = -1;

    /// <summary>Between Play and the end (stopped, or the last cycle over and every particle gone); false while paused.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>New particles are being born (or will be after the start delay).</summary>
    public bool IsEmitting => emitting && !paused;

    public bool IsPaused => paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !playing && count == 0;

    /// <summary>Playing, paused or with particles still alive.</summary>
    public bool IsRunning => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, MathF.Max(MinDuration, main.duration));
    }

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    private EffectsSystem Effects => system ??= EffectsSystem.Current;

    private Rng Random
    {
        get
        {
            // Seeded at first use rather than when made, so a seed set after enabling still counts.
            random ??= new Rng(0);
            if (!randomSeeded)
            {
                random.Seed(randomSeed != 0 ? randomSeed : InstanceId * 7919 + 17);
                randomSeeded = true;
            }

            return random;
        }
    }

    /// <summary>
    /// Starts playing, or resumes a paused system. A system that is emitting goes on as it is;
    /// one whose last cycle has ended starts a new cycle (its particles stay). Does nothing on an
    /// inactive object.
    /// </summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            StopSelf(stopBehavior == ParticleStopBehavior.StopEmittingAndClear);
            return;
        }

        var list = Effects.RentScratch();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].StopSelf(stopBehavior == ParticleStopBehavior.StopEmittingAndClear);
        }

        Effects.ReturnScratch(list);
    }

    /// <summary>Freezes the particles where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p.PauseSelf());

    /// <summary>Removes every live particle; playback goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.count = 0);

    /// <summary>
    /// A named event from level data or an animation: "OnPlay" (or "Play") plays, "OnStop" (or
    /// "Stop") stops emitting, "OnClear" clears. False for a name the system does not know.
    /// </summary>
    public bool SendEvent(string eventName)
    {
        switch (eventName)
        {
            case "OnPlay" or "Play":
                Play();
                return true;
            case "OnStop" or "Stop":
                Stop();
                return true;
            case "OnClear" or "Clear":
                Clear();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Emits <paramref name="emitCount"/> particles at once, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0 || !IsActiveAndEnabled)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        for (var i = 0; i < emitCount; i++)
        {
            Spawn(in world, Vector3.Zero, 0f);
        }

        Activate();
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds (the effects system does this every frame).</summary>
    internal void Step(float deltaTime)
    {
        if (paused || !IsActiveAndEnabled)
        {
            return;
        }

        var dt = MathF.Max(0f, deltaTime);
        var world = Transform.LocalToWorldMatrix;
        if (count > 0 && dt > 0f)
        {
            Move(in world, dt);
        }

        if (emitting)
        {
            Emission(in world, dt);
        }

        lastOrigin = world.Translation;
        hasLastOrigin = true;

        if (playing && !emitting && count == 0)
        {
            // The last cycle ended and every particle has died.
            playing = false;
        }
    }

    /// <summary>Adds the particles to the frame as billboards.</summary>
    internal void AddTo(RenderFrame frame)
    {
        if (count == 0)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        var local = main.simulationSpace == ParticleSimulationSpace.Local;
        var scale = Transform.LossyScale;
        var sizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        var sizeCurve = sizeOverLifetime.enabled ? sizeOverLifetime.size : null;
        var gradient = colorOverLifetime.enabled ? colorOverLifetime.color : null;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.NormalizedAge;
            var size = p.Size * sizeScale;
            if (sizeCurve is not null)
            {
                size *= sizeCurve.Evaluate(t);
            }

            var color = gradient is null ? p.Color : p.Color * gradient.Evaluate(t);
            frame.Billboards.Add(new BillboardDraw
            {
                Position = local ? Vector3.Transform(p.Position, world) : p.Position,
                Size = size,
                Color = color,
                Rotation = p.Rotation,
            });
        }
    }

    protected override void OnEnable()
    {
        hasLastOrigin = false;
        Reserve();
        if (main.playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        playing = false;
        emitting = false;
        paused = false;
        count = 0;
        system?.Deactivate(this);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        var list = Effects.RentScratch();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        for (var i = 0; i < list.Count; i++)
        {
            action(list[i]);
        }

        Effects.ReturnScratch(list);
    }

    private void PlaySelf()
    {
        // Like every other hook, playback needs an enabled component on an active object.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (paused)
        {
            paused = false;
            if (playing || count > 0)
            {
                Activate();
                return;
            }
        }

        if (emitting)
        {
            Activate();
            return;
        }

        Reserve();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        delayLeft = MathF.Max(0f, main.startDelay);
        rateCarry = 0f;
        ResetBursts();
        Activate();
    }

    /// <summary>
    /// Makes room for as many particles as the settings can have alive at once, so a system's
    /// first play (a projectile's first hit, in the middle of a fight) grows nothing. Particles
    /// emitted by hand beyond that still get room as they come.
    /// </summary>
    private void Reserve()
    {
        random ??= new Rng(0);
        var bursts = emission.bursts ?? [];
        if (burstFired.Length < bursts.Length)
        {
            burstFired = new int[bursts.Length];
        }

        var peak = Math.Min(Math.Max(0, main.maxParticles), PeakAlive(bursts));
        if (particles.Length < peak)
        {
            Array.Resize(ref particles, peak);
        }
    }

    private int PeakAlive(ParticleBurst[] bursts)
    {
        if (!emission.enabled)
        {
            return 0;
        }

        var lifetime = MathF.Max(main.startLifetime.min, main.startLifetime.max);
        var cycle = MathF.Max(main.duration, 1e-3f);
        var perCycle = 0f;
        for (var i = 0; i < bursts.Length; i++)
        {
            var repeats = bursts[i].cycles > 0 ? bursts[i].cycles : MathF.Ceiling(cycle / MathF.Max(bursts[i].repeatInterval, 1e-3f));
            perCycle += bursts[i].count * repeats;
        }

        // A looping system's bursts of earlier cycles may still be alive.
        var cycles = main.looping ? MathF.Ceiling(lifetime / cycle) + 1f : 1f;
        var peak = (emission.rateOverTime * lifetime) + (perCycle * cycles) + 1f;
        return peak >= int.MaxValue ? int.MaxValue : (int)MathF.Ceiling(peak);
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear)
        {
            count = 0;
        }
    }

    private void PauseSelf()
    {
        if (IsRunning)
        {
            paused = true;
        }
    }

    private void Activate()
    {
        if (IsActiveAndEnabled)
        {
            Effects.Activate(this);
        }
    }

    private void ResetBursts()
    {
        var bursts = emission.bursts;
        var n = bursts?.Length ?? 0;
        if (burstFired.Length < n)
        {
            burstFired = new int[n];
        }

        Array.Clear(burstFired);
    }

    private void Move(in Matrix4x4 world, float dt)
    {
        var gravity = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        if (main.gravityModifier != 0f && main.simulationSpace == ParticleSimulationSpace.Local && Matrix4x4.Invert(world, out var inverse))
        {
            gravity = Vector3.TransformNormal(gravity, inverse);
        }

        var drag = damping.enabled ? MathF.Max(0f, 1f - damping.drag * dt) : 1f;
        var limit = damping.enabled ? damping.limit : 0f;
        var dampen = limit > 0f ? 1f - MathF.Pow(1f - Math.Clamp(damping.dampen, 0f, 1f), dt * 30f) : 0f;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * drag;
            if (limit > 0f)
            {
                var speedSq = p.Velocity.LengthSquared();
                if (speedSq > limit * limit)
                {
                    var speed = MathF.Sqrt(speedSq);
                    p.Velocity *= (speed - (speed - limit) * dampen) / speed;
                }
            }

            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void Emission(in Matrix4x4 world, float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        var duration = MathF.Max(MinDuration, main.duration);
        var motion = hasLastOrigin && main.simulationSpace == ParticleSimulationSpace.World ? lastOrigin - world.Translation : Vector3.Zero;
        var from = cycleTime;
        var to = cycleTime + dt;

        // Each pass covers one emission cycle or the part of it this frame reaches.
        for (var guard = 0; guard < 64; guard++)
        {
            var end = MathF.Min(to, duration);
            var cycleEnds = to >= duration;
            FireBursts(in world, end, inclusive: !cycleEnds);
            EmitOverTime(in world, end - from, motion, dt);
            if (!cycleEnds)
            {
                cycleTime = to;
                return;
            }

            if (!main.looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }

            to -= duration;
            from = 0f;
            cycleTime = 0f;
            ResetBursts();
        }

        cycleTime = 0f;
    }

    private void FireBursts(in Matrix4x4 world, float upTo, bool inclusive)
    {
        var bursts = emission.bursts;
        if (!emission.enabled || bursts is null)
        {
            return;
        }

        if (burstFired.Length < bursts.Length)
        {
            Array.Resize(ref burstFired, bursts.Length);
        }

        // Bursts belong to the cycle's times [0, duration).
        var duration = MathF.Max(MinDuration, main.duration);
        for (var b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            var interval = MathF.Max(0.0001f, burst.repeatInterval);
            while (burst.cycles <= 0 || burstFired[b] < burst.cycles)
            {
                var at = burst.time + burstFired[b] * interval;
                if (at > upTo || (!inclusive && at >= upTo) || at >= duration)
                {
                    break;
                }

                burstFired[b]++;
                for (var i = 0; i < burst.count; i++)
                {
                    Spawn(in world, Vector3.Zero, 0f);
                }
            }
        }
    }

    private void EmitOverTime(in Matrix4x4 world, float span, Vector3 motion, float frameTime)
    {
        if (!emission.enabled || emission.rateOverTime <= 0f || span <= 0f)
        {
            return;
        }

        rateCarry += emission.rateOverTime * span;
        var n = (int)rateCarry;
        rateCarry -= n;
        for (var i = 0; i < n; i++)
        {
            // Spread the frame's particles along the way the emitter moved and over the frame's time.
            var lag = 1f - (i + 1f) / n;
            Spawn(in world, motion * lag, MathF.Min(lag * span, frameTime));
        }
    }

    private void Spawn(in Matrix4x4 world, Vector3 offset, float age)
    {
        var max = Math.Max(0, main.maxParticles);
        if (count >= max)
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(max, Math.Max(8, particles.Length * 2)));
        }

        var rng = Random;
        SampleShape(rng, out var position, out var direction);
        var speed = main.startSpeed.Pick(rng);
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, world) + offset;
            direction = Vector3.TransformNormal(direction, world);
            var lengthSq = direction.LengthSquared();
            direction = lengthSq > 1e-12f ? direction / MathF.Sqrt(lengthSq) : Vector3.UnitY;
        }

        var lifetime = MathF.Max(0.001f, main.startLifetime.Pick(rng));
        var color = main.randomBetweenColors ? Color.Lerp(main.startColor, main.startColor2, rng.Value) : main.startColor;
        var velocity = direction * speed;
        particles[count++] = new Particle
        {
            Position = position + velocity * age,
            Velocity = velocity,
            Age = age,
            Lifetime = lifetime,
            Size = main.startSize.Pick(rng),
            Color = color,
            Rotation = main.startRotation.Pick(rng),
            AngularVelocity = main.rotationSpeed.Pick(rng),
        };
    }

    private void SampleShape(Rng rng, out Vector3 position, out Vector3 direction)
    {
        if (!shape.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var radius = MathF.Max(0f, shape.radius);
        var thickness = Math.Clamp(shape.radiusThickness, 0f, 1f);
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = rng.OnUnitSphere();
                if (shape.shapeType == ParticleShapeType.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }

                var r = radius * (1f - thickness * (1f - MathF.Cbrt(rng.Value)));
                position = direction * r;
                break;
            }

            case ParticleShapeType.Cone:
            {
                var a = rng.Value * Arc();
                var (sin, cos) = MathF.SinCos(a);
                var outward = new Vector3(sin, 0f, cos);
                var s = 1f - thickness * (1f - MathF.Sqrt(rng.Value));

                // The base disc lies across the cone's axis (local XY), the cone opens along +Z.
                var across = new Vector3(outward.X, outward.Z, 0f);
                position = across * (radius * s);
                var tilt = MathUtil.Deg2Rad * Math.Clamp(shape.angle, 0f, 89.9f) * (radius > 1e-4f ? s : MathF.Sqrt(rng.Value));
                var (tSin, tCos) = MathF.SinCos(tilt);
                direction = across * tSin + Vector3.UnitZ * tCos;
                break;
            }

            case ParticleShapeType.Circle:
            {
                var a = rng.Value * Arc();
                var (sin, cos) = MathF.SinCos(a);
                direction = new Vector3(sin, 0f, cos);
                position = direction * (radius * (1f - thickness * (1f - MathF.Sqrt(rng.Value))));
                break;
            }

            default:
            {
                var size = shape.boxSize;
                position = new Vector3((rng.Value - 0.5f) * size.X, (rng.Value - 0.5f) * size.Y, (rng.Value - 0.5f) * size.Z);
                direction = Vector3.UnitZ;
                break;
            }
        }

        if (shape.rotation != Vector3.Zero)
        {
            var q = QuaternionUtil.Euler(shape.rotation.X, shape.rotation.Y, shape.rotation.Z);
            position = Vector3.Transform(position, q);
            direction = Vector3.Transform(direction, q);
        }

        position += shape.position;
    }

    private float Arc() => MathUtil.Deg2Rad * Math.Clamp(shape.arc, 0f, 360f);
}
