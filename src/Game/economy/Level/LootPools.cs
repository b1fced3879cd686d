using Engine;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>The level's loot pools (skulls, red skulls, experience gems, weapon pick-ups) and the collect sparkle, added to the scene's pools.</summary>
public static class LootPools
{
    public const string SkullPool = "loot_skull";
    public const string RedSkullPool = "loot_red_skull";
    public const string ExperiencePool = "loot_experience";
    public const string WeaponPool = "loot_weapon";
    public const string CollectSparklePool = "vfx_loot_collect";

    public static void Add(GlobalPools pools)
    {
        var holder = new GameObject("Loot Pools").Transform;
        holder.SetParent(pools.Transform, false);
        pools.lootsPool.storeSpawnedInDictionary = true;
        var awake = ReferenceEquals(GlobalPools.Instance, pools);
        AddPool(pools.lootsPool, SkullPool, LevelKit.Pool(holder, 60, LootModels.Skull), awake);
        AddPool(pools.lootsPool, RedSkullPool, LevelKit.Pool(holder, 6, LootModels.RedSkull), awake);
        AddPool(pools.lootsPool, ExperiencePool, LevelKit.Pool(holder, 30, LootModels.ExperienceGem), awake);
        AddPool(pools.lootsPool, WeaponPool, LevelKit.Pool(holder, 2, LootModels.WeaponCrate), awake);
        AddPool(pools.sceneObjectPool, CollectSparklePool, LevelKit.Pool(holder, 12, LootModels.CollectSparkle), awake);
    }

    /// <summary>Adds a pool to the registry; one that has already set itself up gets the new pool ready at once.</summary>
    private static void AddPool(PoolData<GameObject> data, string id, DynamicPool<GameObject> pool, bool awake)
    {
        data.poolHolders = [.. data.poolHolders, new GlobalPool<GameObject> { id = id, pool = pool }];
        if (awake)
        {
            pool.Initialize();
            data.poolsDic[id] = pool;
        }
    }
}
