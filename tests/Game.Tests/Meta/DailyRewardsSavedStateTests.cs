/*
 * Checks that the daily rewards cope with awkward saved state. A test usually sets the clock as
 * hours from Day0, 2031-03-10 09:00, and loads the home scene, where the rewarder compares that
 * clock with the dates and counters in Prefs. It then claims and reads back the streak, the
 * availability flag or the wallet. Because the check runs on the load, damaged values and settings
 * have to be in place before LoadHomeAt.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Meta;

/// <summary>Saves the daily rewards must survive: other cultures, clocks that go back, damaged values.</summary>
public class DailyRewardsSavedStateTests
{
    [Fact]
    public void Saved_dates_read_back_the_same_whatever_the_culture()
    {
        // The current culture belongs to the running thread, so it is put back in finally; a later
        // test would otherwise format dates with these hand-made patterns.
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var rig = new DailyRig();
            CultureInfo.CurrentCulture = Culture("dd.MM.yyyy", "HH:mm:ss");
            rig.LoadHomeAt(0);
            rig.ClaimAndWait();

            // Day and month swap places and the hours go to twelve. A date saved in the first
            // culture's own form, 10.03.2031, would read here as October 3rd or not at all.
            CultureInfo.CurrentCulture = Culture("MM/dd/yyyy", "hh:mm:ss tt");
            rig.LoadHomeAt(30);

            // Thirty hours after 09:00 on March 10 is 15:00 on March 11, the next calendar day, so
            // the streak goes from 0 to 1.
            Assert.Equal(1, rig.Streak);
            Assert.True(rig.Available);
            Assert.Equal("2031-03-11 15:00:00", Prefs.GetString(DailyRewarder.LastLoginKey));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // Made by hand: the tests run without the system's culture data.
    private static CultureInfo Culture(string datePattern, string timePattern)
    {
        // InvariantCulture is read-only and throws when a pattern is set; its clone can be
        // written.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = datePattern;
        culture.DateTimeFormat.LongTimePattern = timePattern;
        // A slash in a date pattern stands for the culture's separator, so the separator has to
        // agree with the pattern.
        culture.DateTimeFormat.DateSeparator = datePattern.Contains('.') ? "." : "/";
        return culture;
    }

    [Fact]
    public void A_clock_that_went_back_neither_skips_a_day_nor_runs_the_countdown_past_a_day()
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);
        rig.ClaimAndWait();

        // Now it is March 7, so the saved login of March 10 lies three days ahead.
        rig.LoadHomeAt(-72);

        Assert.False(rig.Available);
        Assert.Equal(0, rig.Streak);
        Assert.InRange(rig.Rewarder.timer, 0, 86400);
        Assert.True(rig.World.Logged("later than now"));

        // A day after the clock was put back counts as the next day again.
        rig.LoadHomeAt(-72 + 25);
        // This is March 8, 10:00, still before the first login. The streak can rise only if the
        // load on March 7 moved the saved login back to that day.
        Assert.Equal(1, rig.Streak);
        Assert.True(rig.Available);
    }

    [Theory]
    [InlineData("yesterday-ish", "-1", "0", 0, 100)]
    [InlineData("", "-1", "0", 0, 100)]
    [InlineData("2031-03-10 09:00:00", "99", "0", 0, 100)] // counters past the cycle start it again
    [InlineData("2031-03-10 09:00:00", "-40", "-3", 0, 100)]
    [InlineData("2031-03-10 09:00:00", "2", "77", 3, 250)] // a lost expected day: the next day is offered
    public void Damaged_saves_start_again_instead_of_failing(string lastLogin, string loginCount, string supCount, int expectedStreak, float paid)
    {
        using var rig = new DailyRig();
        Prefs.SetString(DailyRewarder.StartDateKey, "2031-03-01 09:00:00");
        Prefs.SetString(DailyRewarder.LastLoginKey, lastLogin);
        Prefs.SetInt(DailyRewarder.LoginCountKey, int.Parse(loginCount, CultureInfo.InvariantCulture));
        Prefs.SetInt(DailyRewarder.LoginSupCountKey, int.Parse(supCount, CultureInfo.InvariantCulture));
        Prefs.SetInt(DailyRewarder.FirstRunKey, 0);

        rig.LoadHomeAt(1);
        Assert.True(rig.Rewarder.IsPanelVisible);
        Assert.Equal(expectedStreak, rig.Streak);
        rig.ClaimAndWait();

        Assert.Equal(paid, rig.Skulls.GetValue());
        // After the claim the saved count must again be a valid index into the cycle, or the next
        // load would begin from a bad value.
        Assert.InRange(Prefs.GetInt(DailyRewarder.LoginSupCountKey, 0), 0, rig.Rewarder.dailyRewards.Length - 1);
    }

    [Fact]
    public void Leaving_during_the_claim_animation_cannot_pay_the_day_twice()
    {
        using var rig = new DailyRig();
        rig.LoadHomeAt(0);
        rig.Rewarder.Claim();
        // Two frames are far less than the 2.5 seconds ClaimAndWait gives the animation, so the
        // payment and the cleared flag must both be saved at its start.
        rig.Host.RunFrames(2);

        Assert.Equal(100f, rig.Skulls.GetValue());
        Assert.False(rig.Available);

        // The game closes mid-animation and opens again the same day.
        rig.Rewarder.isRewardAvailable = Prefs.GetInt(DailyRewarder.IsRewardAvailableKey, 0) == 1;
        rig.LoadHomeAt(2);
        rig.ClaimAndWait();
        Assert.Equal(100f, rig.Skulls.GetValue());
    }

    [Fact]
    public void An_empty_cycle_is_refused_with_a_warning()
    {
        using var rig = new DailyRig();
        rig.Rewarder.dailyRewards = [];
        rig.LoadHomeAt(0);
        Assert.False(rig.Rewarder.IsPanelVisible);
        Assert.True(rig.World.Logged("no rewards in the cycle"));
    }

    /// <summary>
    /// Part seconds round up, so 0.4 shows as 1, and time below zero shows as zero. 3725 is 1 hour,
    /// 2 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(86399.2, "24:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(0.4, "00:00:01")]
    [InlineData(-5, "00:00:00")]
    public void Time_left_is_shown_in_hours_minutes_and_seconds(double seconds, string expected)
    {
        // A whole day would read "00:00:00" as a TimeSpan's hours; the last second shows as 23:59:59.
        var shown = DailyRewarder.FormatTimeLeft(seconds);
        // 86399.2 rounds up to a full day; the row names that plain result and this line swaps in
        // the capped text.
        Assert.Equal(expected == "24:00:00" ? "23:59:59" : expected, shown);
    }
}
