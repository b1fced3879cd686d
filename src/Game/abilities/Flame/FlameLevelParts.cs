/*
 * Builds the two weapons in code and returns them with their sales areas. Add makes an inactive
 * root, registers the burn effect's pool, creates the flame thrower and the fan below the root,
 * gives them HUD slots if a slot row was passed, sets up the areas and then switches the root on.
 * BurnPoolId ties the pool to the flame thrower that names it, and BladesRadius ties the fan's
 * reach to its model.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The flame-thrower robot and the fan blades of a level, their HUD slots and the two floor
/// areas that sell them (their spots are in <see cref="AreaSpots"/>).
/// </summary>
public static class FlameLevelParts
{
    public const string Folder = AbilitiesLevelParts.Folder;
    public const string BurnPoolId = "vfx_flame_burn";
    public const string AreaFlameThrowerLevelPath = Folder + "AreaFlameThrowerLevel";
    public const string AreaFanBladesLevelPath = Folder + "AreaFanBladesLevel";
    public const int BurnsPooled = 10;
    public const float BladesRadius = 2f;

    public static readonly Vector3 FlameAreaOffset = AreaSpots.FlameThrower;
    public static readonly Vector3 FanAreaOffset = AreaSpots.FanBlades;

    public sealed record Flame(GameObject Root, FlameThrower FlameThrower, FanBlades FanBlades, ConsumableArea[] Areas)
    {
        /// <summary>What the level's data reset must clear: the areas' levels and payments.</summary>
        public ResettableComponent[] Resettables => [.. Areas];
    }

    public static Flame Add(GlobalPools pools, Vector3 start, RectTransform? slots = null)
    {
        var root = new GameObject("Flame Weapons");
        // Kept inactive while components are added and their fields set, so that their start-up
        // code finds the values in place once the root is switched on.
        root.SetActive(false);
        AddBurnPool(pools, root.Transform);
        var flame = Robot(root.Transform);
        var fan = Fan(root.Transform);
        if (slots is not null)
        {
            AbilitySlotsHud.AddSlot(slots, flame, IconKind.Flame, Color.Hex("#e0642a"));
            AbilitySlotsHud.AddSlot(slots, fan, IconKind.Fan, Color.Hex("#7a8da3"));
        }

        ConsumableArea[] areas =
        [
            AbilityAreaSales.Sell(root, flame, "FlameThrower", AreaFlameThrowerLevelPath, start + FlameAreaOffset, IconKind.Flame),
            AbilityAreaSales.Sell(root, fan, "FanBlades", AreaFanBladesLevelPath, start + FanAreaOffset, IconKind.Fan),
        ];
        root.SetActive(true);
        return new Flame(root, flame, fan, areas);
    }

    /// <summary>
    /// Equal ends make the range a single, fixed volume.
    /// </summary>
    private static SFXClip Sound(string name, float volume) => new() { clip = SoundLibrary.Get(name), VolumeRange = new FloatRange(volume, volume) };

    private static FlameThrower Robot(Transform parent)
    {
        var flame = AbilitiesLevelParts.Weapon<FlameThrower>(parent, "Flame Thrower", "FlameThrower");
        var go = flame.GameObject;
        go.AddComponent<FlameThrowerSpawner>();
        flame.attackDamageSF = AbilitiesLevelParts.Value("FlameThrowerDamage");
        flame.fireDuration = 6f;
        flame.baseY = 0.55f;
        // With the half extents below, the box runs from 0 to 5.2 along Z, from 0 to 2 in height
        // and 0.9 to each side.
        flame.colliderOffset = new Vector3(0f, 1f, 2.6f);
        flame.colliderHalfExtents = new Vector3(0.9f, 1f, 2.6f);
        flame.burnVFXPoolID = BurnPoolId;
        flame.flameStartSFX = Sound(SoundLibrary.FlameStart, 0.7f);
        flame.flameLoopSFX = Sound(SoundLibrary.FlameLoop, 0.45f);
        var robot = FlameModels.FlameRobot(go.Transform);
        flame.baseTransform = robot.Base;
        flame.GraphicTransform = robot.Graphic;
        flame.flameVFX = robot.Flames;
        return flame;
    }

    private static FanBlades Fan(Transform parent)
    {
        var fan = AbilitiesLevelParts.Weapon<FanBlades>(parent, "Fan Blades", "FanBlades");
        var go = fan.GameObject;
        fan.damageSF = AbilitiesLevelParts.Value("FanBladesDamage");
        fan.durationSF = AbilitiesLevelParts.Value("FanBladesDuration");
        fan.damageRadius = BladesRadius;
        fan.canPushBack = true;
        fan.graphicTransform = FlameModels.Blades(go.Transform, BladesRadius);
        return fan;
    }

    /// <summary>
    /// Registers the burn pool once: if the id is already known, a second call leaves it as it is.
    /// </summary>
    private static void AddBurnPool(GlobalPools pools, Transform parent)
    {
        if (pools.sceneObjectPool.Get(BurnPoolId) is not null)
        {
            return;
        }

        var holder = ModelKit.Node("Burns", parent, Vector3.Zero);
        var pool = LevelKit.Pool(holder, BurnsPooled, FlameModels.Burn);
        pool.flexibleSize = true;
        // The array is replaced by a copy with one more entry, so the pools already there stay.
        pools.sceneObjectPool.poolHolders = [.. pools.sceneObjectPool.poolHolders, new GlobalPool<GameObject> { id = BurnPoolId, pool = pool }];
        // When these pools are already the live instance, the new pool is initialised and entered
        // in the look-up here; otherwise just the holder entry is made.
        if (ReferenceEquals(GlobalPools.Instance, pools))
        {
            pool.Initialize();
            pools.sceneObjectPool.poolsDic[BurnPoolId] = pool;
        }
    }
}
