/*
 * Follows the supply crate from its timer to its reward on the floor that CratesWorld builds.
 * CrateTimerTests lets the interval run out by itself, while CrateRewardTests calls DropCrate
 * directly and then steps through landing, frozen close-up, advert, loot and hiding. Waits are
 * mostly built from the dropper's own durations plus a small margin, and the fake channel records
 * which adverts were opened and supplies their results.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class CrateTimerTests
{
    /// <summary>
    /// Twenty seconds is the floor: 0 and 15 become 20, while 20 and 45 stay. Interval also writes
    /// the raised value back into the NetServe field, so later readers see the same number.
    /// </summary>
    [Theory]
    [InlineData(15f, 20f)]
    [InlineData(0f, 20f)]
    [InlineData(20f, 20f)]
    [InlineData(45f, 45f)]
    public void The_channel_interval_is_lifted_to_twenty_seconds_in_place(float configured, float used)
    {
        using var w = new CratesWorld();
        NetServe.showAdPlaqueInterval_Time = configured;
        Assert.Equal(used, CrateDropper.Interval());
        Assert.Equal(used, NetServe.showAdPlaqueInterval_Time);
    }

    [Fact]
    public void A_crate_falls_in_front_of_the_player_once_the_interval_has_passed()
    {
        using var w = new CratesWorld();
        // The 15 is raised to 20, so there is no crate at 19.5 s and there is one at 20.1 s.
        NetServe.showAdPlaqueInterval_Time = 15f;
        w.Economy.Player.Transform.Position = new Vector3(4f, 0f, 1f);
        // A yaw of 90 degrees turns forward from +Z to +X, so the crate should land dropRadius
        // further along X with Z still at 1.
        w.Economy.Player.Transform.Rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        w.Host.RunSeconds(19.5f);
        Assert.False(w.Crate.ActiveSelf);

        w.Host.RunSeconds(0.6f);
        Assert.True(w.Crate.ActiveSelf);
        Assert.True(w.Logged("DroppingCrate"));
        w.Host.RunSeconds(w.Dropper.dropDuration + 0.1f);
        var landed = w.Crate.Transform.Position;
        Assert.Equal(4f + w.Dropper.dropRadius, landed.X, 2);
        Assert.Equal(1f, landed.Z, 2);
        Assert.Equal(0f, landed.Y, 3);
    }

    [Fact]
    public void No_crate_drops_over_the_result_screen_and_the_timer_still_restarts()
    {
        using var w = new CratesWorld();
        NetServe.showAdPlaqueInterval_Time = 20f;
        var screenGo = new GameObject("End Screen");
        // Kept inactive until myUIEG is assigned, so the screen wakes with its view in place.
        screenGo.SetActive(false);
        var screen = screenGo.AddComponent<LevelEndScreen>();
        screen.myUIEG = screenGo.AddComponent<UIView>();
        screenGo.SetActive(true);
        screen.myUIEG.Show(true);
        w.Host.RunSeconds(20.2f);
        Assert.False(w.Crate.ActiveSelf);
        // A low CurTime shows that the skipped drop used up its interval; the crate does not fall
        // as soon as the screen closes.
        Assert.True(w.Dropper.CurTime < 1f);
    }
}

public sealed class CrateRewardTests
{
    [Fact]
    public void Landing_freezes_the_game_on_the_close_up_then_the_single_reward_spills_and_the_crate_sinks()
    {
        using var w = new CratesWorld();
        w.Dropper.DropCrate();
        w.Host.RunSeconds(w.Dropper.dropDuration + 0.1f);
        Assert.True(w.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Dropper.crateCam!.ActiveSelf);
        Assert.DoesNotContain("active_plaqueA", w.Channel.Opened);

        // A second drop while this crate is out changes nothing.
        var landed = w.Crate.Transform.Position;
        w.Dropper.DropCrate();
        Assert.Equal(landed, w.Crate.Transform.Position);

        // The time scale is 0 here, so the wait for the advert must count real time or the game
        // would stay frozen for good.
        w.Host.RunSeconds(1f);
        Assert.Contains("active_plaqueA", w.Channel.Opened);
        Assert.False(w.Paused);
        Assert.False(w.Dropper.crateCam.ActiveSelf);
        Assert.True(w.Dropper.crateAnimator!.GetBool("Open"));
        w.Host.RunSeconds(w.Dropper.preRewardDelay + 0.1f);
        // CratesWorld fixes the loot at three skulls, so the count is exact.
        Assert.Equal(3, w.SkullsOut);
        Assert.True(w.Logged("reward:1"));

        // The two waits bracket the hiding: 0.5 s before the delay has run the crate still stands,
        // and 1.1 s after it the sinking is over.
        w.Host.RunSeconds(w.Dropper.CrateHideDelay - 0.5f);
        Assert.True(w.Crate.ActiveSelf);
        w.Host.RunSeconds(1.6f);
        Assert.False(w.Crate.ActiveSelf);
        Assert.False(w.Dropper.crateAnimator.GetBool("Open"));
        Assert.False(w.Dropper.IsBusy);
    }

    [Fact]
    public void The_double_reward_drops_twice_the_loot_and_keeps_the_crate_open_twice_as_long()
    {
        using var w = new CratesWorld(oppo: true, popup: true);
        // The fake channel now answers each advert with success by itself, so DoubleReceive
        // completes without a call to Answer.
        w.Channel.AutoResult = (int)ADResult.Success;
        w.DropAndLand();
        var popup = SupplyChestPopupController.Popup!;
        Assert.True(popup.IsOpen);
        Assert.True(TimeMachine.HasControl(SupplyChestPopup.TimeControl));
        popup.DoubleReceive();
        Assert.Contains("double_mfzs", w.Channel.Opened);
        Assert.False(popup.IsOpen);
        Assert.False(TimeMachine.HasControl(SupplyChestPopup.TimeControl));
        w.Host.RunSeconds(w.Dropper.preRewardDelay + 0.1f);
        // Twice the single reward of three skulls.
        Assert.Equal(6, w.SkullsOut);

        w.Host.RunSeconds(5.4f);
        Assert.True(w.Crate.ActiveSelf);
        w.Host.RunSeconds(1.6f);
        Assert.False(w.Crate.ActiveSelf);
    }

    [Fact]
    public void The_popup_offers_the_single_reward_only_after_two_seconds_and_pays_once()
    {
        using var w = new CratesWorld(oppo: true, popup: true);
        w.DropAndLand();
        var popup = SupplyChestPopupController.Popup!;
        w.Channel.Answer((int)ADResult.Success); // the interstitial the popup opens with
        Assert.False(popup.OneButton!.ActiveSelf);
        // 1.8 s and then 2.1 s in total bracket the two-second delay before the single reward is
        // offered.
        w.Host.RunSeconds(1.8f);
        Assert.False(popup.OneButton.ActiveSelf);
        w.Host.RunSeconds(0.3f);
        Assert.True(popup.OneButton.ActiveSelf);

        // The video is still playing when the player takes the single reward; its late success must not pay again.
        popup.DoubleReceive();
        popup.OneReceive();
        popup.OneReceive();
        w.Channel.Answer((int)ADResult.Success);
        // Three skulls means one payment in spite of two presses and a late video success; each
        // extra payment would raise the count.
        w.Host.RunSeconds(w.Dropper.preRewardDelay + 0.1f);
        Assert.Equal(3, w.SkullsOut);
    }

    [Fact]
    public void A_reward_with_no_enemy_about_leaves_the_player_vulnerable()
    {
        // This floor holds no enemies, so the reward has no reason to grant immunity.
        using var w = new CratesWorld();
        w.DropAndLand();
        Assert.False(w.Economy.Healthy.IsImmuneToDamage());
    }

    [Fact]
    public void An_aborted_interstitial_or_a_level_unloaded_mid_crate_never_leaves_the_game_frozen()
    {
        // Each case has its own block, so the first world is disposed and its statics reset before
        // the second is built.
        using (var w = new CratesWorld(oppo: true))
        {
            w.Dropper.DropCrate();
            w.Host.RunSeconds(w.Dropper.dropDuration + 0.1f);
            Assert.True(w.Paused);
            w.Dropper.OnAlertAbort();
            Assert.False(w.Paused);
            Assert.False(w.Dropper.crateCam!.ActiveSelf);
            Assert.True(w.Logged("Inter aport."));
        }

        using (var w = new CratesWorld())
        {
            w.Dropper.DropCrate();
            w.Host.RunSeconds(w.Dropper.dropDuration + 0.1f);
            // Deactivating the dropper stands in for the level unloading. The dropper must give up
            // its time control then, since nothing else would unfreeze the game.
            w.Dropper.GameObject.SetActive(false);
            Assert.False(w.Paused);
        }
    }
}
