/*
 * Assembles the three sky weapons under one root that stays inactive until everything is wired.
 * Add registers the blast pools, builds each weapon with its values, sounds and pooled units,
 * optionally gives each a HUD slot, then switches the root on and returns a Rig. Sell takes that
 * Rig afterwards and appends one sales area per weapon to the economy. Rocks and robots are tied
 * to their blasts only by pool id, which AreaBlast looks up at the moment of the explosion.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The spider robot, the meteoroid shower and the tornado in a level, with their blast pools,
/// their HUD slots and, when an economy is given, an area on the floor selling each of them.
/// </summary>
public static class SkyAbilitiesLevelParts
{
    public const string Folder = AbilitiesLevelParts.Folder;
    /// <summary>
    /// The same id must be used to register a pool and to set explosionVFXID on its units; with an
    /// unknown id the burst still does damage but shows no effect.
    /// </summary>
    public const string MeteorBlastPoolId = "meteorBlast";
    public const string SpiderBlastPoolId = "spiderBlast";
    public const int MeteoroidsPooled = 8;
    public const int BlastsPooled = 6;
    public const int SpidersPooled = 1;

    /// <summary>
    /// One price list, handed to the area of each of the three weapons.
    /// </summary>
    public static readonly int[] AreaPrices = [40, 80, 140, 220];

    /// <summary>Beside the two first areas, a row further from the player's start.</summary>
    public static readonly Vector3[] AreaOffsets = [AreaSpots.SkyLeft, AreaSpots.SkyMiddle, AreaSpots.SkyRight];

    /// <summary>
    /// What Add built. The tornado's body is listed separately because it is created outside Root,
    /// so switching Root off or removing it does not reach the body.
    /// </summary>
    public sealed record Rig(GameObject Root, SpiderRobotSpawner Spiders, MeteoroidSpawner Meteoroids, Tornado Tornado, GameObject TornadoBody);

    /// <summary>Builds the three weapons round <paramref name="player"/> (their levels start unowned).</summary>
    public static Rig Add(GameObject player, EnemiesHandler? handler = null, RectTransform? slots = null)
    {
        var root = new GameObject("Sky Weapons");
        // Kept off while components are added and filled in, because the spawners' start-up code
        // relies on it: MeteoroidSpawner, for one, initialises its pool in Awake, and the pool
        // must have its units by then.
        root.SetActive(false);
        AddBlastPools(root.Transform);
        var spiders = Spiders(root.Transform);
        var meteors = Meteors(root.Transform);
        var tornado = TornadoWeapon(root.Transform, out var body);
        if (slots is not null)
        {
            AbilitySlotsHud.AddSlot(slots, spiders, Engine.UI.IconKind.Spider, Color.Hex("#c43a3a"));
            AbilitySlotsHud.AddSlot(slots, meteors, Engine.UI.IconKind.Meteor, Color.Hex("#e0702a"));
            AbilitySlotsHud.AddSlot(slots, tornado, Engine.UI.IconKind.Tornado, Color.Hex("#7aa4b8"));
        }

        root.SetActive(true);
        return new Rig(root, spiders, meteors, tornado, body);
    }

    /// <summary>
    /// Puts an area selling each weapon round <paramref name="start"/> and hands them to the
    /// economy, so they reset with the level's other areas. Call before the level's resetter reads
    /// the economy's resettables.
    /// </summary>
    public static ConsumableArea[] Sell(Rig rig, EconomyLevel economy, Vector3 start)
    {
        // The arrays here and AreaOffsets are matched by index: 0 is the spider on the left, 1 the
        // meteoroid in the middle, 2 the tornado on the right. A new weapon needs an entry in
        // each.
        var weapons = new SecondaryWeapon[] { rig.Spiders, rig.Meteoroids, rig.Tornado };
        var names = new[] { "Spider", "Meteoroid", "Tornado" };
        var icons = new[] { Engine.UI.IconKind.Spider, Engine.UI.IconKind.Meteor, Engine.UI.IconKind.Tornado };
        var areas = new ConsumableArea[weapons.Length];
        for (var i = 0; i < weapons.Length; i++)
        {
            // The fifth argument is built from the name, for example Folder followed by
            // "AreaSpiderLevel", so renaming an entry changes that key too.
            areas[i] = AbilityAreaSales.Sell(rig.Root, weapons[i], names[i], Folder + "Area" + names[i] + "Level", start + AreaOffsets[i], icons[i], AreaPrices);
        }

        // Builds a new array with the existing areas first, so their indexes do not move; a
        // reference taken to the old array will not see the new areas.
        economy.areas = [.. economy.areas, .. areas];
        return areas;
    }

    /// <summary>
    /// Equal ends of the range fix the volume, so there is no variation between plays.
    /// </summary>
    private static SFXClip Sound(string name, float volume) => new() { clip = SoundLibrary.Get(name), VolumeRange = new FloatRange(volume, volume) };

    private static SpiderRobotSpawner Spiders(Transform parent)
    {
        var spawner = AbilitiesLevelParts.Weapon<SpiderRobotSpawner>(parent, "Spider Robots", "SpiderRobot");
        var holder = ModelKit.Node("Spider Robots Pool", parent, Vector3.Zero);
        // Fetched once outside the loop, so the pooled robots share the same value objects and a
        // change to one value reaches them all.
        var damage = AbilitiesLevelParts.Value("SpiderRobotDamage");
        var size = AbilitiesLevelParts.Value("SpiderRobotExplosionSize");
        var units = new List<SpiderRobot>(SpidersPooled);
        for (var i = 0; i < SpidersPooled; i++)
        {
            var robot = SkyModels.Spider(holder, i + 1);
            robot.damageSF = damage;
            robot.explosionSizeSF = size;
            robot.explosionVFXID = SpiderBlastPoolId;
            robot.explosionVFXSizeRange = new FloatRange(0.5f, 1.6f);
            robot.SpiderRobotSpawnSFX = Sound(SoundLibrary.Spawn, 0.5f);
            units.Add(robot);
        }

        // Fixed in size, with the limit equal to the number of robots built, unlike the flexible
        // meteoroid and blast pools.
        spawner.spiderRobotsPool.Construct(units, holder, _flexibleSize: false, _sizeLimit: SpidersPooled, _deactivateUnitsInPool: true);
        return spawner;
    }

    private static MeteoroidSpawner Meteors(Transform parent)
    {
        var spawner = AbilitiesLevelParts.Weapon<MeteoroidSpawner>(parent, "Meteoroids", "Meteoroid");
        spawner.spawnCount = AbilitiesLevelParts.Value("MeteoroidCount");
        spawner.spawnSFX = Sound(SoundLibrary.Launch, 0.6f);
        var holder = ModelKit.Node("Meteoroids Pool", parent, Vector3.Zero);
        var damage = AbilitiesLevelParts.Value("MeteoroidDamage");
        var size = AbilitiesLevelParts.Value("MeteoroidExplosionSize");
        var units = new List<Meteoroid>(MeteoroidsPooled);
        for (var i = 0; i < MeteoroidsPooled; i++)
        {
            var meteor = SkyModels.Meteor(holder, i + 1);
            meteor.damageSF = damage;
            meteor.explosionSizeSF = size;
            meteor.explosionVFXID = MeteorBlastPoolId;
            // Narrows the component's own range of 0.4 to 2. With its ratio of 0.25, radius 2
            // gives scale 0.5, radius 1 is raised to 0.4 and radius 8 is cut from 2 to 1.4.
            meteor.explosionVFXSizeRange = new FloatRange(0.4f, 1.4f);
            units.Add(meteor);
        }

        // The pool is only constructed here; MeteoroidSpawner.Awake initialises it when the root
        // is switched on.
        spawner.meteoroidPool.Construct(units, holder, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        return spawner;
    }

    private static Tornado TornadoWeapon(Transform parent, out GameObject body)
    {
        var tornado = SkyModels.Tornado(parent, out body);
        // SkyModels makes this weapon's component instead of AbilitiesLevelParts.Weapon, so its
        // level and cooldown values are assigned by hand.
        tornado.levelSF = AbilitiesLevelParts.Value("TornadoLevel");
        tornado.timerTF = AbilitiesLevelParts.Value("TornadoCooldown");
        tornado.tornadoDurationSF = AbilitiesLevelParts.Value("TornadoDuration");
        tornado.enemyDamageAmountSF = AbilitiesLevelParts.Value("TornadoDamage");
        tornado.spawnPosOffsetRange = new FloatRange(2f, 5f);
        tornado.enemyDetectionRangeSqr = 100f;
        tornado.windSFX = Sound(SoundLibrary.WindLoop, 0.35f);
        return tornado;
    }

    /// <summary>The blasts live in scene-wide pools, so a rock's burst outlasts the rock that made it.</summary>
    private static void AddBlastPools(Transform parent)
    {
        var pools = GlobalPools.Instance;
        // Without the scene-wide pools there is nowhere to register, and bursts simply go without
        // an effect.
        if (pools is null)
        {
            return;
        }

        AddBlastPool(pools, parent, MeteorBlastPoolId, SkyModels.Ember);
        AddBlastPool(pools, parent, SpiderBlastPoolId, Color.Hex("#ff4a3a"));
    }

    private static void AddBlastPool(GlobalPools pools, Transform parent, string id, Color color)
    {
        // The pools are shared by the scene, so a second call with the same id must not build and
        // register a duplicate.
        if (pools.sceneObjectPool.Get(id) is not null)
        {
            return;
        }

        var holder = ModelKit.Node(id + " Pool", parent, Vector3.Zero);
        var units = new List<GameObject>(BlastsPooled);
        for (var i = 0; i < BlastsPooled; i++)
        {
            units.Add(SkyModels.Blast(holder, id + " " + (i + 1), color));
        }

        var pool = new DynamicPool<GameObject>();
        pool.Construct(units, holder, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        // No spawner owns this pool, so it has to be initialised here before it is registered.
        pool.Initialize();
        var data = pools.sceneObjectPool;
        // Registered twice, in the holder array and in the dictionary keyed by id; the two must
        // stay in agreement.
        data.poolHolders = [.. data.poolHolders, new GlobalPool<GameObject> { id = id, pool = pool }];
        data.poolsDic[id] = pool;
    }
}
