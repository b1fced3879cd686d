using VelkinKit;

/// <summary>A named group of awards; the offer draws at most one award per category in turn.</summary>
public sealed class AwardsCategory : ResettableAsset
{
    public string displayName = "";
    public string id = "";
    public Award[] awards = [];

    public override void OnDataReset()
    {
        for (var i = 0; i < awards.Length; i++)
        {
            awards[i]?.ResetData();
        }
    }
}
