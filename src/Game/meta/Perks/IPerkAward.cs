using Engine.UI;

/// <summary>
/// What the level-start perks need of an award: its look, its flags, and granting it. The
/// awards' data asset takes this shape, so any award can be offered as a perk.
/// </summary>
public interface IPerkAward
{
    string Title { get; }

    Sprite? Icon { get; }

    bool HighPriority { get; }

    bool IsEnabled { get; }

    /// <summary>Prepares the award for this level (no category).</summary>
    void Initialize();

    /// <summary>Grants the award.</summary>
    void Reward();

    /// <summary>Returns the award to its defaults.</summary>
    void OnDataReset();
}
