using Engine;

namespace VelkinKit;

/// <summary>
/// A pool of reusable units (scene objects, components or plain objects) that can grow on
/// demand up to a limit. Every owned unit is either available in <see cref="pool"/> or handed
/// out in <see cref="takenUnits"/>; units are never destroyed. Released units go to the back,
/// so the least recently used unit is handed out next.
/// </summary>
[Serializable]
public class DynamicPool<T> where T : class
{
    private const string Tag = "Dynamic Pool";
    private const string NoUnits = "Th pool doesn't contain any available units.";

    public List<T> pool = [];
    public Transform? poolHolder;
    public bool flexibleSize = true;
    public int sizeLimit;
    public bool deactivateUnitsInPool = true;

    private readonly List<T> takenUnits = [];
    private bool initialized;
    private int curPoolMaxSize;
    private GameObject? sampleUnit;
    private bool isSceneObject;
    private bool isComponent;
    private bool isGeneralObject;

    public event Action<T>? OnNewUnitCreated;

    public bool IsInitialized => initialized;

    public int CurPoolMaxSize => curPoolMaxSize;

    public int AvailableCount => pool.Count;

    public void Construct(List<T> _pool, Transform? _poolHolder, bool _flexibleSize, int _sizeLimit, bool _deactivateUnitsInPool)
    {
        pool = _pool;
        poolHolder = _poolHolder;
        flexibleSize = _flexibleSize;
        sizeLimit = _sizeLimit;
        deactivateUnitsInPool = _deactivateUnitsInPool;
    }

    public void Initialize()
    {
        if (initialized)
        {
            VelkinDebugger.Log(Tag, "The pool is alreayd initialized, no need to do it again.", LogType.Info);
            return;
        }

        isSceneObject = typeof(T) == typeof(GameObject);
        isComponent = typeof(Component).IsAssignableFrom(typeof(T));
        isGeneralObject = !isSceneObject && !isComponent;

        if (pool.Count == 0)
        {
            VelkinDebugger.Log(Tag, "The pool is empty. Make sure there's at least one unit inside the pool before initializing it.", LogType.Verbose);
            return;
        }

        if (deactivateUnitsInPool && !isGeneralObject)
        {
            foreach (var unit in pool)
            {
                var go = GetUnitSceneObject(unit);
                if (go is not null && go.ActiveSelf)
                {
                    go.SetActive(false);
                }
            }
        }

        if (flexibleSize && !isGeneralObject)
        {
            sampleUnit = EngineObject.Instantiate(GetUnitSceneObject(pool[0])!, poolHolder);
        }

        curPoolMaxSize = pool.Count;
        initialized = true;
    }

    public T? RequestUnit(Transform? newParent = null, bool activateUnit = true, bool forceUnparent = false)
    {
        while (pool.Count == 0)
        {
            if (flexibleSize && (sizeLimit == 0 || curPoolMaxSize < sizeLimit))
            {
                ExpandPool(1);
                continue;
            }

            VelkinDebugger.Log(Tag, NoUnits, LogType.Info);
            return null;
        }

        var unit = pool[0];
        pool.RemoveAt(0);
        takenUnits.Add(unit);
        if (isGeneralObject)
        {
            return unit;
        }

        var go = GetUnitSceneObject(unit)!;
        if (newParent is not null || forceUnparent)
        {
            go.Transform.SetParent(newParent, worldPositionStays: false);
        }

        if (activateUnit && !go.ActiveSelf)
        {
            go.SetActive(true);
        }

        return unit;
    }

    public List<T> RequestUnits(int unitsNeeded, Transform? newParent = null, bool activateUnit = true)
    {
        var missing = unitsNeeded - pool.Count;
        if (missing > 0)
        {
            if (!flexibleSize)
            {
                VelkinDebugger.Log(Tag, NoUnits, LogType.Verbose);
                return [];
            }

            if (sizeLimit != 0)
            {
                var remaining = sizeLimit - curPoolMaxSize;
                if (remaining <= 0)
                {
                    return [];
                }

                if (pool.Count + remaining < unitsNeeded)
                {
                    unitsNeeded = pool.Count + remaining;
                }
            }

            var toCreate = unitsNeeded - pool.Count;
            if (toCreate > 0)
            {
                ExpandPool(toCreate);
            }
        }

        var result = new List<T>(unitsNeeded);
        for (var i = 0; i < unitsNeeded; i++)
        {
            var unit = pool[0];
            pool.RemoveAt(0);
            takenUnits.Add(unit);
            if (!isGeneralObject)
            {
                var go = GetUnitSceneObject(unit)!;
                if (newParent is not null)
                {
                    go.Transform.SetParent(newParent, worldPositionStays: false);
                }

                if (activateUnit && !go.ActiveSelf)
                {
                    go.SetActive(true);
                }
            }

            result.Add(unit);
        }

        return result;
    }

