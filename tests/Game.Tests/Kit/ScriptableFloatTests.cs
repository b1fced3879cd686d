/*
 * Checks ScriptableFloat and the FloatChange built on it by calling them and then reading back the
 * value, the raised events and the Prefs store. A test opens a KitWorld before it makes any value
 * and disposes it on leaving. Persistence is tested by building a second object with the same id,
 * since the id forms the store key.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Kit;

public class ScriptableFloatTests
{
    [Theory]
    [InlineData(true, true, -2f, false)]
    [InlineData(false, false, 3f, false)]
    public void Deduct_below_zero(bool allowNegative, bool expectedResult, float expectedValue, bool deductRaised)
    {
        using var world = new KitWorld();
        var sf = new ScriptableFloat { id = "skulls", defaultValue = 3f, allowNegativeValues = allowNegative };
        var changes = new List<bool>();
        var deducted = false;
        sf.OnChange += hidden => changes.Add(hidden);
        sf.OnDeduct += _ => deducted = true;

        // 3 - 5 gives -2. With negatives allowed the call succeeds and OnChange receives false
        // even though hidden is true. Otherwise the value stays 3 and OnChange stays silent.
        // OnDeduct is silent in both cases.
        Assert.Equal(expectedResult, sf.Deduct(5f, hidden: true));
        Assert.Equal(expectedValue, sf.GetValue());
        Assert.Equal(deductRaised, deducted);
        Assert.Equal(allowNegative ? [false] : [], changes);
    }

    [Fact]
    public void Add_deduct_and_set_raise_their_events_and_save()
    {
        using var world = new KitWorld();
        var sf = new ScriptableFloat { id = "exp" };
        var added = new List<int>();
        var deducted = new List<int>();
        sf.OnAdd += added.Add;
        sf.OnDeduct += deducted.Add;
        // The value keeps its fraction while the events carry whole numbers: 2.9 is reported as 2
        // and 1.5 as 1. The value is then about 1.4, and Set(-1) stops at 0 because negatives are
        // not allowed here.
        sf.Add(2.9f);
        sf.Deduct(1.5f);
        sf.Set(-1f);
        Assert.Equal([2], added);
        Assert.Equal([1], deducted);
        Assert.Equal(0f, sf.GetValue());
        // The fallback of 99 would show up if nothing had been stored, so reading 0 proves the
        // write.
        Assert.Equal(0f, Prefs.GetFloat("exp_VALUE", 99f));
    }

    [Fact]
    public void Values_come_back_from_the_store_unless_the_id_is_empty_and_a_reset_restores_the_default()
    {
        using var world = new KitWorld();
        new ScriptableFloat { id = "gold", defaultValue = 5f }.Set(40f);
        new ScriptableFloat { id = "", defaultValue = 5f }.Set(40f);

        var gold = new ScriptableFloat { id = "gold", defaultValue = 5f };
        var nameless = new ScriptableFloat { id = "", defaultValue = 5f };
        Assert.Equal(40f, gold.GetValue());
        Assert.Equal(5f, nameless.GetValue());

        var changed = false;
        gold.OnChange += _ => changed = true;
        // A reset puts the default into both the value and the store, but without raising
        // OnChange.
        gold.ResetData();
        Assert.Equal(5f, gold.GetValue());
        Assert.Equal(5f, Prefs.GetFloat("gold_VALUE"));
        Assert.False(changed);
    }

    [Fact]
    public void Float_change_is_affordable_by_absolute_amount()
    {
        using var world = new KitWorld();
        var sf = new Currency { defaultValue = 10f };
        // The sign is ignored: -10 costs 10, which a balance of 10 just covers, while 11 is too
        // much.
        Assert.True(new FloatChange { type = sf, amount = -10f }.IsAffordable());
        Assert.False(new FloatChange { type = sf, amount = 11f }.IsAffordable());
        new FloatChange { type = sf, amount = 2f }.Add();
        Assert.Equal(12f, sf.GetValue());
    }
}
