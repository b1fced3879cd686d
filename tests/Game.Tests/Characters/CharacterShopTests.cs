/*
 * Drives the shop by booting the game's own scenes with a prepared save and clicking the buttons a
 * player would use. Home writes the save before the game starts and runs until the home scene is
 * up. Tests then open the shop, tap cards or call the screen, and compare three things that must
 * agree: the slot states, the model on display and the values in Prefs. Screen and Display look
 * their components up in the running scene, so they work after Home has returned. Card positions
 * are list indices: gunslinger 0, hunter 1, witch 2 and barbarian 3.
 */
using Engine;
using Engine.UI;
using Game.Tests.Screens;
using Game.Tests.Services;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Characters;

/// <summary>The character shop of the real home screen: cards, the turntable model, buying and selecting.</summary>
public class CharacterShopTests
{
    /// <summary>
    /// The keys combine each value's id with the shared suffix, so the tests read and write the
    /// same entries as the game.
    /// </summary>
    private const string RedSkullsKey = "RedSkulls" + ScriptableFloat.KeySuffix;
    private const string SelectedKey = "Selected_Character" + ScriptableFloat.KeySuffix;
    private const string HunterKey = "Character_Hunter_Unlocked" + ScriptableFloat.KeySuffix;

    /// <summary>
    /// Everything in the callback is saved before the scenes load, so the home screen starts up
    /// with these values already in place.
    /// </summary>
    private static ScreensWorld Home(float redSkulls = 0f, Action? prepare = null)
    {
        var world = ScreensWorld.Game(prepare: () =>
        {
            Prefs.SetInt(SplashScreen.InitLoadKey, 1);
            Prefs.SetInt(ProgressManager.CurLevelKey, 1);
            DailyRewardDates.Save(DailyRewarder.StartDateKey, DateTime.Now);
            DailyRewardDates.Save(DailyRewarder.LastLoginKey, DateTime.Now);
            Prefs.SetFloat(RedSkullsKey, redSkulls);
            // Runs last, so a test can override the defaults written above.
            prepare?.Invoke();
        });
        world.RunUntilScene("Home");
        return world;
    }

    private static CharacterSelectionScreen Screen() => ScreensWorld.Find<CharacterSelectionScreen>();

    private static HomeCharacterController Display() => ScreensWorld.Find<HomeCharacterController>();

    private static CharacterSlotState[] States(CharacterSelectionScreen screen) => [.. screen.characterSlots.Select(s => s.State)];

    /// <summary>
    /// Finds the button by name, and Single fails the test when it is missing or duplicated. The
    /// closing check stops a test early if the shop did not open.
    /// </summary>
    private static void Open(ScreensWorld world)
    {
        var buttons = new List<Button>();
        EngineObject.FindObjectsOfType(buttons);
        var button = buttons.Single(b => b.Name == "Characters Button");
        world.Click(button);
        Assert.True(Screen().myUIEG!.IsVisible);
    }

    private static void Tap(ScreensWorld world, int card) => world.Click(Screen().characterSlots[card].GetComponent<Button>()!);

