/*
 * Builds the trap weapons of a level in code. Add is the way in: under a root that is switched off
 * it sets up the fire-blast pool, both spawners with their mines, the optional HUD slots and the
 * sales areas, and only then switches the root on. Explosive and Electric each fill a fixed pool
 * of mines and hand it to their spawner, while Configure sets what both kinds of mine share.
 * Explosive mines reach their blast through an id in the global pools; the electric effects sit in
 * pools on the electric spawner itself.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The two trap spawners of a level (explosive and electric mines), their pooled mines and
/// effects, their HUD slots and the two floor areas that sell them (their spots are in
/// <see cref="AreaSpots"/>).
/// </summary>
public static class TrapsLevelParts
{
    public const string Folder = AbilitiesLevelParts.Folder;
    public const string ExplosionPoolId = "vfx_mine_blast";
    public const string AreaTrapsLevelPath = Folder + "AreaTrapsLevel";
    public const string AreaElectricTrapsLevelPath = Folder + "AreaElectricTrapsLevel";
    /// <summary>
    /// Equals the default maxCount of TrapSpawner and is the fixed size of both mine pools. Raising
    /// maxCount alone would make a spawner ask for a sixth mine its pool does not hold.
    /// </summary>
    public const int MinesPooled = 5;
    public const int BlastsPooled = 4;
    public const int CracklesPooled = 8;

    /// <summary>
    /// An offset from the player's start, not a world position: with a start of (10, 0, 0) the
    /// explosive mines' area lands at (5.8, 0, 0).
    /// </summary>
    public static readonly Vector3 TrapsAreaOffset = AreaSpots.Traps;
    public static readonly Vector3 ElectricAreaOffset = AreaSpots.ElectricTraps;

    public sealed record Traps(GameObject Root, TrapSpawner Mines, ElectricTrapSpawner ElectricMines, ConsumableArea[] Areas)
    {
        /// <summary>What the level's data reset must clear: the areas' levels and payments.</summary>
        public ResettableComponent[] Resettables => [.. Areas];
    }

    /// <summary>
    /// Builds both spawners (their blasts join <paramref name="pools"/>), a HUD slot each in
    /// <paramref name="slots"/> when given, and their areas round <paramref name="start"/>.
    /// </summary>
    public static Traps Add(GlobalPools pools, Vector3 start, RectTransform? slots = null)
    {
        // Built switched off: the weapons must have their values before they wake and listen.
        var root = new GameObject("Trap Weapons");
        root.SetActive(false);
        AddBlastPool(pools, root.Transform);
        var mines = Explosive(root.Transform);
        var electric = Electric(root.Transform);
        // Without a slots panel the weapons are still built and sold; they just get no HUD slot.
        if (slots is not null)
        {
            AbilitySlotsHud.AddSlot(slots, mines, IconKind.Mine, Color.Hex("#c8402f"));
            AbilitySlotsHud.AddSlot(slots, electric, IconKind.Lightning, Color.Hex("#2f8fd8"));
        }

        ConsumableArea[] areas =
        [
            AbilityAreaSales.Sell(root, mines, "Traps", AreaTrapsLevelPath, start + TrapsAreaOffset, IconKind.Mine),
            AbilityAreaSales.Sell(root, electric, "ElectricTraps", AreaElectricTrapsLevelPath, start + ElectricAreaOffset, IconKind.Lightning),
        ];
        // Has to stay last. Waking runs TrapSpawner.Awake, which initializes trapsPool, so the
        // pool must have been constructed with its mines by then.
        root.SetActive(true);
        return new Traps(root, mines, electric, areas);
    }

    private static TrapSpawner Explosive(Transform parent)
    {
        var spawner = AbilitiesLevelParts.Weapon<TrapSpawner>(parent, "Trap Spawner", "Traps");
        var holder = ModelKit.Node("Mines", parent, Vector3.Zero);
        var damage = AbilitiesLevelParts.Value("TrapsDamage");
        var size = AbilitiesLevelParts.Value("TrapsExplosionSize");
        var units = new List<Trap>(MinesPooled);
        for (var i = 0; i < MinesPooled; i++)
        {
            // The mesh, and for electric mines the graphic too, come back as out values because
            // the trap component is added afterwards and needs references to them.
            var go = TrapModels.Mine("Mine " + (i + 1), holder, TrapModels.ExplosiveRim, Color.Hex("#ff3b2f"), out var mesh, out _, out var light);
            var trap = go.AddComponent<ExplosiveTrap>();
            Configure(trap, mesh, size);
            trap.damageSF = damage;
            trap.explosionVFXID = ExplosionPoolId;
            trap.explosionVFXSizeRange = new FloatRange(0.6f, 2.2f);
            // Links the light back to its own mine, which is only possible once the trap component
            // exists.
            light.trap = trap;
            units.Add(trap);
        }

        // Fixed size: the pool never grows past the five mines built here, and SpawnTrap copes
        // with a null unit when none is left.
        spawner.trapsPool.Construct(units, holder, _flexibleSize: false, _sizeLimit: MinesPooled, _deactivateUnitsInPool: true);
        return spawner;
    }

    private static ElectricTrapSpawner Electric(Transform parent)
    {
        var spawner = AbilitiesLevelParts.Weapon<ElectricTrapSpawner>(parent, "Electric Trap Spawner", "ElectricTraps");
        var holder = ModelKit.Node("Electric Mines", parent, Vector3.Zero);
        var damage = AbilitiesLevelParts.Value("ElectricTrapsDamage");
        var size = AbilitiesLevelParts.Value("ElectricTrapsExplosionSize");
        var shock = AbilitiesLevelParts.Value("ElectricTrapsShockDuration");
        var units = new List<Trap>(MinesPooled);
        for (var i = 0; i < MinesPooled; i++)
        {
            var go = TrapModels.Mine("Electric Mine " + (i + 1), holder, TrapModels.ElectricRim, TrapModels.ShockBlue, out var mesh, out var graphic, out var light);
            var trap = go.AddComponent<ElectricTrap>();
            Configure(trap, mesh, size);
            // Set for electric mines only; explosive ones keep the base size their class starts
            // with.
            trap.baseExplosionSize = 4f;
            trap.damageSF = damage;
            trap.electricShockDurationSF = shock;
            trap.graphicGO = graphic;
            trap.shakeRotZRange = new FloatRange(-14f, 14f);
            trap.explosionVFXSizeRange = new FloatRange(0.6f, 2f);
            light.trap = trap;
            units.Add(trap);
        }

        spawner.trapsPool.Construct(units, holder, _flexibleSize: false, _sizeLimit: MinesPooled, _deactivateUnitsInPool: true);

        var effects = ModelKit.Node("Electric Effects", parent, Vector3.Zero);
        var blasts = new List<GameObject>(BlastsPooled);
        for (var i = 0; i < BlastsPooled; i++)
        {
            blasts.Add(TrapModels.ShockBlast(effects, spawner));
        }

        // Unlike the mines, the effect pools are flexible, so the four blasts and eight crackles
        // are starting stock and not a cap.
        spawner.electricExplosionVFXPool.Construct(blasts, effects, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        var crackles = new List<ParticleSystem>(CracklesPooled);
        for (var i = 0; i < CracklesPooled; i++)
        {
            crackles.Add(TrapModels.Crackle(effects));
        }

        spawner.shockVFXPool.Construct(crackles, effects, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        return spawner;
    }

    /// <summary>
    /// Shared by both kinds of mine. The added size may be null, and it is passed on as it is.
    /// </summary>
    private static void Configure(Trap trap, Transform mesh, ScriptableFloat? addedSize)
    {
        trap.mesh = mesh;
        trap.addedExplosionSizeSF = addedSize;
        trap.detectionRadius = 0.6f;
        trap.LandMineSpawnSFX = new SFXClip(Engine.Audio.SoundLibrary.Get(Engine.Audio.SoundLibrary.Equip), new FloatRange(0.5f, 0.6f), new FloatRange(0.8f, 0.9f));
    }

    private static void AddBlastPool(GlobalPools pools, Transform parent)
    {
        // Ids must stay unique in the global pools, so a second call with the same pools keeps the
        // first blast pool and builds nothing.
        if (pools.sceneObjectPool.Get(ExplosionPoolId) is not null)
        {
            return;
        }

        var holder = ModelKit.Node("Mine Blasts", parent, Vector3.Zero);
        var pool = LevelKit.Pool(holder, BlastsPooled, TrapModels.FireBlast);
        // The holders are an array, so a longer one is built with the new pool at its end.
        pools.sceneObjectPool.poolHolders = [.. pools.sceneObjectPool.poolHolders, new GlobalPool<GameObject> { id = ExplosionPoolId, pool = pool }];
        // When these pools are already the live instance, a new holder alone would come too late
        // to be picked up, so the pool is initialized and entered in the dictionary by hand.
        if (ReferenceEquals(GlobalPools.Instance, pools))
        {
            pool.Initialize();
            pools.sceneObjectPool.poolsDic[ExplosionPoolId] = pool;
        }
    }
}
