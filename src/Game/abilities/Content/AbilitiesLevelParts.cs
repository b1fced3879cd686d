using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// The player's secondary weapons in a level: the healer, the shock wave, the jetpack and the
/// launcher arm (socket on the player's right shoulder), each with its effects, and the column of
/// HUD slots. A weapon works once its saved level is above 0, which buying it raises.
/// </summary>
public static class AbilitiesLevelParts
{
    public const string Folder = "Abilities/";
    public const string HealerLevelPath = Folder + "HealerLevel";
    public const string ShockWaveLevelPath = Folder + "ShockWaveLevel";
    public const string JetpackLevelPath = Folder + "JetpackLevel";
    public const string LauncherArmLevelPath = Folder + "LauncherArmLevel";
    public const int ExplosionsPooled = 3;
    public const int DronesPooled = 6;
    public static readonly Vector3 HatchOffset = new(2.8f, 0f, 1.4f);

    /// <summary>The arm is drawn larger than life so it reads from the level camera.</summary>
    public const float ArmScale = 1.6f;

    public sealed record Rig(
        GameObject Root,
        PlayerHealer Healer,
        ShockWave ShockWave,
        Jetpack Jetpack,
        LauncherArm LauncherArm,
        DroneSpawner Drones,
        RVExtraDrones ExtraDronesOffer,
        RectTransform Slots);

    /// <summary>
    /// Builds the ability rig round <paramref name="player"/>, the drone hatch beside the player's
    /// start (its drones drain their batteries during the waves of <paramref name="handler"/>) and
    /// the HUD slots canvas.
    /// </summary>
    public static Rig Add(GameObject player, EnemiesHandler? handler = null)
    {
        // Built switched off: the weapons must have their values before they wake and listen.
        var root = new GameObject("Secondary Weapons");
        root.SetActive(false);
        var healer = Healer(root.Transform);
        var shock = Shock(root.Transform);
        var jetpack = JetpackWeapon(root.Transform);
        var arm = Arm(root.Transform, player);
        var drones = DroneHatch(root.Transform, player, handler);

        var column = AbilitySlotsHud.Build();
        AbilitySlotsHud.AddSlot(column, healer, IconKind.HealCross, Color.Hex("#3fae4f"));
        AbilitySlotsHud.AddSlot(column, shock, IconKind.Lightning, Color.Hex("#d99a1e"));
        AbilitySlotsHud.AddSlot(column, jetpack, IconKind.ArrowUp, Color.Hex("#d8582a"));
        AbilitySlotsHud.AddSlot(column, arm, IconKind.Rocket, Color.Hex("#2a9fc4"));
        var offer = ExtraDronesOffer.Build(column.Parent!);
        root.SetActive(true);
        return new Rig(root, healer, shock, jetpack, arm, drones, offer, column);
    }

    /// <summary>
    /// Lets the level's consumable areas sell the abilities: the first floor slot the launcher
    /// arm, the second a drone per purchase. Call once both the rig and the economy are built.
    /// </summary>
    public static void Bind(Rig rig, EconomyLevel economy)
    {
        Link(rig.Root, economy.GetArea(0), rig.LauncherArm, null);
        Link(rig.Root, economy.GetArea(1), null, rig.Drones);
    }

    /// <summary>One area selling one weapon (or drones).</summary>
    public static AreaAbilityLink? Link(GameObject holder, ConsumableArea? area, SecondaryWeapon? weapon, DroneSpawner? drones)
    {
        if (area is null)
        {
            return null;
        }

        var go = new GameObject("Sold At " + area.Name);
        go.SetActive(false);
        go.Transform.SetParent(holder.Transform, false);
        var link = go.AddComponent<AreaAbilityLink>();
        link.area = area;
        link.weapon = weapon;
        link.droneSpawner = drones;
        go.SetActive(true);
        return link;
    }

    /// <summary>A saved ability value by name from the abilities folder.</summary>
    internal static ScriptableFloat? Value(string name) => Resources.Load<ScriptableFloat>(Folder + name);

    private static SFXClip Sound(string name, float volume = 1f) => new() { clip = SoundLibrary.Get(name), VolumeRange = new FloatRange(volume, volume) };