    [Fact]
    public void Tapping_a_locked_character_shows_it_with_its_price_and_buying_it_spends_red_skulls_and_selects_it()
    {
        using var world = Home(redSkulls: 100f);
        var screen = Screen();
        var display = Display();
        Assert.True(display.displayedCharacter!.ActiveSelf);
        Assert.Equal("Gunslinger", display.displayedCharacterData!.GetName());
        Open(world);
        // One character at a time is open for purchase: the hunter is next, and the two after her
        // wait.
        Assert.Equal([CharacterSlotState.Selected, CharacterSlotState.Unlocked, CharacterSlotState.Locked, CharacterSlotState.Locked], States(screen));
        Assert.True(screen.selectedButton!.ActiveSelf);
        // A waiting character shows as a black silhouette.
        Assert.Equal(Color.Black, screen.characterSlots[2].portrait!.color);
        Assert.NotNull(screen.characterSlots[0].portrait!.sprite);

        Tap(world, 1);
        Assert.Equal(1, display.GetDisplayedCharacterIndex());
        Assert.Equal("Hunter", display.displayedCharacterData!.GetName());
        Assert.True(screen.purchaseButton!.ActiveSelf);
        Assert.False(screen.selectButton!.ActiveSelf || screen.selectedButton.ActiveSelf);
        Assert.Equal("60", screen.purchaseCostTXT!.text);
        Assert.True(screen.purchaseSTSMotion!.IsPlaying());
        Assert.True(screen.characterSlots[1].selectedFrame!.ActiveSelf);
        Assert.False(screen.characterSlots[0].selectedFrame!.ActiveSelf);
        // Tapping a character that is not owned previews it and leaves the saved selection on the
        // gunslinger.
        Assert.Equal(0f, Prefs.GetFloat(SelectedKey));

        // Installed just before the purchase, so the events it records come from this click
        // onwards.
        var channel = new FakeChannelSdk();
        Sdks.Channel = channel;
        world.Click(screen.purchaseButton.GetComponent<Button>()!);
        var hero = Assert.Single(channel.Events, e => e.Id == "hero");
        Assert.Equal("girl", hero.Attributes!["hero"]);
        // 100 - 60 = 40, and the purchase also moves the saved selection to the hunter without
        // another tap.
        Assert.Equal(40f, Prefs.GetFloat(RedSkullsKey));
        Assert.Equal(1f, Prefs.GetFloat(HunterKey));
        Assert.Equal(1f, Prefs.GetFloat(SelectedKey));
        Assert.Equal([CharacterSlotState.Purchased, CharacterSlotState.Selected, CharacterSlotState.Unlocked, CharacterSlotState.Locked], States(screen));
        Assert.True(screen.selectedButton.ActiveSelf);
        Assert.False(screen.purchaseButton.ActiveSelf);

        // The level that opens next is dressed from this selection.
        Assert.Equal("Hunter", CharacterWorld.Container().GetSelectedCharacter()!.GetName());
    }

    [Fact]
    public void Without_enough_red_skulls_or_out_of_order_nothing_is_bought_and_the_player_is_told_why()
    {
        // One short of the hunter's price of 60.
        using var world = Home(redSkulls: 59f);
        var screen = Screen();
        Open(world);
        // Calls the screen directly, so the refusal is tested without depending on which buttons
        // are showing.
        screen.PurchaseCharacter(1);
        world.Settle();
        Assert.Equal(HomeCharacterController.NotEnoughText, InfoPopup.Instance!.description!.text);
        Assert.Equal(59f, Prefs.GetFloat(RedSkullsKey));
        Assert.Equal(0f, Prefs.GetFloat(HunterKey));
        Assert.False(screen.purchaseSTSMotion!.IsPlaying());
        // The first message is dismissed so that the next text read belongs to the second attempt.
        InfoPopup.Instance.confirmBtn!.OnClick.Invoke();
        world.Settle();

        // The witch costs more than is held, but even with enough she waits for the hunter.
        Resources.Load<Currency>(HomeSceneBuilder.RedSkullsPath)!.Set(500f);
        screen.PurchaseCharacter(2);
        world.Settle();
        Assert.Equal(HomeCharacterController.NotNextText, InfoPopup.Instance.description!.text);
        Assert.Equal(500f, Prefs.GetFloat(RedSkullsKey));
        Assert.False(screen.purchaseSTSMotion.IsPlaying());
        // The refused character still stays on the turntable, so the player sees whom the message
        // is about.
        Assert.Equal(2, Display().GetDisplayedCharacterIndex());
    }

