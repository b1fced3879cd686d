/*
 * Follows a wave through the HUD: the delay before it, the kills during it and the banner after
 * it. StartWaves takes the enemies per wave and one start delay per wave, then builds the HUD
 * whose bar, banner, button and clock are read here. Tests then step time, kill enemies or click,
 * and compare these widgets with each other, as they all follow the same wave handler.
 */
using Engine;
using Game.Tests.Enemies;

namespace Game.Tests.Screens;

/// <summary>The wave bar, the wave banner with its countdown and skip, the next-wave button and the delay clock.</summary>
public sealed class HudWaveTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_wave_without_delay_shows_its_title_and_progress_at_once_and_no_banner()
    {
        world.StartWaves(2, 0f, 0f);

        Assert.Equal("第 1 波", world.Bar.waveNumTxt!.text);
        Assert.Equal(0f, world.Bar.Progress);
        Assert.False(world.Banner.InDisplay);
        Assert.False(world.Banner.uieg!.IsVisible);

        // One of two enemies is dead, so the progress is 1 / 2 = 0.5.
        WaveWorld.Kill(EnemiesHandlerUnits()[0]);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(0.5f, world.Bar.Progress, 3);
    }

    [Fact]
    public void A_start_delay_drains_the_bar_under_the_approaching_text_and_counts_down_on_the_banner()
    {
        world.StartWaves(1, 4f, 2f);

        Assert.Equal("到来中...", world.Bar.waveNumTxt!.text);
        Assert.Equal("1<size=70%>/2</size>", world.Bar.progressTxt!.text);
        // One of the 4 s has passed: the bar has drained to about 3 / 4, and banner and clock both
        // read 3.
        world.Host.RunSeconds(1f);
        Assert.InRange(world.Bar.Progress, 0.7f, 0.8f);
        Assert.True(world.Banner.uieg!.IsVisible);
        Assert.Equal("第 1 波", world.Banner.waveNumTxt!.text);
        Assert.Equal("3", world.Banner.waveTimerTxt!.text);
        Assert.True(world.Clock.IsActive);
        Assert.Equal("0:03", world.Clock.counterTxt!.text);

        // 4.2 s in all, just past the delay, so the bar goes back to the wave's title.
        world.Host.RunSeconds(3.2f);
        Assert.Equal("第 1 波", world.Bar.waveNumTxt.text);
        Assert.False(world.Banner.uieg.IsVisible);
        Assert.False(world.Clock.IsActive);
    }

    [Fact]
    public void Skipping_ends_the_delay_hides_the_banner_and_the_clock_and_does_not_hold_back_the_next_banner()
    {
        // The first wave starts at once; the 30 s delay before the second leaves plenty of time to
        // skip.
        var handler = world.StartWaves(1, 0f, 30f, 30f);
        world.Waves.KillAll();
        world.Host.RunSeconds(3f);
        Assert.True(world.NextWave.IsBtnVisible());

        // The completed banner has had its turn; the approaching one for wave 2 is up now.
        Assert.True(world.Host.RunUntil(() => world.Banner.approaching.Content!.ActiveSelf && world.Banner.uieg!.IsVisible, 600));
        HudWorld.Click(world.Banner.skipBtn);
        // A few frames let the handler and the widgets take up the skip; far less than the 30 s
        // delay has passed.
        world.Host.RunFrames(3);
        Assert.Equal(0f, handler.GetCurrentWaveDelayTimer());
        Assert.False(world.Banner.uieg!.IsVisible);
        Assert.False(world.Clock.IsActive);
        Assert.False(world.NextWave.IsBtnVisible());
        Assert.Equal(2, handler.CurrentWaveNumber);

        // Wave 2 is cleared long before its skipped 30 s would have passed: its banner shows now.
        world.Host.RunSeconds(0.5f);
        world.Waves.KillAll();
        Assert.True(world.Host.RunUntil(() => world.Banner.completed.Content!.ActiveSelf && world.Banner.uieg.IsVisible, 120));
    }

    [Fact]
    public void A_completed_banner_arriving_during_the_approaching_one_waits_its_turn()
    {
        world.StartWaves(1, 3f, 3f);
        world.Host.RunSeconds(0.5f);
        Assert.True(world.Banner.InDisplay);

        // The approaching banner is still up, so the request is queued and its content stays
        // inactive until that one has finished.
        world.Banner.ShowNotification(world.Banner.completed);
        Assert.Equal(1, world.Banner.QueuedCount);
        Assert.False(world.Banner.completed.Content!.ActiveSelf);

        Assert.True(world.Host.RunUntil(() => world.Banner.completed.Content.ActiveSelf, 600));
        Assert.False(world.Banner.approaching.Content!.ActiveSelf);
        Assert.Equal(0, world.Banner.QueuedCount);
    }

    [Fact]
    public void Wave_ends_show_a_banner_an_advert_and_an_event_except_the_last_which_only_sounds()
    {
        world.StartWaves(1, 0f, 0f);
        world.Waves.KillAll();
        world.Host.RunSeconds(3f);
        Assert.Contains("game_out", world.Channel.Opened);
        Assert.Contains(world.Channel.Events, e => e.Id == "normallevel" && e.Attributes!.Values.Contains("1"));
        var bannersShown = 0;
        // Attached only after the first wave's banner has been shown, so the count covers the last
        // wave alone.
        world.Banner.uieg!.OnShowStarted += () => bannersShown++;

        world.Host.RunSeconds(1f);
        world.Waves.KillAll();
        world.Host.RunSeconds(3f);
        Assert.Equal(0, bannersShown);
        // Still the single advert from the first wave end: the last wave adds neither an advert
        // nor an event.
        Assert.Equal(1, world.Channel.Opened.Count(p => p == "game_out"));
        Assert.Single(world.Channel.Events, e => e.Id is "normallevel" or "nightmarelevel");
    }

    /// <summary>
    /// Minutes are not padded but seconds are: 65 is 1 * 60 + 5, so 1:05. Negative input reads as
    /// 0:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "0:00")]
    public void The_clock_reads_minutes_and_two_digit_seconds(int seconds, string expected) => Assert.Equal(expected, TimerUI.Clock(seconds));

    [Fact]
    public void A_clock_initialised_by_hand_completes_once_and_forgets_its_one_shot_listener()
    {
        world.StartWaves(1, 0f);
        var done = 0;
        world.Clock.countDown = false;
        world.Clock.Initialize(0.5f, true, () => done++);
        world.Host.RunSeconds(1f);
        Assert.Equal(1, done);
        Assert.False(world.Clock.IsActive);

        // The second run finishes with no listener of its own; the count staying at 1 shows that
        // the first run's callback was dropped after it fired.
        world.Clock.Initialize(0.5f, true, null);
        world.Host.RunSeconds(1f);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A copy, so that a kill cannot change the list while a test is using it.
    /// </summary>
    private static List<Enemy> EnemiesHandlerUnits() => [.. EnemiesHandler.SpawnedUnits];
}
