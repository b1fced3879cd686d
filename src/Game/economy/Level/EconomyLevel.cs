using Engine;
using VelkinKit;

/// <summary>
/// The level's economy once it is built: the player's loot collector, the consumable areas on
/// the floor and the weapon-loot handler. Gathers the loot left lying about when the level is
/// won, and tells whoever unlocks secondary weapons which area slot was bought up to which level.
/// </summary>
public sealed class EconomyLevel : Component
{
    public LootCollector? collector;
    public ConsumableArea[] areas = [];
    public LevelLootHandler? lootHandler;

    /// <summary>Throws a handful of skulls at the player's feet after an advert (the ad rewarder's loot dropper).</summary>
    public LootDropper? adLootDropper;

    private readonly List<Action> areaHandlers = [];
    private Action? completedHandler;

    /// <summary>Raised after an area's purchase: the area's slot (0 or 1), the area, and its new level (2 after the first purchase).</summary>
    public event Action<int, ConsumableArea, int>? OnAreaPurchased;

    public static EconomyLevel? Instance { get; private set; }

    /// <summary>What the level's data reset must clear (area levels and payments, the weapon-loot row).</summary>
    public ResettableComponent[] Resettables => lootHandler is null ? [.. areas] : [.. areas, lootHandler];

    public ConsumableArea? GetArea(int slot) => slot >= 0 && slot < areas.Length ? areas[slot] : null;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        completedHandler ??= GatherLeftoverLoot;
        ProgressManager.OnLevelCompleted += completedHandler;
        areaHandlers.Clear();
        for (var i = 0; i < areas.Length; i++)
        {
            var slot = i;
            var area = areas[i];
            Action handler = () => OnAreaPurchased?.Invoke(slot, area, area.Level);
            areaHandlers.Add(handler);
            area.OnConsumableAreaCompleted += handler;
        }
    }

    protected override void OnDisable()
    {
        ProgressManager.OnLevelCompleted -= completedHandler;
        for (var i = 0; i < areas.Length && i < areaHandlers.Count; i++)
        {
            areas[i].OnConsumableAreaCompleted -= areaHandlers[i];
        }

        areaHandlers.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void GatherLeftoverLoot() => collector?.CollectAutoCollectLoot();
}
