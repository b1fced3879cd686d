using Engine;

/// <summary>One enemy type of the endless waves: which pool it comes from, from what difficulty, its cost and its chance.</summary>
[Serializable]
public class EndlessEnemy
{
    /// <summary>Label for tools and logs.</summary>
    public string Name = "";

    /// <summary>Index into the handler's pools.</summary>
    public int PoolIndex;

    /// <summary>The difficulty from which this type may appear.</summary>
    public int SpawnDifficulty;

    /// <summary>Its cost against a wave's strength budget.</summary>
    public int Strength;

    /// <summary>How many arrive together as one group.</summary>
    public int SpawnCount = 1;

    /// <summary>Relative chance, as a curve of the difficulty above <see cref="SpawnDifficulty"/>.</summary>
    public EndlessHandler.EndlessParam Weight = new();
}
