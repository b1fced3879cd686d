/*
 * Plays the award menus inside a loaded Level1, from the manager that picks awards to the menu
 * that shows them and the value that a grant changes. The choice menu, the experience unlocks and
 * the extra offer each hold the game paused under their own TimeMachine id, which must be released
 * when the menu closes. Tests press buttons directly and then run frames so that animations and
 * queued steps can finish. Static state such as the auto choice delay and the resource registry is
 * put back in Dispose.
 */
using Engine;
using Engine.Assets;
using Game.Tests.Content;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Meta;

/// <summary>The award menus in a real level: the choice pauses and grants, the unlocks hold back the level's display.</summary>
public sealed class AwardsLevelTests : IDisposable
{
    private readonly GameWorld world;
    private readonly AwardsManager manager;
    private readonly AwardsSelector selector;
    private readonly AwardsExpUnlocker unlocker;
    private readonly RVExtraUpgrade extra;

    public AwardsLevelTests()
    {
        world = new GameWorld(level: 1);

        // These tests answer the menus themselves.
        AwardsAutoChoice.Delay = -1f;
        // The asset types are registered before the scene loads, so that awards used by the level
        // can be read.
        AwardsAssetTypes.Register(Resources.Registry);
        world.RunUntilScene("Level1");

        // The level may already carry its awards; otherwise they are added as the level builder would.
        if (EngineObject.FindObjectOfType<AwardsManager>() is null)
        {
            var player = EngineObject.FindObjectOfType<global::Player>()!.GameObject;
            AwardsLevelParts.Add(player, EnemiesHandler.BaseInstance!);
            // Gives the newly added components two frames to start before they are looked up.
            world.Host.RunFrames(2);
        }

        manager = EngineObject.FindObjectOfType<AwardsManager>()!;
        selector = manager.GetComponent<AwardsSelector>()!;
        unlocker = EngineObject.FindObjectOfType<AwardsExpUnlocker>()!;
        extra = EngineObject.FindObjectOfType<RVExtraUpgrade>()!;
    }

