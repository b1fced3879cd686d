/*
 * Tests how AwardsManager sorts awards into available, high priority and unavailable lists, and
 * how it draws a choice from them. Awards change their own state, the manager hears of it and
 * moves them between lists, and a draw is handed out through OnAwardsPicked. The tests listen to
 * that event, so a draw that offers nothing shows as silence or as an empty array, depending on
 * the method called.
 */
using Game.Tests.Kit;
using static Game.Tests.Meta.AwardsFixture;

namespace Game.Tests.Meta;

/// <summary>The manager's lists and its three ways of drawing a choice.</summary>
public sealed class AwardsManagerTests : IDisposable
{
    private readonly KitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Category a gets H1, N1 and N2, b gets H2, N3 and N4, and c gets N5. Without the normal
    /// awards, c is empty.
    /// </summary>
    private static AwardsManager SevenInThree(bool withNormal = true)
    {
        var h1 = Award("H1", high: true);
        var h2 = Award("H2", high: true);
        Award[] normal = withNormal ? [Award("N1"), Award("N2"), Award("N3"), Award("N4"), Award("N5")] : [];
        return Manager(
            Category("a", [h1, .. normal.Take(2)]),
            Category("b", [h2, .. normal.Skip(2).Take(2)]),
            Category("c", [.. normal.Skip(4)]));
    }

    [Fact]
    public void DisplayRandomAwards_puts_the_high_priority_awards_first_then_draws_normal_ones()
    {
        var manager = SevenInThree();
        Award[]? picked = null;
        manager.OnAwardsPicked += a => picked = a;
        // Three places go to H1 and H2 in category order and then to one normal award.
        manager.DisplayRandomAwards(3);
        Assert.NotNull(picked);
        Assert.Equal(["H1", "H2"], picked!.Take(2).Select(a => a.Name));
        Assert.StartsWith("N", picked[2].Name);

        // With five places, two go to the high priority awards and three are drawn from the normal
        // ones, without repeats.
        manager.DisplayRandomAwards(5);
        Assert.Equal(5, picked.Length);
        Assert.Equal(5, picked.Distinct().Count());
    }

    /// <summary>
    /// A draw with no normal awards raises no event at all, although H1 and H2 are available.
    /// </summary>
    [Fact]
    public void DisplayRandomAwards_offers_nothing_without_normal_awards_even_with_high_priority_ones()
    {
        var manager = SevenInThree(withNormal: false);
        var raised = false;
        manager.OnAwardsPicked += _ => raised = true;
        manager.DisplayRandomAwards(3);
        Assert.False(raised);
    }

    [Fact]
    public void PickAnyRandomAwards_returns_what_there_is_and_an_empty_choice_when_nothing()
    {
        var a = Award("A");
        var b = Award("B");
        var manager = Manager(Category("a", a, b));
        Award[]? picked = null;
        manager.OnAwardsPicked += x => picked = x;
        manager.PickAnyRandomAwards(3);
        // Asking for three with two on offer gives both, not an error.
        Assert.Equal(2, picked!.Length);

        manager.Reward(a, false);
        manager.Reward(b, false);
        // Both awards can be granted once and are now used up. Unlike DisplayRandomAwards, this
        // method still raises the event, with an empty array, so listeners must accept one.
        manager.PickAnyRandomAwards(3);
        Assert.Empty(picked);
        Assert.Empty(manager.AllAwards.availableList);
        Assert.Equal(2, manager.AllAwards.unavailableList.Count);
    }

    [Fact]
    public void Every_award_sits_in_exactly_one_list_through_enabling_and_disabling()
    {
        var a = Award("A");
        var h = Award("H", high: true, enabled: false);
        var manager = Manager(Category("a", a, h));
        h.SetEnabled(true);
        // The repeated calls check that enabling or disabling twice does not add the award to a
        // list twice. The manager's overall lists and the category's own have to agree.
        h.SetEnabled(true);
        a.SetEnabled(false);
        a.SetEnabled(false);
        var lists = manager.GetCategoryLists("a")!;
        Assert.Equal([h], manager.AllAwards.highPriorityAvailableList);
        Assert.Equal([h], lists.highPriorityAvailableList);
        Assert.Equal([a], manager.AllAwards.unavailableList);
        Assert.Empty(manager.AllAwards.availableList);
    }

    [Fact]
    public void A_dead_player_is_offered_and_granted_nothing()
    {
        var a = Award("A", AwardsFixture.Value("T"));
        var manager = Manager(Category("a", a));
        // Enough damage to kill the player. From then on both draws stay silent and a direct
        // Reward leaves the target at 0.
        manager.playerHealthy!.TakeDamage(100000, false);
        var raised = false;
        manager.OnAwardsPicked += _ => raised = true;
        manager.DisplayRandomAwards(3);
        manager.PickAnyRandomAwards(3);
        manager.Reward(a, true);
        Assert.False(raised);
        Assert.Equal(0f, a.targetAwardSF!.GetValue());
    }

    [Fact]
    public void A_finished_levels_manager_stops_hearing_the_shared_awards()
    {
        var a = Award("A", enabled: false);
        var first = Manager(Category("a", a));
        // Awards outlive the manager of a level. If the destroyed manager were still listening,
        // enabling the award would put it in its list.
        Engine.EngineObject.Destroy(first.GameObject);
        world.Host.RunFrames(1);
        a.SetEnabled(true);
        Assert.Empty(first.AllAwards.availableList);
    }
}
