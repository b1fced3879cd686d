using Engine;

/// <summary>One price table an area may be given.</summary>
[Serializable]
public sealed class ConsumableAreaRequirements
{
    public LevelRequirements[] LevelRequirements = [];
}

/// <summary>Gives the area beside it one of several price tables, chosen at random when the level is made.</summary>
public sealed class ConsumableAreaRequirementsApplier : Component
{
    public List<ConsumableAreaRequirements> requirementsGroup = [];
    public int groupIndex;
    public ConsumableArea? consumableArea;

    protected override void Awake()
    {
        consumableArea ??= GetComponent<ConsumableArea>();
        if (requirementsGroup.Count == 0 || consumableArea is null)
        {
            return;
        }

        groupIndex = Rand.Range(0, requirementsGroup.Count);
        consumableArea.SetLevelsRequirements(requirementsGroup[groupIndex].LevelRequirements);
    }
}
