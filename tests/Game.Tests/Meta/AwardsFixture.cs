/*
 * Builds awards, values, categories and a ready manager in code, so that the award tests need no
 * asset files. Tests make the values and awards first, group them into categories and pass those
 * to Manager, which also creates the player.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Meta;

/// <summary>Awards and values made in code, and a manager on a living or dead player.</summary>
internal static class AwardsFixture
{
    /// <summary>
    /// The id doubles as the name, and two values with the same id share one stored entry.
    /// </summary>
    public static ScriptableFloat Value(string id, float value = 0f, bool allowNegative = false) =>
        new() { id = id, Name = id, defaultValue = value, allowNegativeValues = allowNegative };

    /// <summary>
    /// By default an award can be granted once and adds 1 to its target. A max of -1 makes it
    /// unlimited.
    /// </summary>
    public static AwardUnlocker Award(string name, ScriptableFloat? target = null, int max = 1, bool high = false, bool enabled = true, params Condition[] conditions) => new()
    {
        Name = name,
        title = name,
        targetAwardSF = target,
        maxUsageCount = max,
        highPriority = high,
        enabledByDefault = enabled,
        conditions = conditions,
        unlockOperation = AwardUnlocker.Operation.Add,
        unlockValue = 1f,
    };

    public static AwardsCategory Category(string id, params Award[] awards) => new() { id = id, Name = id, awards = awards };

    public static AwardsManager Manager(params AwardsCategory[] categories)
    {
        var go = new GameObject("Awards");
        // The object stays inactive until its fields are set, so activation does not find them
        // empty.
        go.SetActive(false);
        var manager = go.AddComponent<AwardsManager>();
        manager.categories = categories;
        manager.playerHealthy = new GameObject("Player").AddComponent<Healthy>();
        // A fixed seed makes the random draws repeat from run to run.
        manager.random = new Rng(7);
        go.SetActive(true);
        manager.Init();
        return manager;
    }
}
