/*
 * Checks how a ConsumableArea drains currency from a player standing in it and turns full payments
 * into levels. Each test builds a Rig, which puts an area with the given prices into an
 * EconomyWorld, then moves the player in or out and runs simulated time. The rig counts the area's
 * events, and the tests compare those counts with the currency, the level value and the partial
 * payments saved in Prefs.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class ConsumableAreaTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Each entry of targets becomes one level's price, and second adds a further price of
        /// secondTarget to every level. A negative owned writes no currency, which lets the restart
        /// test read the saved balance. A startLevel of 1 writes nothing either, since the level's
        /// default is already 1.
        /// </summary>
        public Rig(int[] targets, float owned, int maxLevel = 50, float startLevel = 1f, Currency? second = null, int secondTarget = 0, string? prefsPath = null)
        {
            W = new EconomyWorld(collector: false, prefsPath: prefsPath);
            if (owned >= 0f)
            {
                W.Skulls.Set(owned);
            }

            Level = new ScriptableFloat { id = "TestAreaLevel", defaultValue = 1f };
            if (startLevel != 1f)
            {
                Level.Set(startLevel);
            }

            Go = new GameObject("Area");
            // The object stays inactive until its id, prices, motor and event handlers are set, so
            // the area wakes fully configured. Subscribing later would miss an OnMaxLevelReached
            // raised on the first frame.
            Go.SetActive(false);
            Go.Transform.Position = new Vector3(0f, 0f, 20f);
            var box = Go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The trigger covers 3 by 3 units around z = 20, while the player starts at z = -20,
            // so nothing is paid before Enter.
            box.size = new Vector3(3f, 2f, 3f);
            box.center = new Vector3(0f, 1f, 0f);
            Area = Go.AddComponent<ConsumableArea>();
            Area.id = "gate";
            Area.level = Level;
            Area.maxLevel = maxLevel;
            Area.levelsRequirements = [.. targets.Select(t => new LevelRequirements
            {
                requirements = second is null
                    ? [new Requirement { targetAmount = t, scriptableFloat = W.Skulls }]
                    : [new Requirement { targetAmount = t, scriptableFloat = W.Skulls }, new Requirement { targetAmount = secondTarget, scriptableFloat = second }],
            })];
            Area.playerMotor = W.Motor;
            Area.OnStepCompleted += () => Steps++;
            Area.OnConsumableAreaCompleted += () => Completed++;
            Area.OnMaxLevelReached += () => MaxReached++;
            Go.SetActive(true);
            W.Host.RunFrames(1);
        }

        public EconomyWorld W { get; }

        public ScriptableFloat Level { get; }

        public GameObject Go { get; }

        public ConsumableArea Area { get; }

        public int Steps { get; private set; }

        public int Completed { get; private set; }

        public int MaxReached { get; private set; }

        public void Enter() => Move(new Vector3(0f, 0f, 20f));

        public void Leave() => Move(new Vector3(0f, 0f, -20f));

        public void Dispose() => W.Dispose();

        /// <summary>
        /// Teleports the player, then runs two frames so the trigger change can register before the
        /// test goes on.
        /// </summary>
        private void Move(Vector3 at)
        {
            W.Player.Transform.Position = at;
            W.Host.RunFrames(2);
        }
    }

    /// <summary>
    /// The rate is the seconds per unit and falls in steps as the price grows: 20 units at 0.05
    /// take about 1 s, 100 units at 0.005 about 0.5 s. The pairs 20/25 and 99/100 lie on either
    /// side of a step.
    /// </summary>
    [Theory]
    [InlineData(20, 0.05f)]
    [InlineData(25, 0.025f)]
    [InlineData(99, 0.01f)]
    [InlineData(100, 0.005f)]
    [InlineData(300, 0.0025f)]
    public void The_pace_follows_the_first_price(int target, float rate)
    {
        using var rig = new Rig([target], 0f);
        Assert.Equal(rate, rig.Area.consumeRate);
    }

    [Fact]
    public void Standing_still_pays_twenty_skulls_in_about_a_second_and_walking_pauses_it()
    {
        using var rig = new Rig([20, 40], 100f);
        rig.Enter();
        rig.W.Host.RunSeconds(0.5f);
        var paidHalfway = 100f - rig.W.Skulls.GetValue();
        // At 0.05 s a unit, half a second pays about 10; the range leaves room for the frames
        // spent entering and for frame rounding.
        Assert.InRange(paidHalfway, 7f, 12f);

        // The player is still inside the trigger, so only the motor's speed can stop the payment
        // here.
        rig.W.Motor.speed = 0.5f;
        rig.W.Host.RunSeconds(0.5f);
        Assert.Equal(100f - paidHalfway, rig.W.Skulls.GetValue());

        rig.W.Motor.speed = 0f;
        // About 10 units remain, or 0.5 s of paying. The run ends before anything goes into the
        // next price, as the 80 skulls left and the saved 0 confirm.
        rig.W.Host.RunSeconds(0.7f);
        Assert.Equal(2f, rig.Level.GetValue());
        Assert.Equal(1, rig.Completed);
        Assert.Equal(80f, rig.W.Skulls.GetValue(), 0.01f);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("gate_0", -1));
        // The pace now follows the second price, 40.
        Assert.Equal(0.025f, rig.Area.consumeRate);
    }

    [Fact]
    public void A_short_currency_pays_its_whole_units_and_an_empty_one_pays_nothing_without_a_step()
    {
        using var rig = new Rig([10], 7.6f);
        rig.Enter();
        rig.W.Host.RunSeconds(1f);
        var requirement = rig.Area.GetCurrentLevelRequirements()!.requirements[0];
        // Only whole units are taken: 7 of the 7.6 are paid, 0.6 stays in the currency, 10 - 7 = 3
        // remain due, and the 7 is saved at once under the area's id.
        Assert.Equal(0.6f, rig.W.Skulls.GetValue(), 0.001f);
        Assert.Equal(3, requirement.GetRemainingAmount());
        Assert.Equal(7, Prefs.GetInt("gate_0"));
        Assert.Equal(1f, rig.Level.GetValue());

        rig.W.Skulls.Set(0f);
        var steps = rig.Steps;
        rig.W.Host.RunSeconds(0.5f);
        Assert.Equal(steps, rig.Steps);
    }

    [Fact]
    public void Two_prices_are_paid_side_by_side_and_the_level_waits_for_both()
    {
        var reds = new Currency { id = "TestReds" };
        reds.Set(5f);
        // Five reds cover their price in full, but 20 skulls leave 30 of the 50 unpaid, so the
        // level must stay at 1 until the later top-up of exactly 30.
        using var rig = new Rig([50], 20f, second: reds, secondTarget: 5);
        rig.Enter();
        rig.W.Host.RunSeconds(1f);
        Assert.Equal(0f, reds.GetValue());
        Assert.Equal(0f, rig.W.Skulls.GetValue());
        Assert.Equal(1f, rig.Level.GetValue());

        rig.W.Skulls.Set(30f);
        rig.W.Host.RunSeconds(1f);
        Assert.Equal(2f, rig.Level.GetValue());
    }

    [Fact]
    public void A_restart_resumes_the_saved_partial_payment()
    {
        // Both rigs share this save file, which is how the second one sees the first one's
        // progress; the Guid keeps parallel runs apart.
        var path = Path.Combine(Path.GetTempPath(), "economy-area-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            int paid;
            using (var rig = new Rig([40, 500], 100f, prefsPath: path))
            {
                rig.Enter();
                rig.W.Host.RunSeconds(0.3f);
                paid = rig.Area.GetCurrentLevelRequirements()!.requirements[0].GetCurrentAmount();
                // Staying below 40 makes sure the save is taken in the middle of a payment, not
                // after a level-up.
                Assert.InRange(paid, 5, 35);
                Prefs.Save();
            }

            // The -1 leaves the currency as loaded; setting it here would overwrite the balance
            // being tested.
            using var again = new Rig([40, 500], -1f, prefsPath: path);
            Assert.Equal(100f - paid, again.W.Skulls.GetValue());
            Assert.Equal(40 - paid, again.Area.GetCurrentLevelRequirements()!.requirements[0].GetRemainingAmount());
            again.Enter();
            again.W.Host.RunSeconds(1.5f);
            Assert.Equal(2f, again.Level.GetValue());
            // The first level costs 40 of the 100. The other 60 may already be flowing into the
            // 500 price, so the amount held and the amount paid are added together.
            Assert.Equal(60f, again.W.Skulls.GetValue() + again.Area.GetCurrentLevelRequirements()!.requirements[0].GetCurrentAmount(), 0.01f);
        }
        finally
        {
            File.Delete(path);
            File.Delete(path + ".bak");
        }
    }

    [Fact]
    public void Reaching_the_top_level_switches_the_area_off_once()
    {
        // With a single price of 5, going from level 1 to 3 costs 5 twice, which leaves 90. The
        // remaining time would show any further payment or a second report.
        using var rig = new Rig([5], 100f, maxLevel: 3);
        rig.Enter();
        rig.W.Host.RunSeconds(2f);
        Assert.Equal(3f, rig.Level.GetValue());
        Assert.Equal(1, rig.MaxReached);
        Assert.False(rig.Area.areaCollider!.Enabled);
        Assert.Equal(90f, rig.W.Skulls.GetValue(), 0.01f);
    }

    [Fact]
    public void An_area_already_at_its_top_level_reports_it_on_its_first_frame()
    {
        // The rig's constructor runs one frame after activation, so the report has already been
        // counted when the test begins.
        using var rig = new Rig([5], 100f, maxLevel: 2, startLevel: 2f);
        Assert.Equal(1, rig.MaxReached);
        Assert.True(rig.Area.maxLevelReached);
    }

    [Fact]
    public void Without_a_top_level_the_last_price_repeats()
    {
        // A maxLevel of 0 means no limit. Reaching level 4 takes at least three purchases from a
        // list holding one price, so the last entry must be reused.
        using var rig = new Rig([3], 100f, maxLevel: 0);
        rig.Enter();
        rig.W.Host.RunSeconds(2f);
        Assert.True(rig.Level.GetValue() >= 4f);
        Assert.Equal(0, rig.MaxReached);
    }

    [Fact]
    public void Leaving_during_the_pause_after_a_level_up_cancels_the_resumption()
    {
        using var rig = new Rig([5, 5], 100f);
        rig.Area.levelUPConsumeCooldown = 1f;
        rig.Enter();
        // Five units at 0.05 s take about 0.25 s, so after half a second the area has levelled up
        // and is inside its 1 s pause.
        rig.W.Host.RunSeconds(0.5f);
        Assert.Equal(2f, rig.Level.GetValue());
        rig.Leave();
        // This outlasts the pause, so a resumption that survived leaving would show as less than
        // 95 skulls.
        rig.W.Host.RunSeconds(1.5f);
        Assert.False(rig.Area.isDragging);
        Assert.Equal(95f, rig.W.Skulls.GetValue(), 0.01f);

        rig.Enter();
        rig.W.Host.RunSeconds(0.6f);
        Assert.Equal(3f, rig.Level.GetValue());
    }

    [Fact]
    public void Affordability_is_reported_only_when_it_changes()
    {
        using var rig = new Rig([30], 10f);
        var fulfilled = 0;
        var unfulfilled = 0;
        rig.Area.OnRequirementsFulfilled += () => fulfilled++;
        rig.Area.OnRequirementsUnFulfilled += () => unfulfilled++;
        // The balance goes 10, 15, 35, 36, 2 against a price of 30, crossing it once upwards and
        // once downwards. The player never enters, so the reports come from currency changes
        // alone.
        rig.W.Skulls.Add(5f);
        rig.W.Skulls.Add(20f);
        rig.W.Skulls.Add(1f);
        rig.W.Skulls.Set(2f);
        Assert.Equal((1, 1), (fulfilled, unfulfilled));
    }

    [Fact]
    public void A_level_value_left_at_zero_reads_as_the_first_level()
    {
        // Level 1 uses the first price entry, and a stored 0 must give that same entry instead of
        // falling outside the list.
        using var rig = new Rig([20, 40], 0f, startLevel: 0f);
        Assert.Same(rig.Area.levelsRequirements[0], rig.Area.GetCurrentLevelRequirements());
    }

    [Fact]
    public void A_data_reset_returns_the_area_to_level_one_with_nothing_paid()
    {
        using var rig = new Rig([5, 40], 100f);
        rig.Enter();
        rig.W.Host.RunSeconds(0.6f);
        Assert.Equal(2f, rig.Level.GetValue());
        // Part of the second price may already be paid by now, so the reset has to clear the saved
        // payment as well as the level.
        rig.Area.OnDataReset();
        Assert.Equal(1f, rig.Level.GetValue());
        Assert.Equal(0, Prefs.GetInt("gate_0", -1));
        Assert.Equal(5, rig.Area.GetCurrentLevelRequirements()!.requirements[0].GetRemainingAmount());
    }

    [Fact]
    public void The_post_advert_lock_holds_payments_for_its_time()
    {
        using var rig = new Rig([20], 100f);
        var locker = rig.Go.AddComponent<ConsumableAreaPostAdLocker>();
        locker.lockingTime = 1f;
        // Gives the newly added locker a frame to start before it is asked to lock.
        rig.W.Host.RunFrames(1);
        locker.TimedLock();
        rig.Enter();
        // The lock lasts 1 s: at 0.8 s nothing has been paid, and at about 1.3 s paying has begun
        // although the player never left and came back.
        rig.W.Host.RunSeconds(0.8f);
        Assert.Equal(100f, rig.W.Skulls.GetValue());
        rig.W.Host.RunSeconds(0.5f);
        Assert.True(rig.W.Skulls.GetValue() < 100f);
    }
}
