/*
 * Loads the award assets from disk and checks that the rest of the award code can rely on them.
 * The constructor points Resources.Registry at the assets folder and registers the asset types,
 * then the tests read through AwardsCatalog or Resources.Load. A failure here usually means a data
 * mistake, not a logic one.
 */
using Engine;
using Engine.Assets;
using Game.Tests.Kit;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Meta;

/// <summary>The shipped award data loads, is complete and keys no two awards alike.</summary>
public sealed class AwardsDataTests : IDisposable
{
    private readonly KitWorld world = new();

    /// <summary>
    /// The world field is initialised before this body runs, so the registry assigned here is the
    /// one that the tests load from.
    /// </summary>
    public AwardsDataTests()
    {
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        GameScenes.RegisterResources(Resources.Registry);
        KitAssetTypes.Register(Resources.Registry);
        AwardsAssetTypes.Register(Resources.Registry);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void EveryCategoryLoadsWithCompleteAwardsUnderDistinctNames()
    {
        var categories = AwardsCatalog.Categories();
        Assert.Equal(AwardsCatalog.CategoryPaths.Length, categories.Length);
        // One set spans all the categories, because an award's stored counter and flags are keyed
        // by its name, as in A_COUNTER_AWARD. Two awards sharing a name would share their
        // progress.
        var names = new HashSet<string>();
        foreach (var category in categories)
        {
            Assert.NotEmpty(category.awards);
            foreach (var award in category.awards)
            {
                Assert.NotNull(award);
                Assert.True(names.Add(award.Name), $"two awards named {award.Name}");
                Assert.False(string.IsNullOrWhiteSpace(award.GetTitle()), award.Name);
                Assert.False(string.IsNullOrWhiteSpace(award.GetDescription()), award.Name);
                Assert.NotNull(award.targetAwardSF);
                // An award without conditions passes, but a condition that is present must point
                // at a value.
                Assert.All(award.conditions, c => Assert.NotNull(c.Type));
                Assert.NotNull(award.GetIcon());
            }
        }
    }

    [Fact]
    public void TheExperienceTableNamesAwardsThatStartDisabledInAscendingOrder()
    {
        var table = AwardsCatalog.ExpTable();
        Assert.NotEmpty(table);
        for (var i = 0; i < table.Count; i++)
        {
            var award = Assert.IsAssignableFrom<Award>(table[i].Award);
            Assert.False(award.enabledByDefault, award.Name);
            // Equal neighbours are accepted. The test on i comes first so that table[-1] is not
            // read.
            Assert.True(i == 0 || table[i - 1].EXP <= table[i].EXP);
        }
    }

    [Fact]
    public void TheDamageAndCooldownAwardsChangeTheWeaponsUpgradeValues()
    {
        // Relies on the weapon category being the first path in the catalog, so reordering
        // CategoryPaths breaks this test.
        var weapon = Resources.Load<AwardsCategory>(AwardsCatalog.CategoryPaths[0])!;
        var targets = weapon.awards.Select(a => a.targetAwardSF!.ResourcePath).ToList();
        Assert.Contains(WeaponTemplates.ExtraDamagePath, targets);
        Assert.Contains(WeaponTemplates.CooldownMultiplierPath, targets);
    }
}
