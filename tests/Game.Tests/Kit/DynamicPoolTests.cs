/*
 * Exercises DynamicPool through growth, limits, bulk requests and misuse, then GlobalPools, which
 * finds pools by id. Most tests get a ready pool from ScenePool; the last two build theirs by
 * hand, because they need other unit types or the id lookup. A pool has to be given its units and
 * initialised before it can hand any out. Misuse is checked through the log and the return values,
 * since the pool reports it without throwing.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class DynamicPoolTests
{
    /// <summary>
    /// Counts its own Awake calls, so a test can tell a unit that was woken once from one woken
    /// again on reuse.
    /// </summary>
    private sealed class Unit : Component
    {
        private int woke;

        public int Woke => woke;

        protected override void Awake() => woke++;
    }

    /// <summary>
    /// Builds the premade units under a holder, passes both to Construct and then calls Initialize,
    /// so the returned pool can serve requests at once. Callers create their KitWorld first. A
    /// sizeLimit of 0 sets no cap on a flexible pool.
    /// </summary>
    private static DynamicPool<GameObject> ScenePool(int premade, int sizeLimit, bool flexible = true)
    {
        var holder = new GameObject("holder").Transform;
        var units = new List<GameObject>();
        for (var i = 0; i < premade; i++)
        {
            var go = new GameObject("unit");
            go.AddComponent<Unit>();
            go.Transform.SetParent(holder);
            units.Add(go);
        }

        var pool = new DynamicPool<GameObject>();
        pool.Construct(units, holder, flexible, sizeLimit, true);
        pool.Initialize();
        return pool;
    }

    /// <summary>
    /// With one premade unit and a limit of 3, the first request uses the premade unit and the next
    /// two create one each, hence two creation events. The fourth gets null and a log line. After b
    /// is released it is the sole resting unit, so the next request must return it.
    /// </summary>
    [Fact]
    public void A_flexible_pool_grows_to_its_limit_and_hands_back_released_units()
    {
        using var world = new KitWorld();
        var pool = ScenePool(premade: 1, sizeLimit: 3);
        var created = 0;
        pool.OnNewUnitCreated += _ => created++;
        var a = pool.RequestUnit();
        var b = pool.RequestUnit();
        var c = pool.RequestUnit();
        Assert.All(new[] { a, b, c }, u => Assert.True(u!.ActiveSelf));
        Assert.Equal(2, created);
        Assert.Null(pool.RequestUnit());
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "Th pool doesn't contain any available units."));

        pool.ReleaseUnit(b!);
        Assert.False(b!.ActiveSelf);
        Assert.Same(b, pool.RequestUnit());
        Assert.Equal(3, pool.CurPoolMaxSize);
    }

    /// <summary>
    /// Reserve(6) is cut to the limit of 4, so three units join the premade one. They must have
    /// woken already yet be inactive, which moves the cost of Awake out of play.
    /// </summary>
    [Fact]
    public void Reserve_grows_within_the_limit_and_wakes_the_resting_units_once_leaving_them_asleep()
    {
        using var world = new KitWorld();
        var pool = ScenePool(premade: 1, sizeLimit: 4);
        pool.Reserve(6);
        Assert.Equal(4, pool.CurPoolMaxSize);
        Assert.All(pool.pool, u => Assert.False(u.ActiveSelf));
        Assert.All(pool.pool, u => Assert.Equal(1, u.GetComponent<Unit>()!.Woke));

        // Handed out and back, a unit does not wake again: its first use in play builds nothing.
        var unit = pool.RequestUnit()!;
        Assert.Equal(1, unit.GetComponent<Unit>()!.Woke);
        pool.ReleaseUnit(unit);
        Assert.Equal(4, pool.AvailableCount);
    }

    /// <summary>
    /// Taking 2 of 5 leaves 3 resting, and the limit of 6 leaves room for one more. A request for 5
    /// therefore yields 3 + 1 = 4 units and empties the pool.
    /// </summary>
    [Fact]
    public void Request_units_is_lowered_to_what_the_limit_allows()
    {
        using var world = new KitWorld();
        var pool = ScenePool(premade: 5, sizeLimit: 6);
        pool.RequestUnits(2);
        Assert.Equal(3, pool.AvailableCount);

        var got = pool.RequestUnits(5);
        Assert.Equal(4, got.Count);
        Assert.Equal(6, pool.CurPoolMaxSize);
        Assert.Equal(0, pool.AvailableCount);
    }

    /// <summary>
    /// Neither pool can ever hold more than 3 units: one has reached its limit, the other may not
    /// grow. A request for 5 exceeds that total, so it returns an empty list and takes nothing,
    /// instead of being trimmed to 3.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Request_units_beyond_what_can_exist_returns_nothing(bool flexible)
    {
        using var world = new KitWorld();
        var pool = ScenePool(premade: 3, sizeLimit: flexible ? 3 : 0, flexible: flexible);
        Assert.Empty(pool.RequestUnits(5));
        Assert.Equal(3, pool.AvailableCount);
    }

    [Fact]
    public void Releasing_twice_and_initialising_wrongly_only_log()
    {
        using var world = new KitWorld();
        var pool = ScenePool(premade: 2, sizeLimit: 0);
        var unit = pool.RequestUnit()!;
        pool.ReleaseUnit(unit);
        // A second release must not add the unit to the resting ones again. The count stays at 2;
        // a duplicate entry could hand one unit to two users.
        pool.ReleaseUnit(unit);
        Assert.Equal(2, pool.AvailableCount);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "The unit you're trying to release is not in the taken units list."));

        pool.Initialize();
        Assert.True(world.Logs.Contains(Engine.LogLevel.Info, "The pool is alreayd initialized, no need to do it again."));

        // Without Construct there are no units to work from, so Initialize leaves the pool
        // uninitialised.
        var empty = new DynamicPool<GameObject>();
        empty.Initialize();
        Assert.False(empty.IsInitialized);
    }

    /// <summary>
    /// Both pools start with one unit and no holder, so the second request has to create one. The
    /// List&lt;int&gt; pool shows that this also works for a type with no scene object, parent or
    /// active state.
    /// </summary>
    [Fact]
    public void Component_and_plain_object_pools()
    {
        using var world = new KitWorld();
        var go = new GameObject("u");
        var pool = new DynamicPool<Unit>();
        pool.Construct([go.AddComponent<Unit>()], null, true, 0, true);
        pool.Initialize();
        var first = pool.RequestUnit()!;
        var second = pool.RequestUnit()!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Woke);

        var plain = new DynamicPool<List<int>>();
        plain.Construct([[]], null, true, 0, true);
        plain.Initialize();
        Assert.NotNull(plain.RequestUnit());
        Assert.NotNull(plain.RequestUnit());
    }

    /// <summary>
    /// ResetAllPools is called directly here; no scene is loaded. It switches the taken unit off
    /// and forgets that it was handed out, which is why the later release is refused with an error.
    /// </summary>
    [Fact]
    public void Global_pools_track_units_and_return_them_on_scene_load()
    {
        using var world = new KitWorld();
        var pools = new GameObject("pools");
        var unit = new GameObject("skull");
        var global = pools.AddComponent<GlobalPools>();
        global.lootsPool = new PoolData<GameObject>
        {
            storeSpawnedInDictionary = true,
            poolHolders = [new GlobalPool<GameObject> { id = "skull", pool = new DynamicPool<GameObject> { pool = [unit] } }],
        };

        // The pools initialise when the component wakes; here it already woke, so do it now.
        global.lootsPool.Init();
        var taken = global.RequestLootUnit("skull")!;
        Assert.True(taken.ActiveSelf);
        Assert.Null(global.RequestLootUnit("nope"));
        Assert.True(world.Logs.Contains(Engine.LogLevel.Error, "ID : nope can't be found!"));

        global.ResetAllPools();
        Assert.False(taken.ActiveSelf);
        global.ReleaseLootUnit(taken);
        Assert.True(world.Logs.Contains(Engine.LogLevel.Error, "wasn't spawned before!"));
    }
}
