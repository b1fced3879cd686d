using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using VelkinKit;
using VelkinKit.ZTweeners;

/// <summary>
/// The registry of dropped loot objects and their throw: an arc out of the dropper, then a
/// short bounce to rest. Records follow pooled objects for as long as they live, so an object
/// reused by its pool keeps the loot kind it was first dropped as.
/// </summary>
public static class DroppedLootHandler
{
    public const string LootDataFolder = "Loot Data";

    /// <summary>Physics layer of loot that can be picked up.</summary>
    public const int CollectibleLayer = 7;

    /// <summary>Physics layer of loot that cannot be picked up (in the air, or already flying to the player).</summary>
    public const int IdleLayer = 0;

    public const float ArcDuration = 0.8f;
    public const float BounceDuration = 0.5f;
    public const float LandingFraction = 0.8f;
    public const float LandingSearchRadius = 25f;

    /// <summary>The walkable ground (and the loot area where a level marks one), so loot never rests inside a wall.</summary>
    public const int LandingAreaMask = (1 << NavMesh.WalkableArea) | (1 << 3);

    private static readonly Dictionary<GameObject, LootGOData> lootDic = new(ReferenceEqualityComparer.Instance);
    private static readonly List<GameObject> pruneBuffer = [];
    private static readonly List<LootData> autoCollectBuffer = [];
    private static LootData[] allLootData = [];
    private static int pruneAt = 256;

    public static IReadOnlyList<LootData> AllLootData => allLootData;

    public static int RecordCount => lootDic.Count;

    /// <summary>Loads every loot kind of the "Loot Data" folder (once, when the game starts).</summary>
    public static void Initialize() => allLootData = Resources.LoadAll<LootData>(LootDataFolder);

    /// <summary>Uses the given kinds instead of the folder's (tests and code-built levels).</summary>
    public static void Initialize(LootData[] data) => allLootData = data;

    public static void ResetStatics()
    {
        lootDic.Clear();
        allLootData = [];
        pruneAt = 256;
    }

    public static void InitializeLoot(Component player, GameObject go, LootData data)
    {
        if (lootDic.TryGetValue(go, out var record))
        {
            record.player = player;
        }
        else
        {
            PruneDestroyed();
            record = new LootGOData(player, data);
            lootDic[go] = record;
        }

        record.throwPending = true;
        record.hasThrowTarget = false;
        go.Layer = IdleLayer;
        var kind = record.lootData;
        if (kind.DropSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(kind.DropSFX);
        }

        if (kind.ActivatedOnStart)
        {
            ActivateLoot(go);
        }
    }

    /// <summary>Makes the object collectible; switching it off and on lets a collector it already touches notice it.</summary>
    public static void ActivateLoot(GameObject loot)
    {
        loot.Layer = CollectibleLayer;
        loot.SetActive(false);
        loot.SetActive(true);
    }

    public static void ResetLoot(GameObject loot) => loot.Layer = IdleLayer;

    public static LootGOData? GetLootGOData(GameObject go) => lootDic.TryGetValue(go, out var record) ? record : null;

    /// <summary>The kinds gathered at the end of a won level, in asset order. The list is reused; do not keep it.</summary>
    public static List<LootData> GetAllAutoCollectLootData()
    {
        autoCollectBuffer.Clear();
        for (var i = 0; i < allLootData.Length; i++)
        {
            if (allLootData[i].AutoCollectOnLevelCompletion)
            {
                autoCollectBuffer.Add(allLootData[i]);
            }
        }

        return autoCollectBuffer;
    }

    public static LootData? GetLootDataByPoolId(string poolId)
    {
        for (var i = 0; i < allLootData.Length; i++)
        {
            if (string.Equals(allLootData[i].PoolID, poolId, StringComparison.Ordinal))
            {
                return allLootData[i];
            }
        }

        return null;
    }

    /// <summary>Stops the object's throw, wherever it is; it stays where it is.</summary>
    public static void StopThrow(GameObject loot)
    {
        if (!lootDic.TryGetValue(loot, out var record))
        {
            return;
        }

        if (record.droppingLootEnum is { } running)
        {
            record.player.StopRoutine(running);
            record.droppingLootEnum = null;
        }

        record.throwPending = false;
    }

