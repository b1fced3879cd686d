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
        AddPool(pools.lootsPool, SkullPool, LevelKit.Pool(holder, 60, LootModels.Skull));
        AddPool(pools.lootsPool, RedSkullPool, LevelKit.Pool(holder, 6, LootModels.RedSkull));
        AddPool(pools.lootsPool, ExperiencePool, LevelKit.Pool(holder, 30, LootModels.ExperienceGem));
        AddPool(pools.lootsPool, WeaponPool, LevelKit.Pool(holder, 2, LootModels.WeaponCrate));
        AddPool(pools.sceneObjectPool, CollectSparklePool, LevelKit.Pool(holder, 12, LootModels.CollectSparkle));
    }

    /// <summary>Adds a pool to a registry that has already set itself up (the scene's pools wake before the level's parts exist).</summary>
    private static void AddPool(PoolData<GameObject> data, string id, DynamicPool<GameObject> pool)
    {
        data.poolHolders = [.. data.poolHolders, new GlobalPool<GameObject> { id = id, pool = pool }];
        pool.Initialize();
        data.poolsDic[id] = pool;
    }
}
