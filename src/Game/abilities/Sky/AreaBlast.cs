using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// The burst shared by meteoroids and spider robots: an effect from a scene-wide pool sized to
/// the radius, and damage to every spawned enemy caught in it. The player gets no credit for
/// these kills, so they never count toward the player's own kill rewards.
/// </summary>
public static class AreaBlast
{
    public const float ShakeStrength = 0.15f;

    /// <summary>Places the pooled effect (none when the pool is missing) and returns it.</summary>
    public static GameObject? PlaceEffect(string poolId, Vector3 at, float radius, float sizeRatio, FloatRange sizeRange)
    {
        if (string.IsNullOrEmpty(poolId) || GlobalPools.Instance is not { } pools || pools.sceneObjectPool.Get(poolId) is null)
        {
            return null;
        }

        var fx = pools.RequestSceneObjectUnit(poolId);
        if (fx is null)
        {
            return null;
        }

        var s = Math.Clamp(radius * sizeRatio, sizeRange.Min, sizeRange.Max);
        fx.Transform.Position = at;
        fx.Transform.Rotation = Quaternion.Identity;
        fx.Transform.LocalScale = new Vector3(s, s, s);
        if (fx.ActiveSelf)
        {
            // Switching it off and on replays the effect from its start.
            fx.SetActive(false);
        }

        fx.SetActive(true);
        return fx;
    }

    /// <summary>Damages each spawned, living enemy with a collider within the radius; returns how many were hit.</summary>
    public static int Damage(Vector3 at, float radius, int damage, int layerMask, Collider[] buffer)
    {
        var count = Physics.OverlapSphereNonAlloc(at, radius, buffer, layerMask);
        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        var hits = 0;

        // An enemy with two colliders in the blast is still hurt once.
        for (var i = 0; i < count; i++)
        {
            var collider = buffer[i];
            buffer[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                continue;
            }

            var health = enemy.GetHealthyTarget();
            if (health is null || health.IsDead() || !MarkOnce(health))
            {
                continue;
            }

            health.TakeDamage(damage, false);
            hits++;
        }

        hitOnce.Clear();
        return hits;
    }

    private static readonly HashSet<HealthyTarget> hitOnce = new(ReferenceEqualityComparer.Instance);

    private static bool MarkOnce(HealthyTarget health) => hitOnce.Add(health);
}