    [Fact]
    public void An_owned_character_is_selected_by_a_tap_and_closing_the_shop_puts_the_selected_one_back_on_the_turntable()
    {
        using var world = Home(prepare: () => Prefs.SetFloat(HunterKey, 1f));
        var screen = Screen();
        var display = Display();
        // Kept to prove later that the same model object comes back, not a fresh copy.
        var gunslinger = display.displayedCharacter;
        Open(world);

        Tap(world, 1);
        // For an owned character the tap alone saves the selection, with no select button needed.
        Assert.Equal(1f, Prefs.GetFloat(SelectedKey));
        Assert.True(screen.selectedButton!.ActiveSelf);

        Tap(world, 3);
        // The barbarian is not owned, so the tap changes the model and leaves the hunter selected.
        Assert.Equal(1f, Prefs.GetFloat(SelectedKey));
        Assert.False(gunslinger!.ActiveSelf);

        ScreensWorld.Find<CharacterShopWindow>().Close();
        world.Settle();
        Assert.False(screen.myUIEG!.IsVisible);
        Assert.Equal(1, display.GetDisplayedCharacterIndex());
        // Models are loaded when first shown. The gunslinger, hunter and barbarian have been on
        // display, but the witch has not, which makes three.
        Assert.Equal(3, display.loadedCharacters.Count);

        // Models are made once: going back to the gunslinger shows the same one again.
        Open(world);
        Tap(world, 0);
        Assert.Same(gunslinger, display.displayedCharacter);
        Assert.True(gunslinger.ActiveSelf);
        Assert.Equal(0f, Prefs.GetFloat(SelectedKey));
    }

    /// <summary>
    /// A numeric name wins over the place: "3" gives wizard even at place 0. Other names fall back
    /// to the place, where 1 is girl, 2 is wizard and 3 is boy. Number 3 therefore matches place 2,
    /// and number 4 matches place 3.
    /// </summary>
    [Theory]
    [InlineData("3", 0, "wizard")]
    [InlineData("4", 0, "boy")]
    [InlineData("1", 2, "girl")]
    [InlineData("Witch", 2, "wizard")]
    [InlineData("Barbarian", 3, "boy")]
    [InlineData("Hunter", 1, "girl")]
    public void A_bought_character_is_reported_by_its_number_or_else_its_place(string name, int index, string expected) =>
        Assert.Equal(expected, HomeCharacterController.HeroAttribute(name, index));

    [Theory]
    [InlineData(59f, false)]
    [InlineData(60f, true)]
    public void The_buy_badge_on_the_home_button_follows_the_red_skulls_held(float held, bool shown)
    {
        using var world = Home(redSkulls: 0f);
        var screen = Screen();
        world.Settle();
        Assert.False(screen.btnHighlighter!.IsVisible);
        // The currency changes while the home screen is already open, so the badge has to follow
        // the live value and not just the one read at load. The cases sit on either side of the
        // hunter's price of 60.
        Resources.Load<Currency>(HomeSceneBuilder.RedSkullsPath)!.Set(held);
        world.Settle();
        Assert.Equal(shown, screen.btnHighlighter.IsVisible);
    }

    [Fact]
    public void A_directed_character_opens_the_shop_on_it_selects_it_when_owned_and_is_forgotten()
    {
        using var world = Home(prepare: () =>
        {
            Prefs.SetFloat(HunterKey, 1f);
            Prefs.SetFloat("Directed_Character" + ScriptableFloat.KeySuffix, 1f);
        });
        // The test never opens the shop itself; the saved direction to index 1 does it while the
        // home scene loads.
        Assert.Equal(1, Screen().displayedCharacterIndex);
        Assert.Equal(1, Display().GetDisplayedCharacterIndex());
        Assert.Equal(1f, Prefs.GetFloat(SelectedKey));
        // -1 stands for no direction, so the next visit does not jump to the hunter again.
        Assert.Equal(-1f, Prefs.GetFloat("Directed_Character" + ScriptableFloat.KeySuffix));
    }

    [Fact]
    public void A_saved_selection_outside_the_list_shows_the_first_character_instead_of_an_empty_turntable()
    {
        // The list has four characters, so index 7 matches none of them.
        using var world = Home(prepare: () => Prefs.SetFloat(SelectedKey, 7f));
        var display = Display();
        Assert.Equal(0, display.GetDisplayedCharacterIndex());
        Assert.True(display.displayedCharacter!.ActiveSelf);
        Assert.NotNull(display.displayedCharacter.GetComponent<HomeScreenCharacter>());
    }
}
