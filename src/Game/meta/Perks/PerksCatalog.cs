using Engine;

/// <summary>The awards a level may open with as perks, and when the perks window unlocks.</summary>
public static class PerksCatalog
{
    /// <summary>Experience the perks wait for: the first award's threshold, about a level's kills.</summary>
    public const float UnlockExperience = 150f;

    /// <summary>
    /// Upgrades that suit every character. The twin barrel stays out: it swaps the gunslinger's
    /// weapon and is offered by the experience table instead.
    /// </summary>
    public static readonly string[] AwardPaths =
    [
        AwardsCatalog.Folder + "Weapon/DamageUp",
        AwardsCatalog.Folder + "Weapon/RapidFire",
        AwardsCatalog.Folder + "Weapon/LongShot",
        AwardsCatalog.Folder + "Player/HeavyRounds",
        AwardsCatalog.Folder + "Player/SwiftFeet",
    ];

    /// <summary>The perks, built from the award assets the awards menu uses too, so both count the same uses.</summary>
    public static PerksContainer Container()
    {
        var perks = new List<PerkData>(AwardPaths.Length);
        foreach (var path in AwardPaths)
        {
            if (Resources.Load<Award>(path) is { } award)
            {
                perks.Add(AwardPerk.For(award));
            }
        }

        return new PerksContainer { perks = [.. perks] };
    }
}
