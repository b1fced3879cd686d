using Engine;
using VelkinKit;

/// <summary>What every projectile-firing weapon does with its own pool.</summary>
internal static class ProjectileWeapons
{
    /// <summary>
    /// Destroys every unit the pool owns, available or in flight, and its template copy, so a
    /// dropped weapon's shots vanish with it.
    /// </summary>
    public static void DestroyPool(DynamicPool<Bullet> pool)
    {
        var units = pool.GetAllPoolUnits();
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].Alive())
            {
                EngineObject.Destroy(units[i].GameObject);
            }
        }

        var sample = pool.GetSampleUnit();
        if (sample.Alive())
        {
            EngineObject.Destroy(sample);
        }
    }

    /// <summary>More units than this are never made ahead of need, however fast a weapon fires.</summary>
    private const int MaxReserved = 64;

    /// <summary>
    /// Makes the pool big enough for a weapon firing without pause: a shot stays out of the pool
    /// while it flies to the edge of the reach and then for its return delay (its explosion plays
    /// out), and a new attack comes every cool-down at the jitter's shortest. Growing the pool
    /// mid-fight would build a whole projectile in the middle of steady play.
    /// </summary>
    public static void Reserve(DynamicPool<Bullet> pool, float cooldown, float reach, int shotsPerAttack)
    {
        if (pool.GetSampleUnit()?.GetComponent<Bullet>() is not { } sample || !(cooldown > 0f))
        {
            return;
        }

        var lifetime = sample.destroyAfter + (reach / MathF.Max(sample.speed, 1f));
        var attacks = (int)MathF.Ceiling(lifetime / (cooldown * (1f - Weapon.CooldownJitter))) + 1;
        pool.Reserve(Math.Min(attacks * Math.Max(1, shotsPerAttack), MaxReserved));
    }

    /// <summary>Takes a unit off the pool, unparented and active, at the spawn point; null when the pool is dry.</summary>
    public static Bullet? TakeAt(DynamicPool<Bullet> pool, Transform spawnPoint, System.Numerics.Vector3 offset)
    {
        var bullet = pool.RequestUnit(null, true, true);
        if (bullet is null)
        {
            return null;
        }

        bullet.Transform.SetPositionAndRotation(spawnPoint.Position + offset, spawnPoint.Rotation);
        return bullet;
    }
}
