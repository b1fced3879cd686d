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
