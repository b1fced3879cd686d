using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace SkullSiege.Simulation;

/// <summary>
/// A scripted player for balancing runs and end-to-end tests: it circles the arena and steers
/// away from the enemies close to it, through the same stick the gamepad uses. The main weapon
/// aims and fires by itself, so steering is all a player has to do.
/// </summary>
public sealed class KitingPilot
{
    private readonly float orbitRadius;
    private readonly float dangerRadius;
    private readonly Vector3 center;
    private const float ProbeDistance = 1.6f;
    private const int ObstacleMask = ~((1 << 8) | (1 << 9));

    private float turn = 1f;
    private Vector3 lastCheckPosition;
    private float nextStuckCheck;
    private float escapeUntil;
    private Vector3 escape;
    private float nextTurnCheck;

    public KitingPilot(Vector3 arenaCenter, float orbitRadius, float dangerRadius = 7f)
    {
        center = arenaCenter;
        this.orbitRadius = orbitRadius;
        this.dangerRadius = dangerRadius;
    }

    /// <summary>Sets the stick for this frame (nothing while the level has no player).</summary>
    public void Steer(ScriptedInput input) => input.SetStick(Decide());

    /// <summary>The stick value for this frame: zero while the level has no living player.</summary>
    public Vector2 Decide()
    {
        var motor = LevelManager.PlayerMotor;
        if (!motor.Alive() || LevelManager.PlayerHealthy is { } h && h.IsDead())
        {
            return Vector2.Zero;
        }

        var p = Flat(motor!.Transform.Position);
        var flee = Vector3.Zero;
        var crowded = 0;
        var enemies = EnemiesHandler.SpawnedUnits;
        var dangerSqr = dangerRadius * dangerRadius;
        for (var i = 0; i < enemies.Count; i++)
        {
            var away = p - Flat(enemies[i].Transform.Position);
            var d2 = away.LengthSquared();
            if (d2 > dangerSqr)
            {
                // The registry is nearest first: the rest are farther still.
                break;
            }

            crowded++;
            flee += away / MathF.Max(d2, 0.25f);
        }

        var fromCenter = p - center;
        var radius = fromCenter.Length();
        var outward = radius > 1e-3f ? fromCenter / radius : Vector3.UnitX;
        var tangent = new Vector3(-outward.Z, 0f, outward.X) * turn;
        var steer = tangent + outward * Math.Clamp((orbitRadius - radius) * 0.5f, -1.5f, 1.5f);
        if (crowded > 0)
        {
            steer += Vector3.Normalize(flee) * 2.5f;
        }

        // A pilot pinned against something for a while turns the other way round.
        if (Time.GameTime >= nextTurnCheck)
        {
            nextTurnCheck = Time.GameTime + 6f;
            if (crowded > 6)
            {
                turn = -turn;
            }
        }

        steer = AroundObstacles(p, steer);
        steer = Unstuck(p, steer);
        return ToStick(steer);
    }

    /// <summary>Turns the wanted direction, in steps either way, until nothing solid stands just ahead.</summary>
    private static Vector3 AroundObstacles(Vector3 p, Vector3 steer)
    {
        if (steer.LengthSquared() < 1e-6f)
        {
            return steer;
        }

        var dir = Vector3.Normalize(steer);
        var origin = p + new Vector3(0f, 0.6f, 0f);
        for (var step = 0; step < 8; step++)
        {
            var angle = (step + 1) / 2 * 35f * (step % 2 == 0 ? 1f : -1f);
            var probe = Vector3.Transform(dir, QuaternionUtil.Euler(0f, angle, 0f));
            if (!Physics.Raycast(origin, probe, ProbeDistance, ObstacleMask, QueryTriggerInteraction.Ignore))
            {
                return probe * steer.Length();
            }
        }

        return steer;
    }

    /// <summary>A pilot that has hardly moved for a second breaks out toward the middle for a moment.</summary>
    private Vector3 Unstuck(Vector3 p, Vector3 steer)
    {
        if (Time.GameTime < escapeUntil)
        {
            return escape;
        }

        if (Time.GameTime >= nextStuckCheck)
        {
            var moved = Vector3.Distance(p, lastCheckPosition);
            lastCheckPosition = p;
            nextStuckCheck = Time.GameTime + 1f;
            if (moved < 0.6f)
            {
                var toCenter = center - p;
                toCenter = toCenter.LengthSquared() > 1e-4f ? Vector3.Normalize(toCenter) : Vector3.UnitZ;
                escape = Vector3.Transform(toCenter, QuaternionUtil.Euler(0f, Rand.Range(-70f, 70f), 0f));
                escapeUntil = Time.GameTime + 1.2f;
                return escape;
            }
        }

        return steer;
    }

    /// <summary>A world direction as the stick value that moves the player that way under the main camera.</summary>
    private static Vector2 ToStick(Vector3 world)
    {
        if (world.LengthSquared() < 1e-8f)
        {
            return Vector2.Zero;
        }

        var forward = Camera.Main is { } cam ? Flat(cam.Transform.Forward) : Vector3.UnitZ;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var dir = Vector3.Normalize(world);
        return new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
