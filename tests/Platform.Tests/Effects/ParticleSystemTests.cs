/*
 * Checks how ParticleSystem emits, moves, ages and draws particles, and how play, pause and stop
 * change its state. The tests get their systems from Make, which switches the object on last, so a
 * system is already playing when it is returned. Nothing is simulated until the host steps a
 * frame, so a test can still change settings before the first burst. Times are chosen against a
 * fixed frame time, which makes particle counts predictable. The last test measures that a
 * warmed-up scene of effects allocates no memory.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace Platform.Tests.Effects;

public class ParticleSystemTests
{
    // A system that only does what a test asks: no rate, long-lived particles, not looping.
    private static ParticleSystem Make(string name = "fx", float duration = 1f, bool looping = false, float lifetime = 10f, float rate = 0f, params ParticleBurst[] bursts)
    {
        var go = new GameObject(name);
        // The object is off while it is configured because enabling it starts the system.
        // Duration, bursts and seed must be in place by then.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = duration;
        ps.main.looping = looping;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = 1f;
        ps.emission.rateOverTime = rate;
        ps.emission.bursts = bursts;
        // A fixed seed gives the same random choices on each run, so counts and positions can be
        // compared.
        ps.randomSeed = 5;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_seed_set_after_the_system_is_enabled_still_decides_its_particles()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var before = Make("before", bursts: [new ParticleBurst(0f, 6)]);
        before.shape.radius = 2f;
        before.main.startSpeed = new ParticleRange(0.5f, 3f);
        var after = Make("after", bursts: [new ParticleBurst(0f, 6)]);
        after.shape.radius = 2f;
        after.main.startSpeed = new ParticleRange(0.5f, 3f);
        // The object is switched off and on while the seed is 0, so the system restarts under a
        // different seed than its twin. Setting 5 afterwards must still take effect, or the
        // positions below differ.
        after.randomSeed = 0;
        after.GameObject.SetActive(false);
        after.GameObject.SetActive(true);
        after.randomSeed = 5;

        before.Play();
        after.Play();
        host.RunFrames(3);
        Assert.Equal(6, after.Particles.Length);
        // Positions are compared exactly, without a tolerance, since equal seeds and equal
        // settings must lead to the same arithmetic.
        Assert.Equal(before.Particles.ToArray().Select(p => p.Position), after.Particles.ToArray().Select(p => p.Position));
    }

    /// <summary>
    /// Each row holds the bursts, the particle limit, the seconds to run and the expected count.
    /// Three cycles from 0.2 at steps of 0.1 fire at 0.2, 0.3 and 0.4, so 8 particles exist by 0.35
    /// and 12 by 0.9. A cycle count of 0 repeats until the duration of 1 ends, at 0, 0.25, 0.5 and
    /// 0.75. A limit of 6 cuts a burst of 10, and a burst at 1.5 falls after the end.
    /// </summary>
    public static TheoryData<ParticleBurst[], int, float, int> BurstCases => new()
    {
        { [new ParticleBurst(0f, 10)], 1000, 0.1f, 10 },
        { [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7)], 1000, 0.45f, 5 },
        { [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7)], 1000, 0.55f, 12 },
        { [new ParticleBurst(0.2f, 4, cycles: 3, repeatInterval: 0.1f)], 1000, 0.9f, 12 },
        { [new ParticleBurst(0.2f, 4, cycles: 3, repeatInterval: 0.1f)], 1000, 0.35f, 8 },
        { [new ParticleBurst(0f, 1, cycles: 0, repeatInterval: 0.25f)], 1000, 2f, 4 },
        { [new ParticleBurst(0f, 10)], 6, 0.1f, 6 },
        { [new ParticleBurst(1.5f, 10)], 1000, 2f, 0 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void Bursts_emit_their_counts_at_their_times(ParticleBurst[] bursts, int maxParticles, float seconds, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(bursts: bursts);
        ps.main.maxParticles = maxParticles;

        // Particles live for 10 seconds under Make's defaults, longer than any row runs, so the
        // live count equals the number emitted.
        host.RunSeconds(seconds);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Rate_emission_follows_the_rate_and_the_start_delay()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(duration: 5f, rate: 50f);
        // Make has already started the system, so it is stopped and played again to begin a new
        // start that honours the delay.
        ps.Stop();
        ps.main.startDelay = 0.5f;
        ps.Play();

        host.RunSeconds(0.48f);
        Assert.Equal(0, ps.ParticleCount);
        // Waiting out the delay counts as playing, although no particle exists yet.
        Assert.True(ps.IsPlaying);

        // The total is now 1.5 seconds, of which 0.5 was delay. One second at a rate of 50 gives
        // 50 particles, with one either way for frame rounding.
        host.RunSeconds(1.02f);
        Assert.InRange(ps.ParticleCount, 49, 51);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_the_system_then_stops()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(duration: 0.1f, lifetime: 0.5f, bursts: [new ParticleBurst(0f, 10)]);

        // At 0.2 seconds the duration of 0.1 is over, so emission has ended, but the particles
        // live until about 0.5 and keep the system playing.
        host.RunSeconds(0.2f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        host.RunSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
        // The effects system must also drop a finished system from its active count.
        Assert.Equal(0, EffectsSystem.Current.ActiveParticleSystems);
    }

    [Fact]
    public void Stop_ends_emission_and_stop_with_clear_empties_parent_and_children()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var parent = Make("parent", duration: 5f, lifetime: 0.3f, rate: 100f);
        var child = Make("child", duration: 5f, lifetime: 0.3f, rate: 100f);
        child.Transform.SetParent(parent.Transform);
        host.RunSeconds(0.2f);
        Assert.True(child.ParticleCount > 0);

        // Stop without arguments reaches the child too. Unlike a system that runs out by itself, a
        // stopped one reports that it is not playing at once, even while its remaining particles
        // live on.
        parent.Stop();
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsEmitting);
        var left = parent.ParticleCount;
        Assert.True(left > 0);
        // Half a second exceeds the lifetime of 0.3, so the particles left over at the stop have
        // died by age.
        host.RunSeconds(0.5f);
        Assert.Equal(0, parent.ParticleCount);

        parent.Play();
        Assert.True(child.IsPlaying);
        host.RunSeconds(0.2f);
        // Clearing takes effect inside the call: the counts are zero before another frame runs.
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(child.IsStopped);

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);

        // Named events from level data drive the same operations.
        Assert.True(child.SendEvent("OnPlay"));
        Assert.True(child.IsEmitting);
        // The event goes to the parent, yet it stops the child, so it covers children just as Stop
        // does.
        Assert.True(parent.SendEvent("OnStop"));
        Assert.False(child.IsEmitting);
        // An unknown event name is reported by returning false, not by throwing.
        Assert.False(parent.SendEvent("OnExplode"));
    }

    /// <summary>
    /// With a duration of 0.5, cycles begin at 0, 0.5 and 1.0 within the 1.2 seconds run. Three
    /// bursts of 3 give 9 when looping, and a single cycle gives 3.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 3)]
    public void A_looping_system_restarts_its_cycle_and_bursts(bool looping, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(duration: 0.5f, looping: looping, bursts: [new ParticleBurst(0f, 3)]);

        host.RunSeconds(1.2f);

        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(looping, ps.IsEmitting);
        // Time is the place within the current cycle, so it stays within the duration even though
        // 1.2 seconds have passed.
        Assert.InRange(ps.Time, 0f, 0.5f);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(lifetime: 1f, bursts: [new ParticleBurst(0f, 5)]);
        host.RunFrames(2);
        ps.Pause();
        var before = ps.Particles[0].Position;
        // Two seconds is twice the particles' lifetime, so their survival shows that ageing stops
        // during a pause as well as movement.
        host.RunSeconds(2f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);

        ps.Play();
        // After resuming, 1.1 seconds is enough to use up what was left of the one-second
        // lifetime.
        host.RunSeconds(1.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10)]
    public void Time_scale_zero_freezes_the_simulation_unless_it_runs_unscaled(bool unscaled, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(duration: 5f, rate: 20f);
        ps.main.useUnscaledTime = unscaled;
        // Scaled time stands still from here on, while the host's frames still advance unscaled
        // time: 0.5 seconds at a rate of 20 gives 10 particles.
        Time.TimeScale = 0f;

        host.RunSeconds(0.5f);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_and_drag_shape_the_motion()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(bursts: [new ParticleBurst(0f, 1)]);
        // No frame has run since Make returned, so the burst has not been emitted yet and picks up
        // this speed and the gravity below.
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        host.RunSeconds(1f);
        var fallen = ps.Particles[0];
        // Starting from rest, the downward speed after one second is about the strength of
        // gravity, with some room for the frame step.
        Assert.InRange(fallen.Velocity.Y, -10f, -9.5f);

        var damped = Make(bursts: [new ParticleBurst(0f, 1)]);
        damped.main.startSpeed = 10f;
        damped.damping.enabled = true;
        damped.damping.drag = 3f;
        host.RunSeconds(1f);
        Assert.True(damped.Particles[0].Velocity.Length() < 1f);
    }

    [Fact]
    public void Cone_particles_start_inside_the_cone_and_shape_rotation_turns_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(bursts: [new ParticleBurst(0f, 200)]);
        // In world space the particle positions include the object's place, which is why 3 is
        // taken off X further down.
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.5f;
        // Turning by -90 degrees about X tips the cone's axis from forward to straight up, so the
        // angles below are measured from +Y.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.Transform.Position = new Vector3(3f, 0f, 0f);
        host.RunFrames(1);

        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // The Y part of a unit vector is the cosine of its angle to the up axis. The clamp is
            // needed because rounding can push it just past 1, where Acos returns NaN.
            var angle = MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Y, -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 20.5f);
            var fromAxis = new Vector2(p.Position.X - 3f, p.Position.Z);
            // The limit is the cone's base radius, plus one frame of travel at speed 1, plus a
            // little for rounding.
            Assert.InRange(fromAxis.Length(), 0f, 0.5f + 1f * 0.02f + 1e-3f);
        }
    }

    [Fact]
    public void Drawn_particles_follow_size_and_colour_over_lifetime_in_local_space()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(lifetime: 1f, bursts: [new ParticleBurst(0f, 4)]);
        // With no speed and the shape switched off, the particles stay at the emitter's origin, so
        // their drawn position must equal the object's position.
        ps.main.startSpeed = 0f;
        ps.main.startSize = 2f;
        ps.main.startColor = Color.Red;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(Color.White);
        ps.shape.enabled = false;
        ps.Transform.Position = new Vector3(0f, 5f, 0f);

        host.RunSeconds(0.5f);
        // The object moves after the particles were emitted. In local space they must be drawn at
        // the new height of 7, not where they started.
        ps.Transform.Position = new Vector3(0f, 7f, 0f);
        host.RunFrames(1);

        var billboards = host.Graphics.LastFrame!.Billboards.Items;
        Assert.Equal(4, billboards.Length);
        foreach (var b in billboards)
        {
            Assert.Equal(new Vector3(0f, 7f, 0f), b.Position);
            // After about 0.52 of the one-second lifetime the size is near 2 * 0.48 = 0.96 and the
            // alpha near 0.48. The colour over lifetime multiplies the start colour, so red stays
            // red.
            Assert.InRange(b.Size, 0.9f, 1.1f);
            Assert.InRange(b.Color.A, 0.4f, 0.6f);
            Assert.Equal(1f, b.Color.R);
            Assert.Equal(0f, b.Color.G);
        }
    }

    [Fact]
    public void Disabling_the_object_clears_it_and_enabling_plays_it_again_on_awake()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ps = Make(duration: 5f, rate: 50f);
        host.RunSeconds(0.3f);
        Assert.True(ps.ParticleCount > 0);

        ps.GameObject.SetActive(false);
        // Switching the object off empties the system at once, with no frame in between.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Enabling starts a new run from time 0 and does not carry on from the 0.3 seconds reached
        // before.
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void Steady_emission_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        // Eight systems alternate between world and local space and step through the shape values
        // 0 to 4, so the measurement covers many paths and not just one setup.
        for (var i = 0; i < 8; i++)
        {
            var ps = Make($"fx{i}", duration: 2f, looping: true, lifetime: 0.8f, rate: 150f, bursts: [new ParticleBurst(0.5f, 20)]);
            ps.main.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.main.gravityModifier = 0.5f;
            ps.shape.shapeType = (ParticleShapeType)(i % 5);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new ColorGradient(Color.White, Color.Yellow, Color.Clear);
            ps.damping.enabled = true;
            ps.damping.drag = 0.5f;
            ps.damping.limit = 3f;
        }

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2f, 0f, 1f)]);
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();

        // Warm-up: buffers reach their working size.
        for (var f = 0; f < 300; f++)
        {
            // The trail's object circles at radius 3, so points keep being laid and expiring. The
            // 300 frames last 5 seconds, which covers two full cycles of the systems with their
            // bursts.
            trail.Transform.Position = new Vector3(MathF.Sin(f * 0.1f) * 3f, 0f, MathF.Cos(f * 0.1f) * 3f);
            host.RunFrames(1);
        }

        // This counts the bytes allocated by the calling thread. The measured loop itself uses
        // only numbers and vectors, which are value types, so it adds nothing of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 100; f++)
        {
            trail.Transform.Position = new Vector3(MathF.Sin(f * 0.1f) * 3f, 0f, MathF.Cos(f * 0.1f) * 3f);
            host.RunFrames(1);
        }

        // The difference is taken before the asserts so that anything they allocate is not
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against passing with idle systems: a rate of 150 and a lifetime of 0.8 keep about
        // 120 particles alive in each of the eight, or 960 in all before bursts.
        Assert.True(EffectsSystem.Current.ParticleCount > 500);
        Assert.Equal(0, allocated);
    }
}