    /// <summary>
    /// Lands at once a throw that its runner can no longer finish (the runner was switched off):
    /// the object comes to rest at its landing point and becomes collectible, rather than
    /// hanging in the air for good.
    /// </summary>
    public static void FinishThrow(GameObject loot, Vector3 origin, float throwRadius)
    {
        if (!lootDic.TryGetValue(loot, out var record) || !record.throwPending)
        {
            return;
        }

        if (record.droppingLootEnum is { } running)
        {
            record.player.StopRoutine(running);
            record.droppingLootEnum = null;
        }

        record.throwPending = false;
        if (!loot.Alive() || !loot.ActiveSelf)
        {
            return;
        }

        var target = record.hasThrowTarget ? record.throwTarget : LandingPoint(origin, throwRadius);
        loot.Transform.Position = target;
        loot.Transform.LocalScale = Vector3.One;
        if (loot.Layer != CollectibleLayer)
        {
            ActivateLoot(loot);
        }
    }

    /// <summary>The throw of one object: a 0.8 s arc to most of the way out, then a 0.5 s bounce to rest.</summary>
    public static IEnumerator DroppingLoot(GameObject loot, float throwRadius, float throwForce, float bouncePower, AnimationCurve? bounceCurve)
    {
        var t = loot.Transform;
        var start = t.Position;
        t.LocalScale = Vector3.One;
        var final = LandingPoint(start, throwRadius);
        var record = GetLootGOData(loot);
        if (record is not null)
        {
            record.throwTarget = final;
            record.hasThrowTarget = true;
        }

        var landing = start + (LandingFraction * (final - start));
        var control = ((start + landing) * 0.5f) + new Vector3(0f, throwForce, 0f);
        var elapsed = 0f;
        while (elapsed < ArcDuration)
        {
            t.Position = ZBezier.GetPointOnQuadraticCurve(elapsed / ArcDuration, start, control, landing);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        t.Position = landing;
        if (loot.Layer != CollectibleLayer)
        {
            ActivateLoot(loot);
        }

        elapsed = 0f;
        while (elapsed < BounceDuration)
        {
            var k = elapsed / BounceDuration;
            var e = MathUtil.Clamp01(MotionEquations.EaseOut(k, 2));
            var lift = (bounceCurve?.Evaluate(k) ?? 0f) * bouncePower;
            t.Position = landing + (e * (final - landing)) + new Vector3(0f, lift, 0f);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        t.Position = final;
        if (record is not null)
        {
            record.droppingLootEnum = null;
            record.throwPending = false;
        }
    }

    /// <summary>Throws a group one after another, the gaps in real time so a slow-motion shot does not hold the spray back.</summary>
    public static IEnumerator DroppingLootGroup(List<GameObject> group, float throwRadius, float throwForce, float bouncePower, AnimationCurve? bounceCurve,
        float betweenSpawnsDelay, Transform? spawner, float spawnOffsetY)
    {
        for (var i = 0; i < group.Count; i++)
        {
            var loot = group[i];
            var record = GetLootGOData(loot);
            if (record is null || !record.throwPending)
            {
                // Picked up before its turn came (loot that is collectible at once).
                continue;
            }

            if (spawner is not null)
            {
                loot.Transform.Position = spawner.Position + new Vector3(0f, spawnOffsetY, 0f);
            }

            if (record.droppingLootEnum is { } running)
            {
                record.player.StopRoutine(running);
            }

            record.droppingLootEnum = record.player.StartRoutine(DroppingLoot(loot, throwRadius, throwForce, bouncePower, bounceCurve));
            if (betweenSpawnsDelay > 0f)
            {
                yield return Yielders.GetWaitForSecondsRealtime(betweenSpawnsDelay);
            }
        }
    }

    /// <summary>A random point of the landing disc, moved onto the walkable ground when there is some near.</summary>
    public static Vector3 LandingPoint(Vector3 start, float throwRadius)
    {
        var p = Rand.InsideUnitCircle();
        var final = start + new Vector3(p.X * throwRadius, 0f, p.Y * throwRadius);
        if (NavMesh.Data is not null && NavMesh.SamplePosition(final, out var hit, LandingSearchRadius, LandingAreaMask))
        {
            final = hit.Position;
        }

        return final;
    }

    /// <summary>Forgets records of objects destroyed with earlier scenes, so the registry does not grow level after level.</summary>
    private static void PruneDestroyed()
    {
        if (lootDic.Count < pruneAt)
        {
            return;
        }

        pruneBuffer.Clear();
        foreach (var pair in lootDic)
        {
            if (!pair.Key.Alive())
            {
                pruneBuffer.Add(pair.Key);
            }
        }

        for (var i = 0; i < pruneBuffer.Count; i++)
        {
            lootDic.Remove(pruneBuffer[i]);
        }

        pruneBuffer.Clear();
        pruneAt = Math.Max(256, lootDic.Count * 2);
    }
}
