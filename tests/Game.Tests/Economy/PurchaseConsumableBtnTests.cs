/*
 * Checks that a purchase stores and saves its amount either way, and hides the change from
 * listeners only if a gain animation is hooked up to show it.
 */
using Engine;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Economy;

public class PurchaseConsumableBtnTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_adds_the_amount_hidden_only_when_a_gain_animation_will_show_it(bool animated)
    {
        using var world = new KitWorld();
        PurchaseConsumableBtn.ResetStatics();
        var played = new List<int>();
        if (animated)
        {
            PurchaseConsumableBtn.GainAnimation = played.Add;
        }

        try
        {
            var gems = new ScriptableFloat { id = "gems", defaultValue = 5f };
            var changes = new List<bool>();
            // The event passes the hidden flag, so the list records both how often the value
            // changed and whether it was hidden: one entry, true with the hook and false without.
            gems.OnChange += changes.Add;
            var button = new GameObject("Buy").AddComponent<PurchaseConsumableBtn>();
            button.consumable = gems;
            button.AddConsumable(30);

            Assert.Equal(35f, gems.GetValue());
            Assert.Equal(35f, Prefs.GetFloat("gems_VALUE"));
            Assert.Equal([animated], changes);
            Assert.Equal(animated ? [30] : [], played);
        }
        finally
        {
            PurchaseConsumableBtn.ResetStatics();
        }
    }
}