    public void ReleaseUnit(T unit, bool reparent = true)
    {
        var taken = TakenIndexOf(unit);
        if (taken < 0)
        {
            VelkinDebugger.Log(Tag, "The unit you're trying to release is not in the taken units list.", LogType.Verbose);
            return;
        }

        Release(unit, taken, reparent);
    }

    public void ReleaseUnits(IReadOnlyList<T> units, bool reparent = true)
    {
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var taken = TakenIndexOf(unit);
            if (taken < 0)
            {
                VelkinDebugger.Log(Tag, "On of the units you're trying to release is not in the taken units list.", LogType.Verbose);
                continue;
            }

            Release(unit, taken, reparent);
        }
    }

    public Transform? GetPoolHolder() => poolHolder;

    public List<T> GetAllPoolUnits() => [.. pool, .. takenUnits];

    /// <summary>The live list of handed-out units; do not change it.</summary>
    public List<T> GetAllTakenUnits() => takenUnits;

    public GameObject? GetSampleUnit() => sampleUnit;

    public void ExpandPool(int newUnits)
    {
        for (var i = 0; i < newUnits; i++)
        {
            T unit;
            if (isGeneralObject)
            {
                unit = Activator.CreateInstance<T>();
            }
            else
            {
                var template = sampleUnit ?? GetUnitSceneObject(pool.Count > 0 ? pool[0] : takenUnits[0])!;
                var copy = EngineObject.Instantiate(template, poolHolder);
                unit = isSceneObject ? (T)(object)copy : copy.GetComponent<T>()!;
            }

            pool.Add(unit);
            OnNewUnitCreated?.Invoke(unit);
        }

        curPoolMaxSize += newUnits;
    }

    /// <summary>
    /// Gets the pool ready for steady play, meant for a level's start: a flexible pool grows to at
    /// least <paramref name="units"/> units (within its size limit), both lists make room for all
    /// of them, and every resting unit is woken together and put to sleep again. A unit made
    /// asleep wakes (and registers with the engine) the first time it is handed out, and a crowd
    /// of them waking together grows the engine's lists; doing it here keeps hand-outs free.
    /// </summary>
    public void Reserve(int units)
    {
        if (!initialized || (pool.Count == 0 && takenUnits.Count == 0))
        {
            return;
        }

        var target = sizeLimit > 0 ? Math.Min(units, sizeLimit) : units;
        if (flexibleSize && target > curPoolMaxSize)
        {
            ExpandPool(target - curPoolMaxSize);
        }

        pool.EnsureCapacity(curPoolMaxSize);
        takenUnits.EnsureCapacity(curPoolMaxSize);
        WakeResting();
    }

    private void WakeResting()
    {
        if (isGeneralObject || !deactivateUnitsInPool || poolHolder is null || !poolHolder.GameObject.ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < pool.Count; i++)
        {
            GetUnitSceneObject(pool[i])!.SetActive(true);
        }

        for (var i = 0; i < pool.Count; i++)
        {
            GetUnitSceneObject(pool[i])!.SetActive(false);
        }
    }

    public GameObject? GetUnitSceneObject(T unit) => unit switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => null,
    };

    /// <summary>
    /// Where the unit sits among the taken ones, by identity: a unit is itself, whatever its type
    /// calls equal, and the list's own search builds a comparer for the type the first time (in
    /// the middle of the first fight).
    /// </summary>
    private int TakenIndexOf(T unit)
    {
        for (var i = 0; i < takenUnits.Count; i++)
        {
            if (ReferenceEquals(takenUnits[i], unit))
            {
                return i;
            }
        }

        return -1;
    }

    private void Release(T unit, int taken, bool reparent)
    {
        pool.Add(unit);
        takenUnits.RemoveAt(taken);
        if (isGeneralObject)
        {
            return;
        }

        var go = GetUnitSceneObject(unit);
        if (go is null || !go.IsAlive)
        {
            return;
        }

        if (deactivateUnitsInPool && go.ActiveSelf)
        {
            go.SetActive(false);
        }

        if (reparent)
        {
            go.Transform.SetParent(poolHolder, worldPositionStays: false);
        }
    }
}
