/*
 * Runs the level-end screen on a headless host: a test ends the level through ProgressManager,
 * steps simulated time and reads the screen's public fields. Characters, awards, experience and
 * preferences are put in place before Start, which builds the waves, the HUD and the screen; the
 * endless case builds its own screen around a different handler. Later changes, such as more
 * experience, are picked up at the next level end. The builder's sources and ProgressManager are
 * static, so the world has to be disposed after each test.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Screens;

/// <summary>The result screen: its timing, banners, progress bars, award presentation and the revive advert.</summary>
public sealed class HudEndScreenTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs; its own constructor already steps one frame and sets
    /// the experience source.
    /// </summary>
    private readonly HudWorld world = new();
    /// <summary>
    /// The currency that prices are paid in: Character puts this same object in each price, so
    /// setting it changes what the player owns for every character made here.
    /// </summary>
    private readonly ScriptableFloat redSkulls = new() { id = "test_red" };
    private readonly List<PlayableCharacter> characters = [];
    private readonly List<AwardExp> awards = [];

    public HudEndScreenTests()
    {
        // Both delegates hand over the lists themselves, not copies, so entries that a test adds
        // after this constructor are still seen when the sources are asked.
        EndScreenBuilder.CharactersSource = () => new Roster(characters);
        EndScreenBuilder.AwardsSource = () => awards;
    }

    /// <summary>
    /// Null until StartWaves has run, so nothing may read it before Start.
    /// </summary>
    private LevelEndScreen Screen => world.EndScreen;

    /// <summary>
    /// The world's Dispose also clears the static sources set in the constructor; without it the
    /// next test class would inherit this one's characters and awards.
    /// </summary>
    public void Dispose() => world.Dispose();

    [Fact]
    public void A_win_shows_the_cleared_banner_after_two_and_a_quarter_seconds_then_next_and_home()
    {
        Start();
        ProgressManager.CompleteCurrentLevel();
        // Brackets the 2.25 s delay: still hidden at 2.2 s, visible at 2.3 s.
        world.Host.RunSeconds(2.2f);
        Assert.False(Screen.deathBannerUIE!.IsVisible);
        world.Host.RunSeconds(0.1f);
        Assert.True(Screen.deathBannerUIE.IsVisible);
        Assert.Equal("区域已清除", Screen.bannerTXT!.text);
        Assert.Equal(Screen.bannerWinColor, Screen.bannerTXT.color);
        Assert.Contains("game_win", world.Channel.Opened);

        // About 3.9 s after the win the build-up is over: the buttons are up, revive is not
        // offered, and next is back in its normal state, ready to be pressed.
        world.Host.RunSeconds(1.6f);
        Assert.True(Screen.nextUIE!.IsVisible);
        Assert.True(Screen.homeButtonUIE!.IsVisible);
        Assert.False(Screen.reviveUIE!.IsVisible);
        Assert.False(Screen.IsConstructing);
        Assert.Equal(SelectionState.Normal, Screen.nextBTN!.CurrentState);
    }

    [Fact]
    public void A_failed_revive_advert_restores_the_buttons_and_a_watched_one_revives_the_player_and_closes_the_screen()
    {
        Start();
        Fail();
        // Revive is offered first and home is held back: hidden 3 s after the fall, visible by 6.7
        // s.
        world.Host.RunSeconds(3f);
        Assert.Equal("您失败了", Screen.bannerTXT!.text);
        Assert.Equal("最佳成绩:1 波", Screen.highScoreTXT!.text);
        Assert.True(Screen.reviveUIE!.IsVisible);
        Assert.False(Screen.homeButtonUIE!.IsVisible);
        world.Host.RunSeconds(3.7f);
        Assert.True(Screen.homeButtonUIE.IsVisible);

        // The click locks both buttons until the channel answers, so a second press can't start
        // another action while the advert runs. A failed answer unlocks them and leaves the player
        // dead.
        HudWorld.Click(Screen.reviveBTN);
        Assert.False(Screen.reviveBTN!.Interactable);
        Assert.False(Screen.replayBTN!.Interactable);
        world.Channel.Answer((int)ADResult.Failed);
        Assert.True(Screen.reviveBTN.Interactable);
        Assert.True(Screen.replayBTN.Interactable);
        Assert.True(world.Waves.PlayerHealth.IsDead());

        HudWorld.Click(Screen.reviveBTN);
        world.Channel.Answer((int)ADResult.Success);
        Assert.False(world.Waves.PlayerHealth.IsDead());
        // The one revive is now used up, which is what changes the layout after the second fall
        // below.
        Assert.False(world.Reviver.CanRevive());
        // A revive puts the level back in play, so the opened number must match the last opened
        // one again.
        Assert.Equal(ProgressManager.LastOpenedLevelNumber, ProgressManager.OpenedLevelNumber);
        Assert.False(Screen.myUIEG!.IsVisible);
        Assert.False(Screen.reviveBTN.Interactable);

        // The second fall has no revive left: home comes at once with the buttons.
        Fail();
        world.Host.RunSeconds(3f);
        Assert.True(Screen.myUIEG.IsVisible);
        Assert.False(Screen.reviveAndNextPartition!.ActiveSelf);
        Assert.True(Screen.homeButtonUIE.IsVisible);
    }

    [Fact]
    public void The_character_bar_runs_from_the_shown_red_skulls_to_the_price_then_shows_the_unlock()
    {
        var wizard = Character("wizard", price: 100, introShown: true);
        redSkulls.Set(120f);
        // The amount the bar last showed. The player owns 120 of a price of 100, so the bar should
        // run from 40 to 100 and stop there.
        Prefs.SetInt(LevelEndScreen.RedSkullsKey, 40);
        Start();
        ProgressManager.CompleteCurrentLevel();

        Assert.True(world.Host.RunUntil(() => Screen.nextCharacterPartitionUIE!.IsVisible, 600));
        Assert.Equal("40<size=75%><color=white>/100", Screen.nextCharacterPriceProgress!.text);
        Assert.Same(wizard, Screen.NextCharacter);
        Assert.True(world.Host.RunUntil(() => Screen.nextCharacterPriceProgress.text != "40<size=75%><color=white>/100", 120));
        // Timed from the first change of the text, not from the moment the partition appears, so
        // the pause before the fill does not count towards its duration.
        var start = Time.GameTime;
        Assert.True(world.Host.RunUntil(() => Screen.nextCharacterPriceProgress.text.StartsWith("100", StringComparison.Ordinal), 600));
        Assert.InRange(Time.GameTime - start, 2.25f, 2.45f);
        Assert.Equal(1f, Screen.nextCharacterProgressSlider!.Value);
        // The amount shown is saved, capped at the price: 100, not the 120 owned.
        Assert.Equal(100, Prefs.GetInt(LevelEndScreen.RedSkullsKey, 0));
        world.Host.RunSeconds(0.5f);
        Assert.True(Screen.nextCharacterUnlockedUIE!.IsVisible);
        Assert.False(Screen.nextCharacterProgressUIE!.IsVisible);
    }

    [Fact]
    public void Experience_fills_the_award_bar_between_thresholds_and_reaching_one_presents_a_single_new_award()
    {
        var drones = Award("drones", 100, enabled: true);
        var flames = Award("flames", 200);
        var spiders = Award("spiders", 220);
        world.Waves.Exp.Set(180f);
        Prefs.SetInt(LevelEndScreen.UpgradeStartExpKey, 150);
        Start();
        ProgressManager.CompleteCurrentLevel();
        Assert.True(world.Host.RunUntil(() => Screen.nextUIE!.IsVisible, 900));
        // The bar spans the thresholds on either side of the experience: from 100 (drones) to 200
        // (flames), 180 gives (180 - 100) / (200 - 100) = 0.8.
        Assert.Equal(0.8f, Screen.nextWeaponProgressSlider!.Value, 3);
        Assert.Equal(180, Prefs.GetInt(LevelEndScreen.UpgradeStartExpKey, 0));
        Assert.Same(flames, Screen.NextWeapon!.Award);
        Assert.False(Screen.nextWeaponUnlockedUIE!.IsVisible);

        // The next level end, with both later thresholds passed.
        world.Waves.Exp.Set(250f);
        // The level is marked as opened again so that it can be completed a second time on the
        // same screen.
        ProgressManager.OpenedLevelNumber = 1;
        ProgressManager.CompleteCurrentLevel();
        Assert.True(world.Host.RunUntil(() => Screen.newUpgradeScreen!.IsVisible, 900));
        // At 250 both 200 and 220 are passed, yet one level end hands out one award, the lower
        // one; spiders stays disabled.
        Assert.Equal([flames], Screen.NewlyUnlockedAwards);
        Assert.True(flames.IsEnabled());
        Assert.False(spiders.IsEnabled());
        Assert.True(drones.IsEnabled());
        Assert.Equal("flames", Screen.newUpgradeScreenUpgradeName!.text);
        Assert.True(Screen.nextWeaponUnlockedUIE.IsVisible);
        Assert.Equal(1f, Screen.nextWeaponProgressSlider.Value);
        // The next button waits behind the award panel and appears only after its OK button is
        // clicked.
        Assert.False(Screen.nextUIE!.IsVisible);

        HudWorld.Click(Screen.newUpgradeScreenOkBTN);
        Assert.True(world.Host.RunUntil(() => Screen.nextUIE.IsVisible, 300));
        Assert.False(Screen.newUpgradeScreen!.IsVisible);
        Assert.True(Screen.newUpgradeIcons[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both thresholds are 100, so the span between them is 0 and a plain (150 - 100) / 0 would
    /// give no usable fill. The bar must read full, and the second award is still presented.
    /// </summary>
    [Fact]
    public void Two_awards_at_one_threshold_fill_the_bar_instead_of_dividing_by_nothing()
    {
        Award("first", 100, enabled: true);
        Award("twin", 100);
        world.Waves.Exp.Set(150f);
        Start();
        ProgressManager.CompleteCurrentLevel();
        Assert.True(world.Host.RunUntil(() => Screen.newUpgradeScreen!.IsVisible, 900));
        Assert.Equal(1f, Screen.nextWeaponProgressSlider!.Value);
    }

    [Fact]
    public void A_fall_in_the_first_wave_plays_no_introduction_of_the_locked_character()
    {
        Character("hero", price: 300, introShown: false);
        Start();
        Fail();
        Assert.True(world.Host.RunUntil(() => Screen.nextCharacterPartitionUIE!.IsVisible, 600));
        // An introduction would switch the level camera off and save its key as 1; the active
        // camera and the stored 0 show that neither has happened.
        Assert.True(world.Camera.GameObject.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(LevelEndScreen.CharacterIntroKeyPrefix + "hero", 0));
    }

    [Fact]
    public void A_locked_character_not_yet_introduced_is_presented_with_the_level_camera_and_screens_put_away()
    {
        Character("wizard", price: 300, introShown: false);
        Start();
        // Looked up while the level is still running, so the same object can be checked both
        // during the introduction and after it.
        var hud = EngineObject.FindObjectOfType<WavesProgressUI>()!.GetComponentInParent<Canvas>()!.GameObject;
        ProgressManager.CompleteCurrentLevel();
        Assert.True(world.Host.RunUntil(() => !world.Camera.GameObject.ActiveSelf, 600));
        Assert.False(hud.ActiveSelf);
        // The partition comes after the introduction, and by then the camera, HUD and canvas alpha
        // must all be restored. The saved 1 marks this character as introduced.
        Assert.True(world.Host.RunUntil(() => Screen.nextCharacterPartitionUIE!.IsVisible, 600));
        Assert.True(world.Camera.GameObject.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        Assert.Equal(1f, Screen.screenCanvasGroup!.alpha);
        Assert.Equal(1, Prefs.GetInt(LevelEndScreen.CharacterIntroKeyPrefix + "wizard", 0));
    }

    [Theory]
    [InlineData("home", "Home", "game_fail")]
    [InlineData("next", "Level2", null)]
    public void The_buttons_leave_for_their_scene_and_close_the_screen(string which, string scene, string? advert)
    {
        Start();
        ProgressManager.CompleteCurrentLevel();
        Assert.True(world.Host.RunUntil(() => Screen.homeButtonUIE!.IsVisible, 900));
        // Winning has already opened an advert, so the record is emptied to leave only what the
        // click and the scene change open.
        world.Channel.Opened.Clear();
        HudWorld.Click(which == "home" ? Screen.homeBTN : Screen.nextBTN);
        Assert.False(Screen.homeBTN!.Interactable);
        Assert.False(Screen.myUIEG!.IsVisible);
        Assert.True(world.Host.RunUntil(() => SceneManager.ActiveScene.Name == scene, 300));
        if (advert is null)
        {
            Assert.DoesNotContain("game_fail", world.Channel.Opened);
        }
        else
        {
            Assert.Contains(advert, world.Channel.Opened);
        }
    }

    [Fact]
    public void Leaving_after_a_fall_forgets_the_saved_empty_health_so_the_next_level_starts_alive()
    {
        // The id goes into the key under which health is saved, so it is set before the key is
        // read.
        world.Waves.PlayerHealth.id = "Player";
        Start();
        var key = world.Waves.PlayerHealth.SavedHealthKey;
        Fail();
        // The default of -1 tells a saved 0 from a key that was never written. Leaving must
        // replace that 0 with the full 100.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.True(world.Host.RunUntil(() => Screen.homeButtonUIE!.IsVisible, 900));
        HudWorld.Click(Screen.homeBTN);
        Assert.Equal(100, Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(false, "最佳成绩:7 波")]
    [InlineData(true, "最佳成绩:7 波<size=30%> <color=white>新记录!</color></size>")]
    public void The_endless_banner_shows_the_wave_reached_and_a_record_only_when_one_was_set(bool record, string expected)
    {
        var mode = new ScriptableFloat { id = "test_mode" };
        mode.Set(1f);
        EndScreenBuilder.GameModeSource = () => mode;
        var go = new GameObject("endless");
        // The object stays inactive while the component is added and set up, so playOnStart and
        // record have their values before it wakes.
        go.SetActive(false);
        var endless = go.AddComponent<EndlessStandIn>();
        endless.playOnStart = false;
        endless.record = record;
        go.SetActive(true);
        // The index counts from zero, so 6 is shown as wave 7.
        endless.CurrentWaveIndex = 6;
        var screen = EndScreenBuilder.Build(endless, world.Player);
        world.Host.RunFrames(1);

        Fail();
        world.Host.RunSeconds(2f);
        Assert.Equal(expected, screen.bannerTXT!.text);
        Assert.Equal(screen.bannerNightmareColor, screen.bannerTXT.color);
    }

    /// <summary>
    /// One wave of one enemy behind a 100 s delay: the wave is still waiting while the end screen
    /// is checked, so no fight interferes.
    /// </summary>
    private void Start() => world.StartWaves(1, 100f);

    /// <summary>
    /// Empties the health before reporting the failure, since the revive and saved-health checks
    /// need a player who is really dead. The level number is set each time, so a second fall in the
    /// same test also ends an opened level.
    /// </summary>
    private void Fail()
    {
        world.Waves.PlayerHealth.TakeDamage(100_000, false);
        ProgressManager.OpenedLevelNumber = 1;
        ProgressManager.FailCurrentLevel();
    }

    /// <summary>
    /// Makes a locked character, as its unlocked value is never set, and writes the preference that
    /// decides whether an introduction is still due. The intro object starts inactive and its
    /// timeline lasts 1 s, which keeps the tests short.
    /// </summary>
    private PlayableCharacter Character(string name, int price, bool introShown)
    {
        var unlocked = new ScriptableFloat { id = "test_unlocked_" + name };
        var intro = new GameObject("intro " + name);
        intro.SetActive(false);
        var c = new PlayableCharacter
        {
            characterName = name,
            introGO = intro,
            unlockedSF = unlocked,
            price = new FloatChange { type = redSkulls, amount = price },
            introTimeline = new CharacterIntroTimeline { duration = 1f },
        };
        Prefs.SetInt(LevelEndScreen.CharacterIntroKeyPrefix + name, introShown ? 1 : 0);
        characters.Add(c);
        return c;
    }

    /// <summary>
    /// Adds the award with the experience at which it falls due. The tests call this in ascending
    /// order of experience, and the list keeps that order.
    /// </summary>
    private TestAward Award(string title, int exp, bool enabled = false)
    {
        var a = new TestAward(title);
        a.SetEnabled(enabled);
        awards.Add(new AwardExp(a, exp));
        return a;
    }

    private sealed class Roster(List<PlayableCharacter> list) : IPlayableCharactersSource
    {
        public IReadOnlyList<PlayableCharacter> GetCharacters() => list;
    }

    /// <summary>
    /// Keeps its enabled flag in memory, so a test can see exactly which awards the screen switched
    /// on. It has no icon, so the screen is also run with a null sprite.
    /// </summary>
    private sealed class TestAward(string title) : IEndScreenAward
    {
        private bool enabled;

        public bool IsEnabled() => enabled;

        public void SetEnabled(bool on) => enabled = on;

        public Sprite? GetIcon() => null;

        public string GetTitle() => title;

        public string GetDescription() => title + " description";
    }

    /// <summary>
    /// An enemies handler that also answers the high-score question, with the answer set by the
    /// test instead of worked out from saved scores.
    /// </summary>
    private sealed class EndlessStandIn : EnemiesHandler, IEndlessHighScore
    {
        public bool record;

        public bool IsNewHighScoreAchieved() => record;
    }
}
