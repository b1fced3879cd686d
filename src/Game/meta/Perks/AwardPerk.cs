/*
 * Wraps one Award as an IPerkAward by forwarding to it, so title, priority and enabled state are
 * read afresh from the award at each use.
 */
using Engine.UI;

/// <summary>An award of the level's award set offered as a level-start perk.</summary>
public sealed class AwardPerk(Award award) : IPerkAward
{
    public Award Award { get; } = award;

    public string Title => Award.GetTitle();

    public Sprite? Icon => Award.GetIcon();

    public bool HighPriority => Award.HasHighPriority;

    public bool IsEnabled => Award.IsEnabled();

    /// <summary>
    /// The null is the category, which a perk does not have.
    /// </summary>
    public void Initialize() => Award.Init(null);

    public void Reward() => Award.Reward();

    public void OnDataReset() => Award.OnDataReset();

    public static PerkData For(Award award, int targetCharacterIndex = PerkData.EveryCharacter) =>
        new() { award = new AwardPerk(award), targetCharacterIndex = targetCharacterIndex };
}
