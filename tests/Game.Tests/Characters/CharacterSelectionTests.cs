/*
 * Checks the rules for selecting, buying and displaying characters on a small list built in code,
 * without scenes or assets. ThreeCharacters supplies the container and its currency, and the tests
 * drive the container, CharacterPurchase and CharacterSlotStates against them. Selection and
 * ownership are saved floats, so several tests also read Prefs to see what was stored. A KitWorld
 * has to exist before the list is built, because setting the currency already writes a value.
 */
using Engine;
using Game.Tests.Kit;
using VelkinKit;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Characters;

public class CharacterSelectionTests
{
    /// <summary>
    /// A is owned from the start and has no price. B and C are not owned and are priced in the
    /// returned currency, so B is the next to buy.
    /// </summary>
    private static (PlayableCharactersContainer Container, Currency Skulls) ThreeCharacters(float skulls = 0f, float priceB = 50f, float priceC = 80f)
    {
        var red = new Currency { id = "red" };
        red.Set(skulls);
        // Ownership comes from the default of the unlock value, 1 for owned and 0 for not, so
        // nothing needs to be saved first.
        PlayableCharacter Make(string name, bool owned, float? price)
        {
            var c = new PlayableCharacter
            {
                characterName = name,
                unlockedSF = new ScriptableFloat { id = name + "_unlocked", defaultValue = owned ? 1f : 0f },
                price = price is { } p ? new FloatChange { type = red, amount = p } : null,
            };
            return c;
        }

        var container = new PlayableCharactersContainer
        {
            characters = [Make("A", true, null), Make("B", false, priceB), Make("C", false, priceC)],
            selectedCharacterSF = new ScriptableFloat { id = "selected" },
        };
        return (container, red);
    }

    /// <summary>
    /// The character is found by rounding and the index by truncating: 1.6 gives C, at place 2, but
    /// index 1, while 2.4 gives 2 both ways. The values 3 and -1 lie outside the three entries, so
    /// no character is found, although the index is still reported as saved.
    /// </summary>
    [Theory]
    [InlineData(0f, "A", 0)]
    [InlineData(1.6f, "C", 1)]
    [InlineData(2.4f, "C", 2)]
    [InlineData(3f, null, 3)]
    [InlineData(-1f, null, -1)]
    public void The_selection_is_the_character_at_the_rounded_saved_index_and_none_outside_the_list(float saved, string? expected, int truncated)
    {
        using var world = new KitWorld();
        var (container, _) = ThreeCharacters();
        // Set before the value, so that the -1 case can be stored.
        container.selectedCharacterSF!.allowNegativeValues = true;
        container.selectedCharacterSF.Set(saved);
        Assert.Equal(expected, container.GetSelectedCharacter()?.characterName);
        Assert.Equal(truncated, container.GetSelectedCharacterIndex());
        Assert.Equal(expected ?? "A", container.GetSelectedOrFirst()!.characterName);
        // The fallback to the first character must be logged, and a valid selection must not log
        // it.
        Assert.Equal(expected is null, world.Logs.Contains(LogLevel.Warning, "using the first"));
    }

    [Fact]
    public void Indices_and_the_saved_choice_round_trip_through_the_store()
    {
        using var world = new KitWorld();
        var (container, _) = ThreeCharacters();
        container.SetSelectedCharacterIndex(2);
        // The store key is the value's id followed by _VALUE, and the index is kept as a float.
        Assert.Equal(2f, Prefs.GetFloat("selected_VALUE"));
        Assert.Equal(1, container.GetCharacterIndex(container.characters[1]));
        Assert.Equal(-1, container.GetCharacterIndex(new PlayableCharacter()));
        Assert.Null(container.GetCharacter(3));
    }

