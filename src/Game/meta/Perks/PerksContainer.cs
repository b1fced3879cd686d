using VelkinKit;

/// <summary>The awards that may open a level as perks.</summary>
public sealed class PerksContainer : ResettableAsset
{
    public PerkData[] perks = [];

    public PerkData[] GetPerksData() => perks;

    public override void OnDataReset()
    {
        foreach (var perk in perks)
        {
            perk.award?.OnDataReset();
        }
    }
}
