using Engine.Assets;

/// <summary>One row of the experience table: the award and the total experience that enables it.</summary>
[Serializable]
public sealed class AwardExpRow
{
    public Award? award;
    public int exp;
}

/// <summary>The experience thresholds at which awards become enabled for good.</summary>
public sealed class AwardExpTable : DataAsset
{
    public AwardExpRow[] rows = [];

    /// <summary>The rows in the shape the unlocker and the result screen read, lowest threshold first.</summary>
    public List<AwardExp> ToAwardExps()
    {
        var list = new List<AwardExp>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i]?.award is { } award)
            {
                list.Add(new AwardExp(award, rows[i].exp));
            }
        }

        list.Sort(static (a, b) => a.EXP.CompareTo(b.EXP));
        return list;
    }
}
