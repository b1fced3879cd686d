/*
 * Follows a single award through Init, Reward, SetEnabled and ResetData. Its counter, unlocked
 * flag and enabled flag are kept in Prefs under keys built from its name, so a second object with
 * the same name stands for the same award in the next level. Init reads that stored state and has
 * to run before availability means anything. Conditions compare a ScriptableFloat with a number,
 * and the effect of a grant is seen on the target value.
 */
using Game.Tests.Kit;
using VelkinKit;
using static Game.Tests.Meta.AwardsFixture;

namespace Game.Tests.Meta;

/// <summary>An award's persisted counter, enabled and unlocked state, its conditions and its effect.</summary>
public sealed class AwardsTests : IDisposable
{
    private readonly KitWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_single_grant_is_stored_and_the_award_stays_uninitialised_until_a_data_reset()
    {
        var target = Value("T");
        var award = Award("A", target);
        award.Init(null);
        Assert.True(award.IsInitialized);
        award.Reward();
        // The fallback of -5 tells a stored 0 apart from a counter that was not saved.
        Assert.Equal(0, Engine.Prefs.GetInt("A_COUNTER_AWARD", -5));
        Assert.Equal(1f, target.GetValue());

        var nextLevel = Award("A", target);
        nextLevel.Init(null);
        // The stored counter is 0, so Init leaves the used-up award uninitialised and it cannot be
        // offered again.
        Assert.False(nextLevel.IsInitialized);
        Assert.False(nextLevel.IsAvailable);

        // The reset writes the counter back to 1 and the unlocked flag to 0, but Init must run
        // again before the award is ready.
        nextLevel.ResetData();
        Assert.Equal(1, Engine.Prefs.GetInt("A_COUNTER_AWARD", -5));
        Assert.Equal(0, Engine.Prefs.GetInt("A_UNLOCKED_AWARD", -5));
        nextLevel.Init(null);
        Assert.True(nextLevel.IsInitialized);
    }

    [Fact]
    public void An_unlimited_award_keeps_its_counter_and_is_offered_by_the_manager()
    {
        var award = Award("U", Value("T"), max: -1);
        var manager = Manager(Category("c", award));
        for (var i = 0; i < 5; i++)
        {
            manager.Reward(award, false);
        }

        // The counter stays at -1 through five grants, while each grant still adds 1 to the
        // target.
        Assert.Equal(-1, award.GetUsageCounter);
        Assert.Equal(5f, award.targetAwardSF!.GetValue());
        Assert.Contains(award, manager.AllAwards.availableList);
    }

    /// <summary>
    /// Starting from 4, adding -2 gives 2, so Add can also lower a value. Multiplying by 1.5 gives
    /// 6, and Set ignores the start.
    /// </summary>
    [Theory]
    [InlineData(AwardUnlocker.Operation.Add, -2f, 4f, 2f)]
    [InlineData(AwardUnlocker.Operation.Add, 0f, 4f, 4f)]
    [InlineData(AwardUnlocker.Operation.Add, 3f, 4f, 7f)]
    [InlineData(AwardUnlocker.Operation.Multiply, 1.5f, 4f, 6f)]
    [InlineData(AwardUnlocker.Operation.Set, 9f, 4f, 9f)]
    public void The_unlocker_changes_its_target(AwardUnlocker.Operation operation, float amount, float start, float expected)
    {
        var target = Value("T", start);
        // Unlimited, so the grant does not depend on a counter.
        var award = Award("Op", target, max: -1);
        award.unlockOperation = operation;
        award.unlockValue = amount;
        award.Init(null);
        award.Reward();
        Assert.Equal(expected, target.GetValue(), 3);
    }

    /// <summary>
    /// The condition's value is 2 throughout. The strict relations fail on equal numbers, the
    /// inclusive ones hold, and a relation outside the enum, such as 9, counts as not met.
    /// </summary>
    [Theory]
    [InlineData(Condition.NumberRelations.Equals, 2f, true)]
    [InlineData(Condition.NumberRelations.Equals, 3f, false)]
    [InlineData(Condition.NumberRelations.GreaterThan, 1f, true)]
    [InlineData(Condition.NumberRelations.GreaterThan, 2f, false)]
    [InlineData(Condition.NumberRelations.LessThan, 3f, true)]
    [InlineData(Condition.NumberRelations.GreaterThanOrEqual, 2f, true)]
    [InlineData(Condition.NumberRelations.LessThanOrEqual, 1f, false)]
    [InlineData((Condition.NumberRelations)9, 2f, false)]
    public void Conditions_compare_the_current_value(Condition.NumberRelations relation, float value, bool holds)
    {
        var condition = new Condition { Type = Value("V", 2f), Operation = relation, Value = value };
        Assert.Equal(holds, condition.Check());
    }

    /// <summary>
    /// The condition has no Type, and CheckConditions must answer false so that an incomplete
    /// condition keeps its award locked.
    /// </summary>
    [Fact]
    public void A_condition_on_no_value_fails_instead_of_throwing() =>
        Assert.False(Award("N", conditions: new Condition { Operation = Condition.NumberRelations.Equals }).CheckConditions());

    [Fact]
    public void An_award_becomes_available_when_its_condition_value_changes_and_stays_unlocked()
    {
        var level = Value("Level");
        var award = Award("C", Value("T"), conditions: new Condition { Type = level, Operation = Condition.NumberRelations.GreaterThan, Value = 0f });
        var raised = 0;
        award.OnBecameAvailable += _ => raised++;
        award.Init(null);
        Assert.False(award.IsAvailable);
        // The level goes from 0 to 1 and now exceeds 0. The award is listening to the value, so it
        // unlocks without another Init and stores the flag.
        level.Add(1f);
        Assert.True(award.IsAvailable);
        Assert.Equal(1, Engine.Prefs.GetInt("C_UNLOCKED_AWARD", 0));

        // Met once is met for good (no unmeeting), also after the next start.
        level.Set(0f);
        Assert.True(award.IsAvailable);
        // The condition no longer holds at level 0, so this Init can find the award unlocked
        // through the stored flag alone.
        award.Init(null);
        Assert.True(award.IsUnlocked);
        Assert.True(award.IsAvailable);

        // A second level's Init must not double the listeners.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_enabled_state_persists_and_a_data_reset_leaves_it()
    {
        var award = Award("E", enabled: false);
        award.Init(null);
        Assert.False(award.IsEnabled());
        award.SetEnabled(true);
        // A data reset clears the counter and the unlocked flag but must leave the enabled flag,
        // which records lasting progress.
        award.ResetData();
        // Built as disabled by default, so reading it as enabled proves that the stored flag wins
        // over the default.
        var again = Award("E", enabled: false);
        again.Init(null);
        Assert.True(again.IsEnabled());
        Assert.Equal("E_IS_ENABLED_AWARD", again.EnabledKey);
    }
}
