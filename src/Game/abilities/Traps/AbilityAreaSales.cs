using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Floor areas that sell the later secondary weapons, laid round the player's start beside the
/// economy's own two. Each one levels its weapon through an <see cref="AreaAbilityLink"/>.
/// </summary>
public static class AbilityAreaSales
{
    public const string SkullsPath = "Currencies/Skulls";

    /// <summary>Skulls per purchase: the first buys the weapon, the rest are its upgrades.</summary>
    public static readonly int[] Prices = [40, 80, 140, 220, 320];

    /// <summary>
    /// Builds an area at <paramref name="at"/> and ties it to <paramref name="weapon"/>, priced in
    /// skulls by <paramref name="prices"/> (one purchase each; <see cref="Prices"/> when none).
    /// </summary>
    public static ConsumableArea Sell(GameObject holder, SecondaryWeapon weapon, string name, string levelPath, Vector3 at, IconKind icon, int[]? prices = null)
    {
        var amounts = prices ?? Prices;
        var skulls = Resources.Load<ScriptableFloat>(SkullsPath);
        var level = Resources.Load<ScriptableFloat>(levelPath) ?? new ScriptableFloat { id = "Area_" + name + "_Level", defaultValue = 1f };
        var requirements = new LevelRequirements[amounts.Length];
        for (var l = 0; l < requirements.Length; l++)
        {
            requirements[l] = new LevelRequirements { requirements = [new Requirement { targetAmount = amounts[l], scriptableFloat = skulls }] };
        }

        var area = ArenaAreas.Build("Consumable Area " + name, at, "Area_" + name, level, requirements.Length + 1, requirements, icon);
        AbilitiesLevelParts.Link(holder, area, weapon, null);
        return area;
    }
}