    /// <summary>
    /// The delay and the registry are static and would otherwise carry over into later tests. The
    /// registry is replaced after the world is disposed.
    /// </summary>
    public void Dispose()
    {
        AwardsAutoChoice.ResetStatics();
        world.Dispose();
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    [Fact]
    public void The_choice_pauses_the_game_deals_cards_with_staggered_delays_and_grants_the_tapped_one()
    {
        manager.DisplayRandomAwards(3);
        Assert.True(selector.IsMenuShown);
        Assert.True(TimeMachine.HasControl(AwardsSelector.TimeControlId));
        Assert.Equal(3, selector.awardSlots.Count);
        for (var i = 0; i < 3; i++)
        {
            var view = selector.awardSlots[i].GetUIElement()!;
            // Card i fades in after 0.1, 0.2 and 0.3 seconds and fades out after 0, 0.05 and 0.1,
            // so the cards arrive and leave one after another.
            Assert.Equal(0.1f * i + 0.1f, view.showAnimation.fade.delay, 3);
            Assert.Equal(0.05f * i, view.hideAnimation.fade.delay, 3);
            Assert.False(string.IsNullOrEmpty(selector.awardSlots[i].titleTxt!.text));
        }

        world.Host.RunFrames(60);
        // Frames still advance the menu while the time scale is 0, as the pause would otherwise
        // block its own way out.
        Assert.Equal(0f, Time.TimeScale);
        var slot = selector.awardSlots[1];
        var award = slot.Award!;
        // The counter is read before the press because the award may be unlimited. In that case it
        // stays at -1, otherwise it drops by one.
        var before = award.GetUsageCounter;
        slot.GetButton()!.Press();
        Assert.False(selector.IsMenuShown);
        Assert.False(TimeMachine.HasControl(AwardsSelector.TimeControlId));
        Assert.Equal(before == -1 ? -1 : before - 1, award.GetUsageCounter);

        // A second press on the card going away grants nothing more.
        slot.GetButton()!.Press();
        Assert.Equal(before == -1 ? -1 : before - 1, award.GetUsageCounter);
        world.Host.RunFrames(60);
        // The menu counts as closed at once, but the slots are cleared later, when the hide
        // animations have had time to run.
        Assert.Empty(selector.awardSlots);
    }

    [Fact]
    public void Reached_thresholds_are_shown_one_by_one_before_the_won_display()
    {
        var table = AwardsCatalog.ExpTable();
        // One point past the second threshold unlocks two awards. This needs the third threshold
        // to lie more than one point above the second, otherwise the count of 2 would be wrong.
        AwardsCatalog.Experience()!.Set(table[1].EXP + 1);
        var won = 0;
        GameManager.OnLevelWinDisplay += () => won++;
        ProgressManager.CompleteCurrentLevel();
        Assert.True(unlocker.IsMenuShown);
        // Completing the level has opened the unlock menu, and the win display is held back until
        // both awards are confirmed.
        Assert.Equal(0, won);
        Assert.Equal(2, unlocker.UnlockedAwards.Count);
        Assert.True(table[0].Award!.IsEnabled());
        Assert.False(table[2].Award!.IsEnabled());
        Assert.Equal(table[0].Award!.GetTitle(), unlocker.awardDisplaySlot!.titleTxt!.text);

        // The first confirm moves on to the second award in the same slot, so the win count stays
        // 0. The second confirm empties the queue and lets the display through once.
        unlocker.confirmBtn!.Press();
        world.Host.RunFrames(60);
        Assert.Equal(0, won);
        Assert.Equal(table[1].Award!.GetTitle(), unlocker.awardDisplaySlot.titleTxt.text);
        unlocker.confirmBtn.Press();
        world.Host.RunFrames(60);
        Assert.Equal(1, won);
        Assert.False(TimeMachine.HasControl(AwardsExpUnlocker.TimeControlId));
    }

    [Fact]
    public void The_extra_award_waits_for_the_area_level_and_two_minutes_between_offers()
    {
        // A separate value replaces the level's own, so the starting level is known: 4 is refused
        // and 5 is enough.
        extra.consumableAreaLevel = new ScriptableFloat { id = "AreaTest", defaultValue = 4f };
        extra.OnReward();
        Assert.False(extra.IsShown);

        extra.consumableAreaLevel.Set(5f);
        extra.OnReward();
        Assert.True(extra.IsShown);
        Assert.True(TimeMachine.HasControl(RVExtraUpgrade.TimeControlId));
        extra.cancelBtn!.Press();
        Assert.False(extra.IsShown);

        // The offer was shown a moment ago, so the interval refuses this one although the area
        // level still qualifies.
        extra.OnReward();
        Assert.False(extra.IsShown);
        // Moves the last display back by the full interval, which saves running two minutes of
        // frames.
        extra.lastDisplayedTime -= extra.minDurationBetweenOffers;
        extra.OnReward();
        Assert.True(extra.IsShown);
    }

    [Fact]
    public void The_range_and_speed_awards_reach_the_held_weapon_and_the_motor()
    {
        var player = EngineObject.FindObjectOfType<global::Player>()!.GameObject;
        var weapon = player.GetComponentInChildren<CharacterAttacker>()!.HeldWeapon!;
        var baseReach = weapon.attackSqrDistance;
        Resources.Load<ScriptableFloat>(AwardsCatalog.WeaponRangePath)!.Set(1.5f);
        world.Host.RunFrames(1);
        // The reach is stored squared, so a range of 1.5 multiplies it by 1.5 x 1.5 = 2.25, and a
        // range of 2 by 4.
        Assert.Equal(baseReach * 2.25f, weapon.attackSqrDistance, 2);

        // Granted twice, the reach grows from the weapon's own base, not from the last result.
        Resources.Load<ScriptableFloat>(AwardsCatalog.WeaponRangePath)!.Set(2f);
        world.Host.RunFrames(1);
        Assert.Equal(baseReach * 4f, weapon.attackSqrDistance, 2);
        // The motor must hold the very object that the speed award changes. A copy with equal
        // numbers would miss later grants.
        Assert.Same(Resources.Load<ScriptableFloat>(AwardsCatalog.PlayerSpeedPath), player.GetComponent<CharacterMotor>()!.movementSpeedMultiplierSF);
    }

    [Fact]
    public void A_level_data_reset_gives_back_the_grants_and_the_raised_values()
    {
        var damage = manager.categories[0].awards.First(a => a.targetAwardSF!.ResourcePath == WeaponTemplates.ExtraDamagePath);
        var before = damage.targetAwardSF!.GetValue();
        manager.Reward(damage, false);
        Assert.NotEqual(before, damage.targetAwardSF.GetValue());
        manager.GetComponent<AwardsLevelReset>()!.ResetData();
        // The reset goes to the default value, not to the value read before the grant, and refills
        // the counter to its maximum.
        Assert.Equal(damage.targetAwardSF.defaultValue, damage.targetAwardSF.GetValue());
        Assert.Equal(damage.maxUsageCount, damage.GetUsageCounter);
    }

    [Fact]
    public void Leaving_the_level_with_a_menu_up_leaves_the_game_unpaused()
    {
        manager.DisplayRandomAwards(3);
        Assert.True(TimeMachine.HasControl(AwardsSelector.TimeControlId));
        extra.consumableAreaLevel = new ScriptableFloat { id = "AreaTest", defaultValue = 9f };
        extra.OnReward();
        Assert.True(TimeMachine.HasControl(RVExtraUpgrade.TimeControlId));
        // Neither menu is closed first, so the destroyed objects have to release their own claims.
        // The frame that follows lets the destruction complete.
        EngineObject.Destroy(manager.GameObject);
        EngineObject.Destroy(extra.GameObject);
        world.Host.RunFrames(1);
        Assert.False(TimeMachine.HasControl(AwardsSelector.TimeControlId));
        Assert.False(TimeMachine.HasControl(RVExtraUpgrade.TimeControlId));
    }

    [Fact]
    public void An_empty_choice_opens_no_menu_that_could_not_be_closed()
    {
        // An unknown category and an empty pick must both leave the menu closed, since without a
        // card there would be nothing to press to end the pause.
        manager.GetCategoryRandomAwards(3, "no such category");
        selector.OnAwardsPicked([]);
        Assert.False(selector.IsMenuShown);
        Assert.False(TimeMachine.HasControl(AwardsSelector.TimeControlId));
    }

    [Fact]
    public void In_a_scripted_play_the_menus_answer_themselves_so_the_game_never_stays_paused()
    {
        // A delay above zero switches the automatic answers on. The constructor's -1 keeps them
        // off for the other tests.
        AwardsAutoChoice.Delay = 0.2f;
        manager.DisplayRandomAwards(3);
        var first = selector.awardSlots[0].Award!;
        var counter = first.GetUsageCounter;
        world.Host.RunFrames(30);
        Assert.False(selector.IsMenuShown);
        // The automatic answer takes the first card, so that award's counter shows the grant.
        Assert.Equal(counter == -1 ? -1 : counter - 1, first.GetUsageCounter);

        AwardsCatalog.Experience()!.Set(100000f);
        var won = 0;
        GameManager.OnLevelWinDisplay += () => won++;
        ProgressManager.CompleteCurrentLevel();
        // Long enough for the unlocked awards to be shown and confirmed in turn without a press.
        // The win display then comes once and time runs at 1 again.
        world.Host.RunFrames(300);
        Assert.Equal(1, won);
        Assert.Equal(1f, Time.TimeScale);
    }
}
