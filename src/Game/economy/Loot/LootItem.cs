using VelkinKit;

/// <summary>One entry of a drop table: a loot kind and how many objects of it.</summary>
[Serializable]
public sealed class LootItem
{
    public LootData? lootData;
    public FloatRange amount = new(1f, 1f);
}

/// <summary>A row of a drop table: with chance <see cref="probability"/>, one of its items.</summary>
[Serializable]
public sealed class LootLayer
{
    public float probability = 1f;
    public LootItem[] items = [];
}
