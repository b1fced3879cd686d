/*
 * Runs the real game up to the home screen with a prepared save, then checks area selection,
 * locked areas, starting a level and the nightmare mode. Home writes the save before the game
 * starts and returns once the home scene is active. Selection changes state at once, while the
 * turning of the areas, the popups and the scene loads need host time, so most tests alternate
 * between a call, a run and a check. The screens are looked up only after the scene has loaded.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace Game.Tests.Screens;

public class HomeScreenTests
{
    /// <summary>
    /// The latest level decides which areas count as open: with 1 only the first can be played, and
    /// with 2 the first is also cleared. The mode is the one stored from an earlier session.
    /// </summary>
    private static ScreensWorld Home(int latestLevel = 1, int mode = 0)
    {
        var world = ScreensWorld.Game(prepare: () =>
        {
            Prefs.SetInt(SplashScreen.InitLoadKey, 1);
            Prefs.SetInt(ProgressManager.CurLevelKey, latestLevel);
            // The mode is stored as a float under the scriptable value's key, so it has to be
            // written with SetFloat although it holds a whole number.
            Prefs.SetFloat("GameMode" + ScriptableFloat.KeySuffix, mode);

            // Today's reward is already taken, so the daily panel stays closed over home.
            DailyRewardDates.Save(DailyRewarder.StartDateKey, DateTime.Now);
            DailyRewardDates.Save(DailyRewarder.LastLoginKey, DateTime.Now);
            Prefs.SetInt(DailyRewarder.LoginCountKey, 0);
            Prefs.SetInt(DailyRewarder.LoginSupCountKey, 0);
        });
        world.RunUntilScene("Home");
        AD.isSkipVideo = true;
        return world;
    }

    private static float AngleTo(Quaternion a, Quaternion b) => QuaternionUtil.Angle(a, b);

    [Fact]
    public void The_arrows_allow_only_existing_areas_and_the_turn_settles_on_the_area()
    {
        using var world = Home(latestLevel: 2);
        var home = ScreensWorld.Find<HomeScreen>();
        Assert.Equal(0, home.GetCurLevelIndex());
        // At the first area there is nothing before it, so only the next arrow works; at the
        // second and last area it is the other way round.
        Assert.Equal((false, true), (home.prevBTN!.Interactable, home.nextBTN!.Interactable));
        Assert.True(home.NormalContinue!.ActiveSelf);

        world.Click(home.nextBTN);
        Assert.Equal(1, home.GetCurLevelIndex());
        Assert.Equal((true, false), (home.prevBTN.Interactable, home.nextBTN.Interactable));
        Assert.False(home.NormalContinue.ActiveSelf);
        world.Host.RunSeconds(1f);
        // One step to the next area turns the holder by -120 degrees. The small tolerance allows
        // for a turn that has not landed exactly.
        Assert.True(AngleTo(home.levelsHolder!.LocalRotation, QuaternionUtil.Euler(0f, -120f, 0f)) < 0.5f);
        Assert.Equal(home.levelsData[1].groundColor, home.groundMeshRenderer!.color);
        // The old area is hidden only after the turn, since it stays in view while the holder
        // rotates.
        Assert.False(home.levelsData[0].environmentHolder!.ActiveSelf);
        Assert.Equal("黄昏荒原", home.levelNameTXT!.text);
    }

    [Fact]
    public void Turning_back_before_the_turn_ends_hides_the_area_turned_away_from_once_the_turn_ends()
    {
        using var world = Home(latestLevel: 2);
        var home = ScreensWorld.Find<HomeScreen>();
        home.SelectNextLevel();
        // Stops in the middle of the turn, so the way back starts from a partial rotation with
        // both areas still showing.
        world.Host.RunSeconds(0.2f);
        home.SelectPreviousLevel();
        Assert.True(home.levelsData[0].environmentHolder!.ActiveSelf);
        Assert.True(home.levelsData[1].environmentHolder!.ActiveSelf);

        world.Host.RunSeconds(1.1f);
        Assert.True(home.levelsData[0].environmentHolder!.ActiveSelf);
        // The hiding left over from the first turn would have hit area 0. What must vanish is area
        // 1, the one turned away from last.
        Assert.False(home.levelsData[1].environmentHolder!.ActiveSelf);
        Assert.True(AngleTo(home.levelsHolder!.LocalRotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void A_locked_area_refuses_with_the_message_and_loads_nothing()
    {
        using var world = Home(latestLevel: 1);
        var home = ScreensWorld.Find<HomeScreen>();
        // Locked areas can still be selected and viewed; only playing them is refused.
        home.SelectNextLevel();
        world.Settle();
        Assert.True(home.SelectedLevelIsLocked);
        Assert.True(home.lockedPlayBTNUIE!.IsVisible);
        Assert.False(home.levelsData[1].playBTNUIE!.IsVisible);

        home.PlaySelectedLevel();
        world.Settle();
        Assert.Equal(HomeScreen.LockedText, InfoPopup.Instance!.description!.text);
        // The refusal is a plain notice: a confirm button and no cancel button.
        Assert.Equal(("好的", false), (InfoPopup.Instance.confirmLabel!.text, InfoPopup.Instance.cancelBtn!.GameObject.ActiveSelf));
        world.Click(InfoPopup.Instance.confirmBtn!);
        // Gives a wrongly started load a full second to show itself before the scene is checked.
        world.Host.RunSeconds(1f);
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Mode 0 before and after is no change, so the saved level is kept; going from 1 to 0 clears
    /// it exactly once.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Playing_the_normal_mode_sets_mode_0_and_clears_the_saved_level_only_when_the_mode_changes(int modeBefore, int clears)
    {
        using var world = Home(latestLevel: 1, mode: modeBefore);
        var resets = 0;
        // Subscribing after the home scene is up means that only resets caused by playing are
        // counted.
        ProgressManager.OnResetLevelData += () => resets++;
        var home = ScreensWorld.Find<HomeScreen>();

        Assert.True(AD.isShowingHuTui);
        home.PlaySelectedLevel();
        Assert.Equal(0, home.GetCurGameModeIndex());
        Assert.Equal(clears, resets);
        world.RunUntilScene("Level1");
        Assert.False(AD.isShowingHuTui);
    }

    [Fact]
    public void The_nightmare_button_waits_for_a_cleared_area_then_plays_the_endless_mode_after_the_effect()
    {
        using var world = Home(latestLevel: 2);
        var home = ScreensWorld.Find<HomeScreen>();
        var nightmare = ScreensWorld.Find<NightmareModeActivator>();
        // With level 2 reached, the first area is cleared, so its nightmare button is open. There
        // is no endless score yet, so the best score stays hidden.
        Assert.False(nightmare.lockedBTNUIE!.IsVisible);
        Assert.False(nightmare.bestScoreUIE!.IsVisible);

        // The second area is reached but not cleared, which is enough for normal play but not for
        // nightmare.
        home.SelectNextLevel();
        world.Settle();
        Assert.True(nightmare.lockedBTNUIE.IsVisible);
        nightmare.PlayMode();
        world.Settle();
        Assert.Equal(NightmareModeActivator.NotClearedText, InfoPopup.Instance!.description!.text);
        world.Click(InfoPopup.Instance.confirmBtn!);

        home.SelectPreviousLevel();
        world.Settle();
        nightmare.PlayMode();
        // The mode switches at once, before the effect plays; the level loads only later.
        Assert.Equal(1, home.GetCurGameModeIndex());
        world.Host.RunSeconds(nightmare.effectDuration + 0.1f);
        Assert.True(nightmare.nightmareGO!.ActiveSelf);
        Assert.Equal(nightmare.nightmareFogColor, nightmare.skySpriteRenderer!.fogColor);
        // Just past the effect's duration the home scene is still active, so the look has changed
        // fully before the load takes over.
        Assert.Equal("Home", SceneManager.ActiveScene.Name);
        world.RunUntilScene("Level1");
    }

    [Theory]
    [InlineData(0f, false, "")]
    [InlineData(12f, true, "12 波")]
    public void The_best_endless_wave_shows_only_when_there_is_one(float best, bool shown, string text)
    {
        using var world = Home(latestLevel: 2);
        var nightmare = ScreensWorld.Find<NightmareModeActivator>();
        var score = new ScriptableFloat { id = "TestBest" };
        score.Set(best);
        // One score is enough, because the first area is selected and the list is read by area.
        nightmare.levelsHighScore = [score];
        nightmare.RefreshNightmareButtonVisibility(true);
        Assert.Equal(shown, nightmare.bestScoreUIE!.IsVisible);
        // The label text matters only while the score is shown, so the hidden case compares two
        // empty strings.
        Assert.Equal(text, shown ? nightmare.bestScoreTxt!.text : "");
    }

    [Fact]
    public void Switching_the_nightmare_look_stores_the_area_mode_key()
    {
        using var world = Home(latestLevel: 2);
        var nightmare = ScreensWorld.Find<NightmareModeActivator>();
        nightmare.ChangeNightmareActivation(true);
        // The default of -1 tells a missing key apart from a stored 0. The 0 in the key is the
        // index of the selected area.
        Assert.Equal(1, Prefs.GetInt("Lvl_0_mode", -1));
        // The sky colour is checked after a second, which leaves time for the change to finish;
        // the stored key needs no wait.
        world.Host.RunSeconds(1f);
        Assert.Equal(nightmare.nightmareSkyColor, nightmare.skySpriteRenderer!.skyColor);
        nightmare.ChangeNightmareActivation(false);
        Assert.Equal(0, Prefs.GetInt("Lvl_0_mode", -1));
        // Switching off hides the nightmare object without any frame having to run.
        Assert.False(nightmare.nightmareGO!.ActiveSelf);
    }
}
