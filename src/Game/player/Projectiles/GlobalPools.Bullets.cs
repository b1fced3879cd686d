/*
 * Routes bullet requests, lookups and releases through one PoolData, with partial hooks to
 * initialise it and to release its tracked units.
 */
namespace VelkinKit;

public sealed partial class GlobalPools
{
    public PoolData<Bullet> bulletsPool = new();

    public Bullet? RequestBulletUnit(string poolId) => bulletsPool.Request(poolId);

    /// <summary>
    /// On false, Bullet.Deactivate destroys the unit instead.
    /// </summary>
    public bool ReleaseBulletUnit(Bullet unit) => bulletsPool.Release(unit);

    public DynamicPool<Bullet>? GetBulletPool(string poolId) => bulletsPool.Get(poolId);

    partial void InitBulletPools() => bulletsPool.Init();

    partial void ResetBulletPools() => bulletsPool.ReleaseAllTracked();
}
