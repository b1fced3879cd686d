/*
 * Builds the small floor on which the economy tests run, without the game's real scenes. The
 * constructor works in a fixed order: the KitWorld that hosts all objects, the static loot data,
 * the pools, then the player with an optional collector. Composite objects are created inactive
 * and switched on once their fields are set, so their components wake configured. Tests step time
 * through Host and use Kind, Always and Dropper to make loot, and Dispose clears the static loot
 * data.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Economy;

/// <summary>A motor whose speed the test sets: the consumable areas only ask how fast the player goes.</summary>
internal sealed class TestMotor : CharacterMotor
{
    /// <summary>
    /// Zero by default, which means standing still, so areas take payment unless a test raises it.
    /// </summary>
    public float speed;

    public override float GetCurrentNormalizedSpeed() => speed;
}

/// <summary>
/// A headless level floor for the economy: the scene's pools with one loot kind (plain cubes
/// with a pick-up trigger), a skulls currency, and a player with a body collider on the player
/// layer, a test motor and, when asked, the loot collector.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    /// <summary>
    /// Shared by the loot kind and its pool; the two must match or SkullPool finds nothing.
    /// </summary>
    public const string PoolId = "loot_test";

    public EconomyWorld(bool collector = true, float frameTime = 1f / 60f, string? prefsPath = null)
    {
        World = new KitWorld(prefsPath: prefsPath, frameTime: frameTime);
        // The loot handler is static, so kinds left by an earlier test are dropped before the
        // single test kind is installed.
        DroppedLootHandler.ResetStatics();
        Skulls = new Currency { id = "TestSkulls", defaultValue = 0f };
        Skull = Kind(PoolId, Skulls);
        DroppedLootHandler.Initialize([Skull]);

        var services = new GameObject("Level Services");
        services.SetActive(false);
        Pools = services.AddComponent<GlobalPools>();
        Pools.lootsPool.storeSpawnedInDictionary = true;
        var holder = new GameObject("Loot Holder").Transform;
        Pools.lootsPool.poolHolders = [new GlobalPool<GameObject> { id = PoolId, pool = SkullSiege.Content.LevelKit.Pool(holder, 4, LootUnit) }];
        services.SetActive(true);

        var playerGO = new GameObject("Player") { Layer = HealthyTarget.PlayerLayer };
        playerGO.SetActive(false);
        // Far from the origin and from the areas placed at z = 20, so the player touches nothing
        // until a test moves it.
        playerGO.Transform.Position = new Vector3(0f, 0f, -20f);
        var body = playerGO.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.8f;
        // Half the height, so the capsule spans 0 to 1.8 and stands on the floor.
        body.center = new Vector3(0f, 0.9f, 0f);
        Healthy = playerGO.AddComponent<Healthy>();
        Motor = playerGO.AddComponent<TestMotor>();
        Player = playerGO;
        if (collector)
        {
            // The pick-up range gets its own child object and layer, apart from the body collider
            // that areas and damage react to.
            var c = new GameObject("Collector") { Layer = 2 };
            // Passing false keeps the local offset at zero, so the collector sits on the player
            // and moves along with it.
            c.Transform.SetParent(playerGO.Transform, false);
            var trigger = c.AddComponent<CapsuleCollider>();
            trigger.isTrigger = true;
            trigger.radius = 2f;
            trigger.height = 3f;
            trigger.center = new Vector3(0f, 1f, 0f);
            Collector = c.AddComponent<LootCollector>();
            Collector.collectorCollider = trigger;
            Collector.collectPoint = playerGO.Transform;
            Collector.collectorHealthy = Healthy;
        }

        playerGO.SetActive(true);
    }

    public KitWorld World { get; }

    public HeadlessHost Host => World.Host;

    public GlobalPools Pools { get; }

    public Currency Skulls { get; }

    public LootData Skull { get; }

    public GameObject Player { get; }

    public Healthy Healthy { get; }

    public TestMotor Motor { get; }

    /// <summary>
    /// Null when the world is built with collector: false.
    /// </summary>
    public LootCollector? Collector { get; }

    public DynamicPool<GameObject> SkullPool => Pools.GetLootPool(PoolId)!;

    /// <summary>
    /// The defaults describe an ordinary pick-up that adds 1 to its currency and is gathered when
    /// the level is won.
    /// </summary>
    public static LootData Kind(string poolId, ScriptableFloat value, float amount = 1f, ValueChangeMethod method = ValueChangeMethod.Add, bool activatedOnStart = false) => new()
    {
        poolID = poolId,
        floatChange = new FloatChange { type = value, amount = amount },
        changeMethod = method,
        activatedOnStart = activatedOnStart,
        autoCollectOnLevelCompletion = true,
    };

    /// <summary>A dropper object with health, far from the player unless placed elsewhere.</summary>
    public LootDropper Dropper(Vector3 at, LootLayer[] layers, DropLootAnimationData? animation = null)
    {
        var go = new GameObject("Dropper");
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<Healthy>().maxHealth = 10;
        var dropper = go.AddComponent<LootDropper>();
        dropper.layers = layers;
        dropper.dropLootAnimationData = animation ?? new DropLootAnimationData { betweenSpawnsDelay = 0f };
        go.SetActive(true);
        // Runs one frame so the dropper has started before the test uses it.
        Host.RunFrames(1);
        return dropper;
    }

    /// <summary>
    /// A probability of 1 makes the layer certain, and equal bounds fix the count: 3 to 3 gives
    /// exactly three units.
    /// </summary>
    public static LootLayer[] Always(LootData kind, float min, float max) =>
        [new LootLayer { probability = 1f, items = [new LootItem { lootData = kind, amount = new FloatRange(min, max) }] }];

    public void Dispose()
    {
        // Cleared before the world goes, so the static handler does not carry this world's loot
        // kind into the next test.
        DroppedLootHandler.ResetStatics();
        World.Dispose();
    }

    /// <summary>
    /// Builds one pooled unit: an object under the holder with a trigger of radius 0.4, which is
    /// what the collector's own trigger meets.
    /// </summary>
    private static GameObject LootUnit(Transform holder)
    {
        var go = new GameObject("Loot");
        go.Transform.SetParent(holder, false);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        return go;
    }
}
