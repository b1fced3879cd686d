using Engine;

namespace VelkinKit;

/// <summary>A pool registered under an id.</summary>
[Serializable]
public class GlobalPool<T> where T : class
{
    public string id = "";
    public DynamicPool<T> pool = new();
}

/// <summary>
/// The named pools of one unit kind, with a lookup from a handed-out unit back to its pool
/// and, when asked, from its scene object to the unit.
/// </summary>
[Serializable]
public class PoolData<T> where T : class
{
    public GlobalPool<T>[] poolHolders = [];
    public bool storeSpawnedInDictionary;

    [NonSerialized]
    public Dictionary<string, DynamicPool<T>> poolsDic = new(StringComparer.Ordinal);

    [NonSerialized]
    public Dictionary<T, string> requestedUnitPoolId = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    public Dictionary<GameObject, T> requestedUnits = new(ReferenceEqualityComparer.Instance);

    public void Init()
    {
        poolsDic.Clear();
        foreach (var holder in poolHolders)
        {
            holder.pool.Initialize();
            poolsDic[holder.id] = holder.pool;
        }
    }

    /// <summary>
    /// Wakes every pool's resting units and makes room in the lookups for all of them, once the
    /// level is built: a unit's first hand-out in the middle of play then builds nothing.
    /// </summary>
    public void Warm()
    {
        var total = 0;
        foreach (var holder in poolHolders)
        {
            holder.pool.Reserve(holder.pool.CurPoolMaxSize);
            total += holder.pool.CurPoolMaxSize;
        }

        requestedUnitPoolId.EnsureCapacity(total);
        if (storeSpawnedInDictionary)
        {
            requestedUnits.EnsureCapacity(total);
        }
    }

    public DynamicPool<T>? Get(string poolId) => poolsDic.TryGetValue(poolId, out var pool) ? pool : null;

    public T? Request(string poolId)
    {
        if (!poolsDic.TryGetValue(poolId, out var pool))
        {
            Log.Error("ID : " + poolId + " can't be found!");
            return null;
        }

        var unit = pool.RequestUnit(null, true, false);
        if (unit is not null)
        {
            requestedUnitPoolId[unit] = poolId;
            if (storeSpawnedInDictionary && pool.GetUnitSceneObject(unit) is { } go)
            {
                requestedUnits[go] = unit;
            }
        }

        return unit;
    }

    public bool Release(T unit)
    {
        if (!requestedUnitPoolId.TryGetValue(unit, out var poolId))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unit {0} wasn't spawned before!", unit));
            return false;
        }

        if (!poolsDic.TryGetValue(poolId, out var pool))
        {
            Log.Error("ID : " + poolId + " can't be found!");
            return false;
        }

        pool.ReleaseUnit(unit, true);
        requestedUnitPoolId.Remove(unit);
        if (pool.GetUnitSceneObject(unit) is { } go)
        {
            requestedUnits.Remove(go);
        }

        return true;
    }

    public T? GetSpawnedUnit(GameObject unit)
    {
        if (!storeSpawnedInDictionary)
        {
            Log.Info("The pool data doesn't allow storing requested units.");
            return null;
        }

        if (!requestedUnits.TryGetValue(unit, out var found))
        {
            Log.Info("The unit you're looking for wasn't requested before.");
            return null;
        }

        return found;
    }

    /// <summary>Returns every tracked unit to its pool.</summary>
    public void ReleaseAllTracked()
    {
        if (requestedUnits.Count == 0)
        {
            return;
        }

        var units = new List<T>(requestedUnits.Values);
        foreach (var unit in units)
        {
            Release(unit);
        }
    }
}