    [Fact]
    public void Characters_are_bought_in_order_with_their_price_and_only_once()
    {
        using var world = new KitWorld();
        var (container, red) = ThreeCharacters(skulls: 40f);
        Assert.Equal(1, CharacterPurchase.NextPurchasableIndex(container));

        // The 40 held would not pay C's 80 either, so this result shows that the order is checked
        // before the money.
        Assert.Equal(CharacterPurchaseResult.NotNext, CharacterPurchase.TryPurchase(container, 2));
        Assert.Equal(CharacterPurchaseResult.NotAffordable, CharacterPurchase.TryPurchase(container, 1));
        Assert.Equal(40f, red.GetValue());

        red.Add(20f);
        Assert.Equal(CharacterPurchaseResult.Bought, CharacterPurchase.TryPurchase(container, 1));
        // 40 + 20 = 60, less B's price of 50, leaves 10.
        Assert.Equal(10f, red.GetValue());
        Assert.True(container.characters[1].IsUnlocked());
        Assert.Equal(1f, Prefs.GetFloat("B_unlocked_VALUE"));
        Assert.Equal(2, CharacterPurchase.NextPurchasableIndex(container));

        red.Add(100f);
        Assert.Equal(CharacterPurchaseResult.AlreadyOwned, CharacterPurchase.TryPurchase(container, 1));
        Assert.Equal(CharacterPurchaseResult.AlreadyOwned, CharacterPurchase.TryPurchase(container, 0));
        Assert.Equal(CharacterPurchaseResult.NoSuchCharacter, CharacterPurchase.TryPurchase(container, 5));
        // 10 + 100 = 110, untouched by the three refusals above.
        Assert.Equal(110f, red.GetValue());
    }

    [Fact]
    public void A_price_written_negative_is_still_paid_and_a_character_that_cannot_stay_bought_takes_nothing()
    {
        using var world = new KitWorld();
        var (container, red) = ThreeCharacters(skulls: 100f, priceB: -30f);
        Assert.Equal(CharacterPurchaseResult.Bought, CharacterPurchase.TryPurchase(container, 1));
        // The amount is taken by its size: 100 - 30 = 70, where subtracting the signed price would
        // have given 130.
        Assert.Equal(70f, red.GetValue());

        // With no value to record ownership in, C cannot be sold. The 70 held is also short of its
        // 80, so this refusal comes ahead of the price check.
        container.characters[2].unlockedSF = null;
        Assert.Equal(CharacterPurchaseResult.NotForSale, CharacterPurchase.TryPurchase(container, 2));
        Assert.Equal(70f, red.GetValue());
    }

    [Fact]
    public void Slots_show_the_selected_the_owned_the_next_to_buy_and_the_ones_that_wait()
    {
        using var world = new KitWorld();
        var (container, red) = ThreeCharacters(skulls: 50f);
        var states = new List<CharacterSlotState>();
        CharacterSlotStates.Compute(container, states);
        // Unlocked marks the next character to buy, not one that is owned. Owned characters show
        // as Selected or Purchased.
        Assert.Equal([CharacterSlotState.Selected, CharacterSlotState.Unlocked, CharacterSlotState.Locked], states);

        Assert.Equal(CharacterPurchaseResult.Bought, CharacterPurchase.TryPurchase(container, 1));
        container.SetSelectedCharacterIndex(1);
        // The same list is passed again and must end with three entries, so Compute replaces the
        // old contents instead of adding to them.
        CharacterSlotStates.Compute(container, states);
        Assert.Equal([CharacterSlotState.Purchased, CharacterSlotState.Selected, CharacterSlotState.Unlocked], states);
    }

    [Theory]
    [InlineData(49f, false)]
    [InlineData(50f, true)]
    public void The_buy_highlight_shows_when_any_character_not_owned_is_affordable(float skulls, bool shown)
    {
        using var world = new KitWorld();

        // The next to buy costs more than the one after it.
        var (container, red) = ThreeCharacters(skulls: skulls, priceB: 90f, priceC: 50f);
        // The threshold is C's 50, although a purchase would still demand B first at 90. The
        // highlight looks at price alone, not at the buying order.
        Assert.Equal(shown, CharacterSlotStates.ShowsBuyHighlight(container, red));
    }
}
