using Engine;

namespace VelkinKit;

/// <summary>
/// The scene-wide registry of named pools: plain scene objects, loot, bullets and damage
/// numbers. Every scene load returns the tracked units to their pools.
/// </summary>
public sealed partial class GlobalPools : Component
{
    public PoolData<GameObject> sceneObjectPool = new();
    public PoolData<GameObject> lootsPool = new();

    public static GlobalPools? Instance { get; private set; }

    public GameObject? RequestSceneObjectUnit(string poolId) => sceneObjectPool.Request(poolId);

    public void ReleaseSceneObjectUnit(GameObject unit) => sceneObjectPool.Release(unit);

    public GameObject? RequestLootUnit(string poolId) => lootsPool.Request(poolId);

    public void ReleaseLootUnit(GameObject unit) => lootsPool.Release(unit);

    public DynamicPool<GameObject>? GetLootPool(string poolId) => lootsPool.Get(poolId);

    public void ResetAllPools()
    {
        sceneObjectPool.ReleaseAllTracked();
        lootsPool.ReleaseAllTracked();
        ResetComponentPools();
    }

    public void OnLevelStarted() => ResetAllPools();

    public void OnLevelQuit() => ResetAllPools();

    protected override void Awake()
    {
        if (!Instance.Alive())
        {
            Instance = this;
        }

        sceneObjectPool.Init();
        lootsPool.Init();
        InitComponentPools();
    }

    // After the whole level has woken, so the pooled units can wake too. Only the floating
    // numbers: the scene-object and loot pools hold blasts and pickups whose waking would act
    // in the level (an explosion going off at the holder), so those wake at their first use.
    protected override void Start() => WarmComponentPools();

    protected override void OnEnable() => SceneManager.SceneLoaded += SceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= SceneLoaded;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void SceneLoaded(Scene scene) => ResetAllPools();

    partial void InitComponentPools();

    partial void ResetComponentPools();

    partial void WarmComponentPools();
}
