/*
 * Checks the animation that flies icons into a currency counter after a gain, from the icon count
 * and timing rules up to a full run on a headless screen. GainWorld builds that screen with a
 * currency of 10, and its Gain method adds the amount hidden before starting the handler, so the
 * label keeps the old number until the animation updates it. The tests then step frames and read
 * the label, the held icons and the canvas order. The handler and the shop keep static state,
 * which GainWorld resets when it is built and again when it is disposed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Kit;
using SkullSiege.Content;
using VelkinKit;
using VUvedarUvorAdi;

namespace Game.Tests.Economy;

/// <summary>A screen with a red-skull counter in the top corner and the gain animation's handler.</summary>
internal sealed class GainWorld : IDisposable
{
    /// <summary>
    /// Statics are reset before any object exists, so a handler or hook left by an earlier test
    /// can't reach this world. With withBar false the counter is still built and still follows the
    /// currency; only the handler is left without one.
    /// </summary>
    public GainWorld(bool withBar = true)
    {
        ConsumableAnimationHandler.ResetStatics();
        IAPManager_new.ResetStatics();
        World = new KitWorld();
        RedSkulls = new Currency { id = "TestRedSkulls", defaultValue = 10f };
        var canvas = Ui.Canvas("HUD", 10);
        Canvas = canvas.GetComponent<Canvas>()!;
        var pill = Ui.Rect("Pill", canvas, new Vector2(1f, 1f), new Vector2(-200f, -80f), new Vector2(300f, 100f));
        var icon = Ui.Rect("Icon", pill, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(80f, 80f));
        Amount = Ui.Label(pill, "", 50f, Color.White, Ui.Center, Vector2.Zero, new Vector2(200f, 80f));
        Bar = GainAnimationParts.Counter(pill, Amount, icon, RedSkulls);
        Handler = GainAnimationParts.Handler(RedSkulls, withBar ? Bar : null);
        // Two frames let the new components start before a test reads the label or plays a gain.
        Host.RunFrames(2);
    }

    public KitWorld World { get; }

    public HeadlessHost Host => World.Host;

    public Currency RedSkulls { get; }

    public Canvas Canvas { get; }

    public TextLabel Amount { get; }

    public ScriptableFloatUIText Bar { get; }

    public ConsumableAnimationHandler Handler { get; }

    public ConsumableIncreaseAnimationData Data => Handler.animationData;

    /// <summary>
    /// Repeats the order a real grant needs: the value is stored first, with the hidden flag
    /// keeping the label still, and then the animation plays towards it. Gain(25) on 10 leaves "10"
    /// on the label and 35 in the currency.
    /// </summary>
    public void Gain(int amount)
    {
        RedSkulls.Add(amount, hidden: true);
        Handler.Play(amount);
    }

    public void Dispose()
    {
        IAPManager_new.ResetStatics();
        ConsumableAnimationHandler.ResetStatics();
        World.Dispose();
    }
}

public sealed class GainAnimationTests
{
    /// <summary>
    /// The rows fit one icon per ten units, rounded up: 25 gives 3, and 3 gives 1. A gain of 0
    /// still gets one icon. A maximum of 0 means no cap, so 1000 gives 100 icons, while a maximum
    /// of 6 cuts that to 6.
    /// </summary>
    [Theory]
    [InlineData(25f, 0, 3)]
    [InlineData(3f, 0, 1)]
    [InlineData(0f, 0, 1)]
    [InlineData(1000f, 0, 100)]
    [InlineData(1000f, 6, 6)]
    public void Icons_per_gain_round_up_within_the_minimum_and_a_positive_maximum(float gain, int maximum, int icons)
    {
        var data = new ConsumableIncreaseAnimationData { MaximumVisualUnits = maximum };
        Assert.Equal(icons, data.VisualUnitsFor(gain));
    }

    /// <summary>
    /// The spread for 3 icons is 0.14 s, two gaps of 0.07 s. Flying to the bar accounts for 0.5 s
    /// of the delay (1.25 against 0.75), and waiting for the whole group adds the spread once more:
    /// 1.25 + 0.14 = 1.39. Zero icons must give zero for both values instead of a negative spread.
    /// </summary>
    [Theory]
    [InlineData(HideStartBehaviour.AfterSelfShow, true, 3, 1.25f, 0.14f)]
    [InlineData(HideStartBehaviour.AfterSelfShow, false, 3, 0.75f, 0.14f)]
    [InlineData(HideStartBehaviour.AfterAllShow, true, 3, 1.39f, 0.14f)]
    [InlineData(HideStartBehaviour.AfterAllShow, true, 0, 0f, 0f)]
    public void A_burst_lasts_until_its_last_icon_has_arrived(HideStartBehaviour behaviour, bool toBar, int icons, float delay, float spread)
    {
        var data = new ConsumableIncreaseAnimationData { UnitsHideStartBehaviour = behaviour, MoveToBar = toBar };
        var (d, s) = ConsumableAnimationHandler.Timing(data, icons);
        Assert.Equal(delay, d, 3);
        Assert.Equal(spread, s, 3);
    }

    [Fact]
    public void A_gain_flies_into_the_counter_and_counts_up_while_the_game_is_paused()
    {
        using var w = new GainWorld();
        // A time scale of 0 stops scaled time, so the animation can only finish below if it runs
        // on unscaled time.
        TimeMachine.SetTimeScale("settingsPopup", 0f);
        w.Gain(25);
        Assert.Equal("10", w.Amount.text);
        Assert.Equal(3, w.Handler.HeldVisualUnitsCount);
        Assert.True(w.Handler.IsUnitAnimationPlaying());
        Assert.Equal(ConsumableAnimationHandler.RaisedSortingOrder, w.Canvas.sortingOrder);

        w.Host.RunSeconds(0.6f);
        Assert.True(w.Handler.IsBarPulseAnimationPlaying || w.Handler.IsBarCountAnimationPlaying || w.Handler.IsUnitAnimationPlaying());
        // By now 1.8 s have passed, more than the 1.25 s delay plus the 0.14 s spread for 3 icons,
        // so the label must show 10 + 25.
        w.Host.RunSeconds(1.2f);
        Assert.Equal("35", w.Amount.text);
        Assert.False(w.Handler.IsUnitAnimationPlaying());
        Assert.Equal(0, w.Handler.HeldVisualUnitsCount);

        // The canvas stays raised past the count-up, so its order, the pulse and the pool are
        // checked only after a further wait.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(10, w.Canvas.sortingOrder);
        Assert.False(w.Canvas.overrideSorting);
        Assert.False(w.Handler.IsBarPulseAnimationPlaying);
        Assert.Equal(GainAnimationParts.PooledIcons, w.Handler.iconsPool.AvailableCount);
    }

    [Fact]
    public void With_after_all_show_no_icon_leaves_before_the_last_has_appeared()
    {
        using var w = new GainWorld();
        w.Data.UnitsHideStartBehaviour = HideStartBehaviour.AfterAllShow;
        w.Gain(50);
        var icons = w.Handler.HeldVisualUnits.ToArray();
        var starts = icons.Select(i => i.ScreenPosition).ToArray();
        // A gain of 50 gives 5 icons, so the last one has fully appeared after four intervals plus
        // one show duration. The loop stops 0.02 s short of that because a frame runs after its
        // condition is tested and could otherwise step past the moment the icons may leave.
        var lastShown = w.Data.ShowingUnitsInterval * (icons.Length - 1) + w.Data.ShowingSignleUnitDuration;
        var start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < lastShown - 0.02f)
        {
            w.Host.RunFrames(1);
            for (var i = 0; i < icons.Length; i++)
            {
                Assert.Equal(starts[i], icons[i].ScreenPosition);
            }
        }

        w.Host.RunSeconds(0.4f);
        Assert.NotEqual(starts[0], icons[0].ScreenPosition);
    }

    /// <summary>
    /// The second gain arrives while the label is still counting from 10 to 110. Its wait ends only
    /// 0.05 s after the new delay, too early for a fresh count-up to be relied on, yet the label
    /// must already read 210.
    /// </summary>
    [Fact]
    public void A_gain_during_a_count_up_jumps_to_the_newest_target()
    {
        using var w = new GainWorld();
        w.Gain(100);
        var (delay, _) = ConsumableAnimationHandler.Timing(w.Data, 10);
        w.Host.RunSeconds(delay + 0.1f);
        Assert.True(w.Handler.IsBarCountAnimationPlaying);
        w.Gain(100);
        w.Host.RunSeconds(ConsumableAnimationHandler.Timing(w.Data, 10).Delay + 0.05f);
        Assert.Equal("210", w.Amount.text);
    }

    [Fact]
    public void Without_a_counter_nothing_plays_and_the_shop_shows_its_grant_at_once()
    {
        using var w = new GainWorld(withBar: false);
        w.Gain(30);
        Assert.False(w.Handler.IsUnitAnimationPlaying());
        Assert.Equal(0, w.Handler.HeldVisualUnitsCount);

        // The shop's hook with nobody to fly the icons: the hidden grant still reaches the counter.
        IAPManager_new.PlayGainAnimation = ConsumableAnimationHandler.PlayForIAP;
        var bank = new GameObject("Bank").AddComponent<IAPManager_new>();
        bank.RedSkullsConsumable = w.RedSkulls;
        bank.AddRedSkullsConsumable(5);
        w.Host.RunFrames(1);
        // 10 at the start, 30 from the unplayed gain and 5 from the shop make 45.
        Assert.Equal("45", w.Amount.text);
    }

    /// <summary>
    /// Cancelling takes effect within the call: no frame runs between it and the checks. The label
    /// goes straight to 10 + 40, and the canvas gets its order of 10 back.
    /// </summary>
    [Fact]
    public void Cancelling_returns_the_icons_and_shows_the_saved_value()
    {
        using var w = new GainWorld();
        w.Gain(40);
        w.Host.RunSeconds(0.3f);
        w.Handler.CancelAnimation();
        Assert.Equal(0, w.Handler.HeldVisualUnitsCount);
        Assert.Equal("50", w.Amount.text);
        Assert.Equal(10, w.Canvas.sortingOrder);
        Assert.False(w.Handler.IsUnitAnimationPlaying());
    }

    [Fact]
    public void A_screen_assigns_its_counter_while_it_is_on_and_gives_the_previous_one_back()
    {
        using var w = new GainWorld();
        var other = new GameObject("Shop Counter");
        // The object is off while its components are added, so the assigner has its bar before it
        // is first enabled, which is when it hands that bar to the handler.
        other.SetActive(false);
        var otherBar = other.AddComponent<ScriptableFloatUIText>();
        var assigner = other.AddComponent<ConsumableAnimationHandlerBarAssigner>();
        assigner.redSkullsBar = otherBar;
        other.SetActive(true);
        Assert.Same(otherBar, w.Handler.GetRedSkullsBar());
        other.SetActive(false);
        Assert.Same(w.Bar, w.Handler.GetRedSkullsBar());
    }
}
