/*
 * Drives the daily reward panel through visits, claims and waits with a clock that the rig
 * controls. Loading a scene makes the rewarder compare the current time with its saved start date
 * and decide whether to offer a day, continue the countdown or restart the cycle. A claim pays the
 * reward, closes the panel and starts a countdown of one day. Tests set the time first, then load
 * or run frames, and read the streak, the panel, the slots and the Prefs keys.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Meta;

public class DailyRewardsCycleTests
{
    [Fact]
    public void First_visit_offers_day_one_and_claiming_pays_it_saves_and_starts_the_countdown()
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);

        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.Rewarder.isReady);
        Assert.Equal(0, rig.Streak);
        Assert.True(rig.Available);
        // The timer label can be missing, in which case the check falls back to the constant that
        // it would show.
        Assert.Equal("可领取！", rig.Rewarder.timerTxt?.text ?? DailyRewarder.ReadyText);
        Assert.True(rig.Rewarder.slots[0].IsCurrent);
        Assert.Equal("第 1 天", rig.Rewarder.slots[0].statusTxt!.text);

        rig.ClaimAndWait();

        Assert.Equal(100f, rig.Skulls.GetValue());
        Assert.False(rig.Available);
        Assert.False(rig.Rewarder.IsPanelVisible);
        Assert.Equal("已领取", rig.Rewarder.slots[0].statusTxt!.text);
        // A full day is 86400 seconds. The range leaves five for the time that passes while
        // waiting for the claim to finish.
        Assert.InRange(rig.Rewarder.timer, 86395, 86400);
        Assert.False(rig.Rewarder.isReady);
        Assert.True(rig.World.Logged("signDay:1"));
        Assert.Contains(rig.World.Channel.Events, e => e.Id == "dailyreward");
        Assert.Contains(ADData.sign_game, rig.World.Channel.Opened);
        Assert.NotEmpty(rig.World.Notifications.Scheduled);

        // Claiming again the same day pays nothing.
        rig.Rewarder.Claim();
        // The run gives a mistaken second payment time to arrive before the balance is checked.
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(100f, rig.Skulls.GetValue());
    }

    /// <summary>
    /// The hours count from the claim on day one. From 24 to 48 hours the streak moves to 1, and at
    /// 50 it is back to 0 with a reward on offer.
    /// </summary>
    [Theory]
    [InlineData(10, 0, false)] // within the day: nothing new
    [InlineData(30, 1, true)] // next day
    [InlineData(47, 1, true)]
    [InlineData(50, 0, true)] // more than two days away: day 1 again
    public void A_later_visit_offers_the_next_day_or_restarts_the_cycle(double hours, int expectedStreak, bool offered)
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);
        rig.ClaimAndWait();

        rig.LoadHomeAt(hours);

        Assert.Equal(expectedStreak, rig.Streak);
        Assert.Equal(offered, rig.Available);
        Assert.Equal(offered, rig.Rewarder.IsPanelVisible);
        if (!offered)
        {
            Assert.Matches(@"^\d{2}:\d{2}:\d{2}$", rig.Rewarder.timerTxt?.text ?? DailyRewarder.FormatTimeLeft(rig.Rewarder.timer));
        }
    }

    [Fact]
    public void An_unclaimed_reward_stays_and_shows_again_on_each_scene_load()
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);
        // Closing the panel is not a claim: the reward stays available, and the load five hours
        // later shows the same day again.
        rig.Rewarder.HidePanel();
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Rewarder.IsPanelVisible);

        rig.LoadHomeAt(5);

        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.Available);
        Assert.Equal(0, rig.Streak);
        Assert.True(rig.Rewarder.slots[0].IsCurrent);
        rig.ClaimAndWait();
        Assert.Equal(100f, rig.Skulls.GetValue());
    }

    [Fact]
    public void After_the_last_day_the_cycle_starts_again_at_day_one()
    {
        using var rig = new DailyRig();
        var days = rig.Rewarder.dailyRewards.Length;
        for (var d = 0; d < days; d++)
        {
            // Visits are 25 hours apart, past one day but short of two, so the streak grows by one
            // each time and does not restart.
            rig.LoadHomeAt(d * 25);
            Assert.Equal(d, rig.Streak);
            rig.ClaimAndWait();
        }

        // One full cycle pays 850 skulls and 40 reds, so changing a day's amount means changing
        // these sums.
        Assert.Equal(100 + 150 + 250 + 350, rig.Skulls.GetValue());
        Assert.Equal(5 + 10 + 25, rig.Reds.GetValue());

        rig.LoadHomeAt(days * 25);
        Assert.Equal(0, rig.Streak);
        Assert.True(rig.Available);
        Assert.True(rig.Rewarder.slots[0].IsCurrent);
    }

    [Fact]
    public void The_countdown_running_out_offers_the_next_day_without_a_scene_load()
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);
        rig.ClaimAndWait();
        // Both steps are needed: the timer reaching zero triggers the new check, and the clock,
        // moved past 24 hours, makes that check find the next day.
        rig.Rewarder.timer = 1;
        rig.Now = DailyRig.Day0.AddHours(24.1);

        rig.Host.RunSeconds(1.2f);

        Assert.Equal(1, rig.Streak);
        Assert.True(rig.Available);
        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.Rewarder.slots[1].IsCurrent);
        Assert.Equal(DailyRewarder.ReadyText, rig.Rewarder.timerTxt?.text ?? DailyRewarder.ReadyText);
    }

    [Fact]
    public void The_first_level_after_installation_is_never_interrupted_and_later_levels_pause_for_the_panel()
    {
        using var rig = new DailyRig();
        rig.Now = DailyRig.Day0;
        // The first level uses up the first run flag without saving a start date, so the cycle has
        // not begun when the next level loads.
        rig.Load(2);

        Assert.False(rig.Rewarder.IsPanelVisible);
        Assert.False(Prefs.HasKey(DailyRewarder.StartDateKey));
        Assert.Equal(0, Prefs.GetInt(DailyRewarder.FirstRunKey, 1));

        rig.Load(3);
        Assert.True(rig.Rewarder.IsPanelVisible);
        // Inside a level the panel holds the game paused under its own id, and hiding it has to
        // release that claim.
        Assert.True(TimeMachine.HasControl(DailyRewarder.TimeControlId));
        Assert.Equal(0f, Time.TimeScale);

        rig.Rewarder.HidePanel();
        Assert.False(TimeMachine.HasControl(DailyRewarder.TimeControlId));
    }

    [Fact]
    public void The_splash_checks_nothing()
    {
        using var rig = new DailyRig();
        // Scene 0 is skipped entirely, so no start date is written and the cycle does not begin.
        rig.Load(0);
        Assert.False(Prefs.HasKey(DailyRewarder.StartDateKey));
        Assert.False(rig.Rewarder.IsPanelVisible);
    }

    [Fact]
    public void The_home_button_shows_the_time_left_then_the_ready_text_without_garbage_each_frame()
    {
        using var rig = new DailyRig();
        var canvas = Engine.UI.RectTransform.Create("Home UI");
        // The button is attached before the scene load so that the load's check updates its text
        // and colour.
        var button = DailyRewardsHomeParts.AddButton(canvas, rig.Rewarder, DailyRewardsHomeParts.ButtonPosition);
        rig.LoadHomeAt(0);
        Assert.Equal(DailyRewarder.ReadyText, button.timerTxt!.text);
        Assert.Equal(rig.Rewarder.readyBtnColor, button.btnImage!.color);
        rig.ClaimAndWait();

        // 3725.5 seconds are 1 hour, 2 minutes and 5.5 seconds. The part second is rounded up,
        // giving 01:02:06.
        rig.Rewarder.UpdateBtnState(3725.5);
        Assert.Equal("01:02:06", button.timerTxt.text);
        Assert.Equal(rig.Rewarder.timerBtnColor, button.btnImage.color);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The values fall from 3725.4 to about 3725.3 and all round up to the same second, so
            // the text need not be built again and nothing may be allocated. The earlier call has
            // already set that text, which keeps its cost out of the measurement.
            rig.Rewarder.UpdateBtnState(3725.4 - (i * 0.001));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        button.OpenDailyRewardsScreen();
        // The panel can be opened by hand while the countdown runs, and day one then shows as
        // claimed.
        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.Rewarder.slots[0].IsClaimedShown);
    }
}
