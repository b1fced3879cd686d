/*
 * Loads the award categories, the experience table and the experience value from fixed resource
 * paths, so callers need not know where they are stored. The paths must match the asset layout.
 */
using Engine;
using VelkinKit;

/// <summary>Where the game's award data lives.</summary>
public static class AwardsCatalog
{
    public const string Folder = "Awards/";
    public const string ExpTablePath = Folder + "ExpTable";
    public const string PlayerSpeedPath = Folder + "Values/PlayerSpeedMultiplier";
    public const string WeaponRangePath = Folder + "Values/WeaponRangeMultiplier";
    public static readonly string[] CategoryPaths = [Folder + "Categories/Weapon", Folder + "Categories/Player", Folder + "Categories/Abilities"];

    public static AwardsCategory[] Categories()
    {
        var list = new List<AwardsCategory>(CategoryPaths.Length);
        for (var i = 0; i < CategoryPaths.Length; i++)
        {
            // A category that fails to load is left out, so the result can be shorter than
            // CategoryPaths and its indexes need not match.
            if (Resources.Load<AwardsCategory>(CategoryPaths[i]) is { } category)
            {
                list.Add(category);
            }
        }

        return [.. list];
    }

    /// <summary>The experience table, lowest threshold first; the result screen reads the same one.</summary>
    public static IReadOnlyList<AwardExp> ExpTable() => Resources.Load<AwardExpTable>(ExpTablePath)?.ToAwardExps() ?? [];

    /// <summary>
    /// This value lies outside the awards folder, and the result is null if it cannot be loaded.
    /// </summary>
    public static ScriptableFloat? Experience() => Resources.Load<ScriptableFloat>("Values/Experience");
}