    /// <summary>A secondary weapon on its own child object, with the saved level and cool-down named by <paramref name="prefix"/>.</summary>
    internal static T Weapon<T>(Transform parent, string name, string prefix)
        where T : SecondaryWeapon, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var weapon = go.AddComponent<T>();
        weapon.levelSF = Value(prefix + "Level");
        weapon.timerTF = Value(prefix + "Cooldown");
        return weapon;
    }

    private static PlayerHealer Healer(Transform parent)
    {
        var healer = Weapon<PlayerHealer>(parent, "Healer", "Healer");
        healer.healAmountSF = Value("HealerAmount");
        healer.healingVFX = AbilityEffects.Healing();
        return healer;
    }

    private static ShockWave Shock(Transform parent)
    {
        var shock = Weapon<ShockWave>(parent, "Shock Wave", "ShockWave");
        shock.damageSF = Value("ShockWaveDamage");
        shock.ShockWaveSizeSF = Value("ShockWaveSize");
        shock.shockSFX = Sound(SoundLibrary.Explosion, 0.8f);
        shock.shockVFX = AbilityEffects.ShockRing();
        shock.shockVFXSizeRange = new FloatRange(0.5f, 3f);
        return shock;
    }

    private static Jetpack JetpackWeapon(Transform parent)
    {
        var jetpack = Weapon<Jetpack>(parent, "Jetpack", "Jetpack");
        jetpack.hoveringDurationSF = Value("JetpackHoverDuration");
        jetpack.jetpackGO = AbilityModels.Jetpack();
        jetpack.landVFX = AbilityEffects.Landing();
        jetpack.floatingYRange = new FloatRange(2.5f, 3.3f);
        jetpack.floatingMotionNoiseSpeed = 0.8f;
        jetpack.floatingMotionSeed = 37f;
        jetpack.pushBackDetectionRangeSqr = 9f;
        return jetpack;
    }

    private static LauncherArm Arm(Transform parent, GameObject player)
    {
        var arm = Weapon<LauncherArm>(parent, "Launcher Arm", "LauncherArm");

        // The socket rides the body so the arm follows the walk bob and the lean.
        var body = player.Transform.FindDeep("Body") ?? player.Transform;
        var socketNode = ModelKit.Node("Launcher Arm Socket", body, body == player.Transform ? new Vector3(0.28f, 1.4f, -0.18f) : new Vector3(0.26f, 0.55f, -0.16f));
        socketNode.GameObject.AddComponent<LauncherArmSocket>();

        var model = AbilityModels.LauncherArm();
        model.Root.Transform.LocalScale = new Vector3(ArmScale, ArmScale, ArmScale);
        arm.armGO = model.Root;
        arm.shoulderJoint = model.Shoulder;
        arm.elbowJoint = model.Elbow;
        arm.wristJoint = model.Wrist;
        arm.launcherJoint = model.Launcher;
        arm.shootSFX = Sound(SoundLibrary.Launch, 0.7f);

        var missile = AbilityModels.Missile(model.MissileRest);
        missile.launcherArm = arm;
        missile.coolDownSF = Value("LauncherArmFreezeDuration");
        missile.explosionSizeSF = Value("LauncherArmExplosionSize");
        missile.freezeColor = new Color(0.45f, 0.95f, 1f, 0.7f);
        missile.explosionVFXSizeRange = new FloatRange(0.4f, 1.5f);
        arm.missile = missile;

        var holder = new GameObject("Freeze Blasts").Transform;
        holder.SetParent(parent, false);
        var blasts = new List<GameObject>(ExplosionsPooled);
        for (var i = 0; i < ExplosionsPooled; i++)
        {
            blasts.Add(AbilityEffects.FreezeBlast(holder, arm));
        }

        arm.explosionsPool.Construct(blasts, holder, _flexibleSize: true, _sizeLimit: 0, _deactivateUnitsInPool: true);
        return arm;
    }

    private static DroneSpawner DroneHatch(Transform parent, GameObject player, EnemiesHandler? handler)
    {
        var hatch = DroneModels.Hatch(player.Transform.Position + HatchOffset);
        hatch.Root.SetParent(parent, true);
        var spawner = hatch.Root.GameObject.AddComponent<DroneSpawner>();
        spawner.hatchAnimationType = DroneHatchAnimationType.Rotation;
        spawner.droneSpawnDirection = DroneSpawnDirection.Vertical;
        spawner.drones = Value("DronesCount");
        spawner.spawnPoint = hatch.Spawn;
        spawner.doorUp = hatch.DoorUp;
        spawner.doorDown = hatch.DoorDown;
        spawner.offsets = [new Vector3(-1.6f, 0f, 0.8f), new Vector3(1.6f, 0f, 0.8f), new Vector3(0f, 0f, -1.8f), new Vector3(-1.2f, 0f, -1.2f), new Vector3(1.2f, 0f, -1.2f)];
        spawner.droneSpawnSFXs = [SoundLibrary.Get(SoundLibrary.Spawn)];

        var holder = ModelKit.Node("Drones", parent, Vector3.Zero);
        var units = new List<Drone>(DronesPooled);
        var damage = Value("DroneDamage");
        var cooldown = Value("DroneShootingCooldown");
        var battery = Value("DroneBatteryLifetime");
        for (var i = 0; i < DronesPooled; i++)
        {
            var drone = DroneModels.Drone(holder, "Drone " + (i + 1));
            drone.damage = damage;
            drone.shootingCoolDown = cooldown;
            drone.batteryLifetime = battery;
            drone.shootingSFX = Sound(SoundLibrary.Shot, 0.35f);
            drone.deathSFX = Sound(SoundLibrary.Explosion, 0.6f);
            units.Add(drone);
        }

        // Every drone is made here; a copy would have to rebuild its battery gauge's canvas.
        spawner.pool.Construct(units, holder, _flexibleSize: false, _sizeLimit: DronesPooled, _deactivateUnitsInPool: true);
        if (handler is not null)
        {
            handler.OnWaveStarted += spawner.OnWaveStarted;
            handler.OnWaveCompleted += spawner.OnWaveCompleted;
        }

        AddBulletPool(parent);
        return spawner;
    }

    /// <summary>The scene-wide "bullets" pool the drones shoot from, unless the level has one already.</summary>
    private static void AddBulletPool(Transform parent)
    {
        var pools = EngineObject.FindObjectOfType<GlobalPools>();
        if (pools is null)
        {
            return;
        }

        var holders = pools.bulletsPool.poolHolders;
        for (var i = 0; i < holders.Length; i++)
        {
            if (holders[i].id == Drone.BulletsPoolId)
            {
                return;
            }
        }

        var holder = ModelKit.Node("Drone Bullets", parent, Vector3.Zero);
        var pool = ProjectileTemplates.PoolUnder(holder, ProjectileTemplates.Build<Bullet>(DroneModels.Shot));
        pools.bulletsPool.poolHolders = [.. holders, new GlobalPool<Bullet> { id = Drone.BulletsPoolId, pool = pool }];
    }
}
