using VelkinKit;

/// <summary>
/// What a level's awards leave behind when the level's data resets: the grants counted, and the
/// values the awards raised (damage, speed, reach, cool-downs) back at their defaults. Enabled
/// states earned by experience stay.
/// </summary>
public sealed class AwardsLevelReset : ResettableComponent
{
    public AwardsCategory[] categories = [];

    /// <summary>Values awards may change that other parts own and reset themselves (the held weapon follows the weapon loot).</summary>
    public ScriptableFloat[] keptValues = [];

    public override void OnDataReset()
    {
        for (var c = 0; c < categories.Length; c++)
        {
            var category = categories[c];
            category.ResetData();
            for (var i = 0; i < category.awards.Length; i++)
            {
                if (category.awards[i]?.targetAwardSF is { } value && Array.IndexOf(keptValues, value) < 0)
                {
                    value.ResetData();
                }
            }
        }
    }
}
