/*
 * Adds the damage-number pools to the shared pool registry, whose Awake, Start and reset calls
 * reach them through these partial hooks.
 */
using Engine.UI;

namespace VelkinKit;

public sealed partial class GlobalPools
{
    public PoolData<TextLabel> DamageTxtPool = new();

    public TextLabel? RequestDamageTxtUnit(string poolId) => DamageTxtPool.Request(poolId);

    public bool ReleaseDamageTxtUnit(TextLabel unit) => DamageTxtPool.Release(unit);

    public DynamicPool<TextLabel>? GetDamageTxtPool(string poolId) => DamageTxtPool.Get(poolId);

    partial void InitComponentPools()
    {
        DamageTxtPool.Init();
        InitBulletPools();
    }

    partial void WarmComponentPools() => DamageTxtPool.Warm();

    partial void ResetComponentPools()
    {
        ResetBulletPools();
        // Walks requestedUnits, so it returns just the labels handed out while
        // storeSpawnedInDictionary was on.
        DamageTxtPool.ReleaseAllTracked();
    }

    partial void InitBulletPools();

    partial void ResetBulletPools();
}
