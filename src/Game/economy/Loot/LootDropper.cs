using System.Globalization;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>
/// Throws loot around a damageable object when it dies. What it drops is chosen once, on its
/// first frame, and kept for every later death of the same pooled object. Also the level's
/// on-demand dropper after an advert (from a chosen spawn point).
/// </summary>
public class LootDropper : Component, IAdRewardLoot
{
    private const string LogTag = "Loot Dropper";

    public DropLootAnimationData? dropLootAnimationData;
    public ScriptableFloat? lootAdderSF;
    public LootLayer[] layers = [];
    public Transform? customSpawner;
    public List<LootItem> pickedItems = [];
    public Healthy? healthy;

    private readonly List<GameObject> group = [];
    private Action? deathHandler;
    private Routine? groupRoutine;
    private GlobalPools? globalPools;

    /// <summary>The objects of the latest drop (for tests and effects); do not change it.</summary>
    public IReadOnlyList<GameObject> LastGroup => group;

    /// <summary>Draws the drop table: each layer adds at most one of its items, with its probability.</summary>
    public void PickItems()
    {
        pickedItems.Clear();
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            var roll = Rand.Range(0f, 1f);
            if (roll >= 1f - layer.probability && layer.items.Length > 0)
            {
                pickedItems.Add(layer.items[Rand.Range(0, layer.items.Length)]);
            }
        }
    }

    public void StartWaitingForLootDrop() => Invoke(nameof(DropLoot), dropLootAnimationData?.PreSpawnDelay ?? 0f);

    public void DropLoot() => Drop(1, false);

    /// <summary>Drops <paramref name="reward"/> times the drawn counts (crates and rewards).</summary>
    public void DropLoot(int reward) => Drop(reward, true);

    public void SetCustomSpawner(Transform spawner) => customSpawner = spawner;

    protected override void Awake() => healthy ??= GetComponent<Healthy>();

    protected override void OnEnable()
    {
        if (healthy is not null)
        {
            deathHandler ??= StartWaitingForLootDrop;
            healthy.OnDeath += deathHandler;
        }
    }

    protected override void Start() => PickItems();

    protected override void OnDisable()
    {
        if (healthy is not null && deathHandler is not null)
        {
            healthy.OnDeath -= deathHandler;
        }

        CancelInvoke(nameof(DropLoot));
        LandUnfinishedThrows();
    }

    private void Drop(int reward, bool logCounts)
    {
        if (pickedItems.Count == 0)
        {
            return;
        }

        globalPools ??= GlobalPools.Instance;
        if (globalPools is null)
        {
            Log.Warning("LootDropper: no GlobalPools in the scene, nothing dropped.");
            return;
        }

        // A new drop takes over the group list: whatever the last one still had in the air lands first.
        LandUnfinishedThrows();
        group.Clear();
        var data = dropLootAnimationData;
        var offset = new Vector3(0f, data?.SpawnOffsetY ?? 0f, 0f);
        for (var i = 0; i < pickedItems.Count; i++)
        {
            var item = pickedItems[i];
            if (item.lootData is null)
            {
                continue;
            }

            var count = (int)MathUtil.Round(item.amount.GetRandomValue());
            if (lootAdderSF is not null && Rand.Range(0f, 1f) > 0.5f)
            {
                count += (int)lootAdderSF.GetValue();
            }

            if (logCounts)
            {
                var name = item.lootData.Name;
                VelkinDebugger.Log(LogTag, name + " : " + count.ToString(CultureInfo.InvariantCulture), LogType.Info);
                VelkinDebugger.Log(LogTag, name + " :reward:" + reward.ToString(CultureInfo.InvariantCulture), LogType.Info);
                count *= reward;
                VelkinDebugger.Log(LogTag, name + " :reallyamount:" + count.ToString(CultureInfo.InvariantCulture), LogType.Info);
            }

            var origin = customSpawner ?? Transform;
            for (var n = 0; n < count; n++)
            {
                var unit = globalPools.RequestLootUnit(item.lootData.PoolID);
                if (unit is null)
                {
                    break;
                }

                if (customSpawner is null)
                {
                    unit.Transform.Position = origin.Position + offset;
                }

                unit.Transform.Rotation = Quaternion.Identity;
                group.Add(unit);
                DroppedLootHandler.InitializeLoot(this, unit, item.lootData);
                unit.Transform.LocalScale = Vector3.Zero;
            }
        }

        if (group.Count == 0 || !IsActiveAndEnabled)
        {
            LandUnfinishedThrows();
            return;
        }

        groupRoutine = StartRoutine(DroppedLootHandler.DroppingLootGroup(group, data?.ThrowRadius ?? 1.5f, data?.ThrowForce ?? 5f, data?.BouncePower ?? 0.5f,
            data?.BounceCurve, data?.BetweenSpawnsDelay ?? 0.05f, customSpawner, data?.SpawnOffsetY ?? 0f));
    }

    /// <summary>
    /// A pooled enemy is switched off a moment after its death, which ends the routines it runs;
    /// loot still waiting for its throw (or in the air) would otherwise stay unreachable.
    /// </summary>
    private void LandUnfinishedThrows()
    {
        StopRoutine(groupRoutine);
        groupRoutine = null;
        var origin = (customSpawner ?? (GameObject.Alive() ? Transform : null))?.Position ?? Vector3.Zero;
        var radius = dropLootAnimationData?.ThrowRadius ?? 1.5f;
        for (var i = 0; i < group.Count; i++)
        {
            var loot = group[i];
            if (DroppedLootHandler.GetLootGOData(loot) is { } record && ReferenceEquals(record.player, this))
            {
                DroppedLootHandler.FinishThrow(loot, origin, radius);
            }
        }
    }
}
