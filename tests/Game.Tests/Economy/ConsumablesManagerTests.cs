/*
 * Checks how ConsumablesManager keeps units per id, with amounts saved in Prefs and shown on a
 * ConsumableBar. Make builds a manager holding one consumable, gems, and the tests act on it
 * through its public methods. The manager registers itself in a static Instance, so the statics
 * are reset before and after each test; otherwise a manager from an earlier test would count as
 * the first one.
 */
using Engine;
using Engine.UI;
using Game.Tests.Kit;
using VUvedarUvorAdi;

namespace Game.Tests.Economy;

public sealed class ConsumablesManagerTests : IDisposable
{
    private readonly KitWorld world = new();

    public ConsumablesManagerTests() => ConsumablesManager.ResetStatics();

    public void Dispose()
    {
        ConsumablesManager.ResetStatics();
        world.Dispose();
    }

    private static (ConsumablesManager Manager, ConsumableBar Bar, UIView OutOfUnits) Make(float start = 90f, bool capped = true, float cap = 100f)
    {
        var go = new GameObject("Consumables");
        // Activation is when the manager registers and fills its bars, so the object stays
        // inactive until its list is set.
        go.SetActive(false);
        var bar = new GameObject("Bar").AddComponent<ConsumableBar>();
        bar.amountTXT = RectTransform.Create("Amount").GameObject.AddComponent<TextLabel>();
        var outOfUnits = RectTransform.Create("Out").GameObject.AddComponent<UIView>();
        // Starts hidden, so that being visible later can only come from the failed deduction.
        outOfUnits.startVisible = false;
        var manager = go.AddComponent<ConsumablesManager>();
        manager.consumables =
        [
            new Consumable { Data = new ConsumableData { ID = "gems", StartingValue = start, IsCapped = capped, MaximumAmount = cap }, Bar = bar },
        ];
        manager.defaultOutOfUnitsUIEG = outOfUnits;
        go.SetActive(true);
        return (manager, bar, outOfUnits);
    }

    [Fact]
    public void An_unsaved_consumable_reads_its_start_and_adds_are_capped_and_saved_under_its_key()
    {
        var (manager, bar, _) = Make();
        Assert.Equal(90f, manager.GetConsumableUnits("gems"));
        Assert.Equal("90", bar.amountTXT!.text);
        // 90 + 30 = 120 is cut to the cap of 100, both in the save and on the bar.
        manager.AddUnits("gems", 30f);
        Assert.Equal(100f, Prefs.GetFloat("CONSUMABLE_gems_UNITS"));
        Assert.Equal(100f, bar.Amount);

        // Setting ignores the cap, so 150 stands. The next add gives 151 and is cut to 100, which
        // means an add can lower an amount above the cap. Because that add is hidden, the bar
        // keeps showing 150.
        manager.SetConsumableUnits("gems", 150f);
        Assert.Equal(150f, manager.GetConsumableUnits("gems"));
        manager.AddUnits("gems", 1f, hidden: true);
        Assert.Equal(100f, manager.GetConsumableUnits("gems"));
        Assert.Equal(150f, bar.Amount);
    }

    [Fact]
    public void Deducting_the_whole_amount_succeeds_and_one_more_fails_showing_the_out_of_units_element()
    {
        var (manager, _, outOfUnits) = Make(start: 12.5f, capped: false);
        // Deducting exactly what is held is allowed and leaves 0; a refused deduction leaves the
        // amount as it was.
        Assert.True(manager.DeductUnits("gems", 12.5f));
        Assert.Equal(0f, manager.GetConsumableUnits("gems"));
        Assert.False(manager.DeductUnits("gems", 1f, displayOutOfUnitsUIEG: true));
        Assert.Equal(0f, manager.GetConsumableUnits("gems"));
        Assert.True(outOfUnits.IsVisible);
    }

    [Fact]
    public void An_unknown_id_is_an_error_that_changes_nothing()
    {
        var (manager, _, _) = Make();
        // -1 marks an unknown id, which keeps it distinct from a known consumable that has run
        // out.
        Assert.Equal(-1f, manager.GetConsumableUnits("coins"));
        Assert.False(manager.DeductUnits("coins", 1f));
        manager.AddUnits("coins", 5f);
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains("There's no consumable with the given id (coins)", StringComparison.Ordinal));
        Assert.False(Prefs.HasKey("CONSUMABLE_coins_UNITS"));
    }

    [Fact]
    public void A_second_manager_neither_registers_nor_fills_its_bars()
    {
        var (first, _, _) = Make();
        // The first manager is still registered, so the second keeps its gems entry unused: its
        // bar stays at 0 instead of 5, and its lookups answer -1.
        var (second, bar, _) = Make(start: 5f);
        Assert.Same(first, ConsumablesManager.Instance);
        Assert.Equal(0f, bar.Amount);
        Assert.Equal(-1f, second.GetConsumableUnits("gems"));
    }
}
