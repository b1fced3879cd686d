/// <summary>An award's position in whichever overall and category list holds it now (−1: none yet).</summary>
public sealed class AwardPlacement
{
    public int indexInAllList = -1;
    public int indexInCategoryList = -1;
}

/// <summary>The three lists an award the manager has placed sits in exactly one of.</summary>
public sealed class AwardsLists
{
    public readonly List<Award> availableList = [];
    public readonly List<Award> highPriorityAvailableList = [];
    public readonly List<Award> unavailableList = [];
}
