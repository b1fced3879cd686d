/*
 * Assembles a level's economy in a fixed order. Add makes sure the loot kinds are loaded,
 * registers the loot pools, gives the enemies their droppers, and then builds an inactive object
 * holding EconomyLevel, the weapon-loot handler and the advert dropper. The collector goes on the
 * player, and the areas are separate objects placed relative to the start. Drop tables find their
 * loot by pool id in DroppedLootHandler, so the kinds must be there first. The object is switched
 * on last, when EconomyLevel has what it subscribes to.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Adds the economy to a level: loot pools, drop tables on every enemy kind, the player's
/// loot collector, two consumable areas beside the start (each buys one secondary-weapon slot)
/// and the weapon pick-ups by wave.
/// </summary>
public static class EconomyLevelParts
{
    public const string SkullsPath = "Currencies/Skulls";
    public const string RedSkullsPath = "Currencies/RedSkulls";
    public const string DropAnimationPath = "Loot/EnemyDrop";
    /// <summary>
    /// The placeholder takes the slot number counted from 1, giving "Economy/AreaSlot1Level" for
    /// the first area.
    /// </summary>
    public const string SlotLevelPathFormat = "Economy/AreaSlot{0}Level";
    public const string WeaponLootPath = "Loot Data/WeaponTwinBarrel";

    /// <summary>Layer of the collector's trigger: apart from the player's own layer, so areas only feel the body.</summary>
    public const int CollectorLayer = 2;

    /// <summary>
    /// Loot carries a trigger of radius 0.45 itself, so at normal scale the two can touch up to
    /// about 2.65 units apart.
    /// </summary>
    public const float CollectorRadius = 2.2f;

    /// <summary>Skulls per purchase of each slot, level after level (five purchases each).</summary>
    public static readonly int[][] SlotPrices = [[20, 45, 90, 160, 260], [35, 70, 130, 220, 320]];

    /// <summary>
    /// Offsets from the start position, matched by index with SlotPrices and SlotIcons. BuildAreas
    /// takes its count from SlotPrices, so a further price row needs an entry in both other arrays
    /// or the indexing throws.
    /// </summary>
    public static readonly Vector3[] SlotOffsets = [AreaSpots.Rocket, AreaSpots.Drone];

    public static readonly IconKind[] SlotIcons = [IconKind.Rocket, IconKind.Drone];

    /// <summary>Weapon pick-ups by wave: the twin barrel halfway through wave 2 (scripted) or early in wave 3 (endless).</summary>
    public static readonly WaveLoot[] WaveModeLoots = [new(2, 50, 0)];

    public static readonly WaveLoot[] EndlessModeLoots = [new(3, 20, 0)];

    public static EconomyLevel Add(GlobalPools pools, EnemiesHandler handler, GameObject player, Vector3 start)
    {
        // Kinds already supplied, for instance through the Initialize overload that takes an
        // array, are kept rather than replaced by the folder's.
        if (DroppedLootHandler.AllLootData.Count == 0)
        {
            DroppedLootHandler.Initialize();
        }

        LootPools.Add(pools);
        // A missing asset falls back to the class defaults: throw force 5, radius 1.5 and gaps of
        // 0.05 seconds.
        var dropAnimation = Resources.Load<DropLootAnimationData>(DropAnimationPath) ?? new DropLootAnimationData();
        AddEnemyDrops(handler, dropAnimation);

        var go = new GameObject("Economy");
        // EconomyLevel hooks the areas' events in OnEnable by walking its areas array. Were the
        // object active now, that array would still be empty and purchases would raise no
        // OnAreaPurchased.
        go.SetActive(false);
        var economy = go.AddComponent<EconomyLevel>();
        economy.collector = AddCollector(player);
        economy.areas = BuildAreas(start);
        economy.lootHandler = AddWeaponLoot(go, player, handler, dropAnimation);
        economy.adLootDropper = AddAdLootDropper(go, player, dropAnimation);
        go.SetActive(true);
        return economy;
    }

    /// <summary>Every enemy of every pool throws its kind's loot when it dies; pool growth copies the dropper along.</summary>
    public static void AddEnemyDrops(EnemiesHandler handler, DropLootAnimationData dropAnimation)
    {
        for (var p = 0; p < handler.pools.Length; p++)
        {
            // Pools are matched to kinds by position; a pool beyond the end of the kinds list gets
            // the Walker table.
            var kind = p < EnemyPools.Kinds.Length ? EnemyPools.Kinds[p] : EnemyKind.Walker;
            var table = DropTable(kind);
            var pool = handler.pools[p];
            foreach (var enemy in pool.GetAllPoolUnits())
            {
                Attach(enemy.GameObject, table, dropAnimation);
            }

            // The sample is set up as well as the existing units, since units made later would
            // otherwise come without loot. A pool with no sample is passed over.
            if (pool.GetSampleUnit() is { } sample)
            {
                Attach(sample, table, dropAnimation);
            }
        }
    }

    /// <summary>What one kind drops: always some skulls, often an experience gem, now and then a red skull.</summary>
    public static LootLayer[] DropTable(EnemyKind kind)
    {
        // The lookup compares ids exactly, case included, and gives null when no loaded kind has
        // that pool id.
        var skull = DroppedLootHandler.GetLootDataByPoolId(LootPools.SkullPool);
        var red = DroppedLootHandler.GetLootDataByPoolId(LootPools.RedSkullPool);
        var exp = DroppedLootHandler.GetLootDataByPoolId(LootPools.ExperiencePool);
        // A Brute gives 4 to 6 skulls, a certain gem layer and a 20% red skull chance; a kind not
        // listed gives 1 to 2 skulls, 40% and 2%.
        var (skulls, redChance, expChance) = kind switch
        {
            EnemyKind.Brute => (new FloatRange(4f, 6f), 0.2f, 1f),
            EnemyKind.Swooper => (new FloatRange(2f, 3f), 0.05f, 0.6f),
            EnemyKind.Runner => (new FloatRange(1f, 2f), 0.03f, 0.4f),
            _ => (new FloatRange(1f, 2f), 0.02f, 0.4f),
        };

        return
        [
            new LootLayer { probability = 1f, items = [new LootItem { lootData = skull, amount = skulls }] },
            new LootLayer { probability = expChance, items = [new LootItem { lootData = exp, amount = new FloatRange(1f, 2f) }] },
            new LootLayer { probability = redChance, items = [new LootItem { lootData = red, amount = new FloatRange(1f, 1f) }] },
        ];
    }

    /// <summary>
    /// Reuses a dropper that is already there, so attaching twice refreshes its settings instead of
    /// adding a second one that would drop loot again. The table is shared by the units of a pool,
    /// so editing it in place changes them together.
    /// </summary>
    private static void Attach(GameObject enemy, LootLayer[] table, DropLootAnimationData dropAnimation)
    {
        var dropper = enemy.GetComponent<LootDropper>() ?? enemy.AddComponent<LootDropper>();
        dropper.layers = table;
        dropper.dropLootAnimationData = dropAnimation;
        dropper.healthy = enemy.GetComponent<Healthy>();
    }

    private static LootCollector AddCollector(GameObject player)
    {
        var go = new GameObject("Loot Collector") { Layer = CollectorLayer };
        // Made a child of the player at local zero, so the trigger follows him without any code of
        // its own.
        go.Transform.SetParent(player.Transform, false);
        var trigger = go.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = CollectorRadius;
        trigger.height = 3f;
        trigger.center = new Vector3(0f, 1f, 0f);
        var collector = go.AddComponent<LootCollector>();
        collector.collectorCollider = trigger;
        collector.collectPoint = player.Transform;
        collector.collectorHealthy = player.GetComponent<Healthy>();
        // The global qualifier picks the Player type outside any namespace, whatever else that
        // name could mean here. A player object without that component still gets a working
        // collector, just no reference to it.
        if (player.GetComponent<global::Player>() is { } root)
        {
            root.lootCollector = collector;
        }

        return collector;
    }

    private static ConsumableArea[] BuildAreas(Vector3 start)
    {
        // One currency object is shared by the requirements of both areas, so they draw on the
        // same balance.
        var skulls = Resources.Load<ScriptableFloat>(SkullsPath);
        var areas = new ConsumableArea[SlotPrices.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            // Names, ids and asset paths count slots from 1, while the returned array and
            // OnAreaPurchased count from 0.
            var slot = i + 1;
            // If the asset is missing, a new value starting at level 1 stands in, which is the
            // state before any purchase.
            var level = Resources.Load<ScriptableFloat>(string.Format(System.Globalization.CultureInfo.InvariantCulture, SlotLevelPathFormat, slot))
                ?? new ScriptableFloat { id = "Area_Slot" + slot + "_Level", defaultValue = 1f };
            var prices = new LevelRequirements[SlotPrices[i].Length];
            for (var l = 0; l < prices.Length; l++)
            {
                // Entry 0 is the price of going from level 1 to 2: 20 skulls in the first slot, 35
                // in the second.
                prices[l] = new LevelRequirements { requirements = [new Requirement { targetAmount = SlotPrices[i][l], scriptableFloat = skulls }] };
            }

            areas[i] = ArenaAreas.Build("Consumable Area " + slot, start + SlotOffsets[i], "Area_Slot" + slot, level, prices.Length + 1, prices, SlotIcons[i]);
        }

        return areas;
    }

    /// <summary>Advert reward loot: a spray of skulls and a red skull round the player, thrown by a dropper of its own so it outlives any enemy.</summary>
    private static LootDropper AddAdLootDropper(GameObject host, GameObject player, DropLootAnimationData dropAnimation)
    {
        var dropper = host.AddComponent<LootDropper>();
        // A separate instance, so the wider, higher throw does not alter the data shared by the
        // enemies. The gap and bounce power are copied over; the bounce curve stays the default
        // one.
        dropper.dropLootAnimationData = new DropLootAnimationData
        {
            throwForce = 4f,
            throwRadius = 2.5f,
            spawnOffsetY = 1.5f,
            betweenSpawnsDelay = dropAnimation.BetweenSpawnsDelay,
            bouncePower = dropAnimation.BouncePower,
        };
        dropper.layers =
        [
            new LootLayer { probability = 1f, items = [new LootItem { lootData = DroppedLootHandler.GetLootDataByPoolId(LootPools.SkullPool), amount = new FloatRange(8f, 12f) }] },
            new LootLayer { probability = 1f, items = [new LootItem { lootData = DroppedLootHandler.GetLootDataByPoolId(LootPools.RedSkullPool), amount = new FloatRange(1f, 1f) }] },
        ];
        // The host object is not placed at the player, so the loot is given his transform as its
        // starting point.
        dropper.SetCustomSpawner(player.Transform);
        return dropper;
    }

    /// <summary>The gunslinger finds his twin barrel in the waves: the loot sets the held-weapon index his attacker follows.</summary>
    private static LevelLootHandler AddWeaponLoot(GameObject host, GameObject player, EnemiesHandler handler, DropLootAnimationData dropAnimation)
    {
        var character = player.GetComponent<PlayerHitReactor>()?.character;
        var attacker = player.GetComponent<CharacterAttacker>();
        if (character is not null && Resources.Load<LootData>(WeaponLootPath) is { } weaponLoot)
        {
            character.weaponsLoot = [weaponLoot];
            // Adding the twin barrel brings the count to 2, so running this again on the same
            // character does not add it twice.
            if (character.weaponTemplates.Count == 1 && Resources.Load<GameObject>(WeaponTemplates.GunMultiTargetsPath) is { } twin)
            {
                character.weaponTemplates.Add(twin);
                // The attacker is handed a new collection, so later changes to weaponTemplates
                // must be passed on by another call.
                attacker?.SetWeapons([.. character.weaponTemplates]);
            }
        }

        var loot = host.AddComponent<LevelLootHandler>();
        loot.currCharacter = character;
        // Prefers the index object the attacker already reads, so that a pick-up changes the value
        // he follows; the asset is loaded when there is none.
        loot.heldMainWeaponIndex = attacker?.heldWeaponIndexSF ?? Resources.Load<ScriptableFloat>(WeaponTemplates.HeldWeaponIndexPath);
        loot.dropLootAnimationData = dropAnimation;
        loot.waveModeLoots = WaveModeLoots;
        loot.endlessModeLoots = EndlessModeLoots;
        loot.enemiesHandle = handler;
        loot.lootDropSFX = new SFXClip(Engine.Audio.SoundLibrary.Get(Engine.Audio.SoundLibrary.Equip), new FloatRange(0.8f, 0.9f), new FloatRange(0.9f, 1f));
        return loot;
    }
}
