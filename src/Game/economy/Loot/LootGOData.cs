using System.Numerics;
using Engine;

/// <summary>What the dropped-loot registry knows about one loot object; kept for the object's whole life.</summary>
public sealed class LootGOData
{
    public LootGOData(Component player, LootData lootData)
    {
        this.player = player;
        this.lootData = lootData;
    }

    /// <summary>The component that runs the object's throw: the dropper that dropped it last.</summary>
    public Component player;

    public readonly LootData lootData;

    public Routine? droppingLootEnum;

    /// <summary>Dropped and not yet landed or picked up; a throw cut short still has to land it.</summary>
    public bool throwPending;

    /// <summary>Where the current throw comes to rest (valid once the throw has started).</summary>
    public Vector3 throwTarget;

    public bool hasThrowTarget;
}
