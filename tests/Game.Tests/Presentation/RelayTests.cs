/*
 * Tests how events and values are passed on to listeners and labels. Most cases describe an event
 * by target, component name and event name in a ListenToEvent, call Initialize to resolve it, then
 * StartListening, and raise it through the nested Emitter to see whether the condition lets it
 * through. The rest cover the numbered animation clip events, a self-clearing flag, compact number
 * text, and a label bound to a ScriptableFloat. The label tests run frames on the shared KitWorld,
 * which Dispose tears down after each test.
 */
using Engine;
using Engine.UI;
using Game.Tests.Kit;
using VelkinKit;

namespace Game.Tests.Presentation;

public sealed class RelayTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.05 s, so RunSeconds(0.5f) is about ten frames.
    /// </summary>
    private readonly KitWorld world = new(frameTime: 0.05f);

    public void Dispose() => world.Dispose();

    /// <summary>A component with one event of each kind.</summary>
    private sealed class Emitter : Component
    {
        public event Action? OnPing;

        public event Action<int>? OnCount;

        public UIEvent<bool> OnFlag { get; } = new();

        /// <summary>
        /// Private on purpose: it can be bound only if the lookup by name also finds non-public
        /// events. Word raises it.
        /// </summary>
        private event Action<string>? OnWord;

        public void Ping() => OnPing?.Invoke();

        public void Count(int n) => OnCount?.Invoke(n);

        public void Word(string w) => OnWord?.Invoke(w);
    }

    /// <summary>
    /// Leaves the listener unresolved, so a test can still set its condition. Nothing is heard
    /// until Initialize has succeeded and StartListening has been called.
    /// </summary>
    private static (Emitter Emitter, ListenToEvent Listen) Watch(string eventName, AcceptedTypes kind)
    {
        var emitter = new GameObject("emitter").AddComponent<Emitter>();
        var listen = new ListenToEvent { Target = emitter.GameObject, ComponentName = nameof(Emitter), EventName = eventName, selectedType = kind };
        return (emitter, listen);
    }

    [Fact]
    public void An_int_event_fires_only_for_arguments_that_meet_the_condition()
    {
        var (emitter, listen) = Watch("OnCount", AcceptedTypes.Int);
        listen.numberRelation = NumberRelations.GreaterThanOrEqual;
        listen.numberToCompareAgainst = 3;
        var heard = new List<string>();
        listen.OnEventFulfilled.AddListener(() => heard.Add("data"));
        Assert.True(listen.Initialize(() => heard.Add("code")));
        listen.StartListening();
        // The repeated call must not subscribe twice. 2 fails the "at least 3" condition, while 3
        // and 4 pass and each call both listeners once, which gives four entries; a double
        // subscription would give eight.
        listen.StartListening();

        emitter.Count(2);
        emitter.Count(3);
        emitter.Count(4);
        Assert.Equal(["data", "code", "data", "code"], heard);

        listen.StopListening();
        emitter.Count(5);
        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void A_second_initialise_replaces_the_code_listener_but_keeps_the_level_datas()
    {
        var (emitter, listen) = Watch("OnPing", AcceptedTypes.Void);
        var heard = new List<string>();
        listen.OnEventFulfilled.AddListener(() => heard.Add("data"));
        listen.Initialize(() => heard.Add("first"));
        // Only the listener passed to Initialize is replaced. The one added to OnEventFulfilled
        // stays and still runs first.
        listen.Initialize(() => heard.Add("second"));
        listen.StartListening();
        emitter.Ping();
        Assert.Equal(["data", "second"], heard);
    }

    [Fact]
    public void Private_events_ui_events_and_data_assets_resolve_too()
    {
        var (emitter, words) = Watch("OnWord", AcceptedTypes.String);
        words.stringRelation = StringRelations.StartsWith;
        words.stringToCompareAgainst = "sk";
        // Each of the three listeners adds its own power of ten, so the final 111 proves that each
        // fired exactly once: "skull" adds 1, the false flag 10 and the asset's change 100. A
        // missing or doubled call would show in its digit.
        var fired = 0;
        Assert.True(words.Initialize(() => fired++));
        words.StartListening();
        emitter.Word("skull");
        emitter.Word("bones");

        // The target is given as a component here. Initialize swaps it for the component's
        // GameObject, which the Assert.Same below relies on.
        var flags = new ListenToEvent { Target = emitter, ComponentName = nameof(Emitter), EventName = "OnFlag", selectedType = AcceptedTypes.Bool, boolRelation = BoolRelations.False };
        Assert.True(flags.Initialize(() => fired += 10));
        Assert.Same(emitter.GameObject, flags.Target);
        flags.StartListening();
        emitter.OnFlag.Invoke(true);
        emitter.OnFlag.Invoke(false);

        // A data asset is not a component, so the event is looked up on the asset itself and
        // ComponentName stays unset.
        var skulls = new ScriptableFloat { id = "skulls" };
        var change = new ListenToEvent { Target = skulls, EventName = "OnChange", selectedType = AcceptedTypes.Bool };
        Assert.True(change.Initialize(() => fired += 100));
        change.StartListening();
        skulls.Add(5f);

        Assert.Equal(111, fired);
    }

    /// <summary>
    /// Each row breaks one part of a valid description: no target, a component the object lacks, an
    /// unknown event, a method instead of an event, no accepted type, float for an int event, and
    /// int for an event without an argument.
    /// </summary>
    [Theory]
    [InlineData(null, "Emitter", "OnPing", AcceptedTypes.Void)]
    [InlineData("go", "Healthy", "OnPing", AcceptedTypes.Void)]
    [InlineData("go", "Emitter", "OnMissing", AcceptedTypes.Void)]
    [InlineData("go", "Emitter", "Ping", AcceptedTypes.Void)]
    [InlineData("go", "Emitter", "OnPing", AcceptedTypes.None)]
    [InlineData("go", "Emitter", "OnCount", AcceptedTypes.Float)]
    [InlineData("go", "Emitter", "OnPing", AcceptedTypes.Int)]
    public void Unresolvable_descriptions_fail_without_binding(string? target, string component, string eventName, AcceptedTypes kind)
    {
        var emitter = new GameObject("emitter").AddComponent<Emitter>();
        var listen = new ListenToEvent { Target = target is null ? null : emitter.GameObject, ComponentName = component, EventName = eventName, selectedType = kind };
        var fired = 0;
        Assert.False(listen.Initialize(() => fired++));
        // Starting after a failed Initialize must neither throw nor subscribe to anything.
        listen.StartListening();
        emitter.Ping();
        emitter.Count(1);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Pre_initialisation_gives_the_event_without_binding_it()
    {
        // AcceptedTypes.None makes Initialize fail, but this lookup ignores the accepted type and
        // only reports the event and its argument type. On failure the out value is null, not the
        // event found before.
        var (_, listen) = Watch("OnCount", AcceptedTypes.None);
        Assert.True(listen.PreInitialization(out var ev));
        Assert.Equal(typeof(int), ev!.Argument);
        listen.EventName = "Nope";
        Assert.False(listen.PreInitialization(out ev));
        Assert.Null(ev);
    }

    /// <summary>
    /// x is the left operand, so LessThan with 4 and 5 holds. A relation outside the enum, such as
    /// 9, does not hold instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(NumberRelations.Any, 1f, 5f, true)]
    [InlineData(NumberRelations.Equals, 5f, 5f, true)]
    [InlineData(NumberRelations.GreaterThan, 5f, 5f, false)]
    [InlineData(NumberRelations.LessThan, 4f, 5f, true)]
    [InlineData(NumberRelations.LessThanOrEqual, 5f, 5f, true)]
    [InlineData((NumberRelations)9, 5f, 5f, false)]
    public void Number_relations(NumberRelations relation, float x, float c, bool holds) =>
        Assert.Equal(holds, ListenToEvent.Holds(relation, x, c));

    /// <summary>
    /// Comparison is case-sensitive, so "skull" does not equal "Skull". Any accepts even a null
    /// string.
    /// </summary>
    [Theory]
    [InlineData(StringRelations.Equals, "skull", "Skull", false)]
    [InlineData(StringRelations.Contiains, "red skull", "d s", true)]
    [InlineData(StringRelations.EndsWith, "red skull", "skull", true)]
    [InlineData(StringRelations.StartsWith, "red skull", "skull", false)]
    [InlineData(StringRelations.Any, null, "x", true)]
    public void String_relations(StringRelations relation, string? s, string c, bool holds) =>
        Assert.Equal(holds, ListenToEvent.Holds(relation, s, c));

    [Theory]
    [InlineData(BoolRelations.False, false, true)]
    [InlineData(BoolRelations.False, true, false)]
    [InlineData(BoolRelations.True, true, true)]
    [InlineData((BoolRelations)7, true, false)]
    public void Bool_relations(BoolRelations relation, bool b, bool holds) =>
        Assert.Equal(holds, ListenToEvent.Holds(relation, b));

    [Fact]
    public void Clip_events_by_name_become_the_redirectors_numbered_events()
    {
        var model = new GameObject("model");
        var redirector = model.AddComponent<AnimationClipEventRedirector>();
        var heard = new List<int>();
        for (var i = 1; i <= 10; i++)
        {
            // A copy per pass is needed: the lambdas would otherwise share the loop variable and
            // all add 11.
            var n = i;
            redirector.GetEvent("Event" + i)!.AddListener(() => heard.Add(n));
        }

        // A message sent by name and a direct call to the method must end in the same numbered
        // event. GetEvent knows no eleventh event and matches case exactly, giving null otherwise.
        Assert.Equal(1, model.SendMessage("Event3"));
        Assert.Equal(1, model.SendMessage("Event10"));
        redirector.Event1();
        Assert.Equal([3, 10, 1], heard);
        Assert.Null(redirector.GetEvent("Event11"));
        Assert.Null(redirector.GetEvent("event1"));
    }

    [Fact]
    public void A_trigger_bool_reads_true_once()
    {
        // Reading the property clears it, so a caller that needs the value twice must store it.
        var flag = new TriggerBool { Trigger = true };
        Assert.True(flag.Trigger);
        Assert.False(flag.Trigger);
    }

    /// <summary>
    /// From 1000 up, the scaled number is cut to two decimals: 1999 is 1.999K and shows as 1.99K,
    /// and 999,999 stays below 1000K. Smaller numbers are rounded instead, so 12.345 becomes 12.35,
    /// and negative ones get no suffix.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(12.345f, "12.35")]
    [InlineData(1000f, "1K")]
    [InlineData(1150f, "1.15K")]
    [InlineData(1250f, "1.25K")]
    [InlineData(1999f, "1.99K")]
    [InlineData(999_999f, "999.99K")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(3_000_000_000f, "3B")]
    [InlineData(-5000f, "-5000")]
    public void Compact_numbers_cut_rather_than_round(float number, string text) =>
        Assert.Equal(text, ZHelper.CompactNumberString(number));

    private static ScriptableFloatUIText Display(ScriptableFloat value)
    {
        var go = new GameObject("display");
        // The object stays inactive until label and value are assigned, so the display finds both
        // when it wakes.
        go.SetActive(false);
        var label = go.AddComponent<TextLabel>();
        var display = go.AddComponent<ScriptableFloatUIText>();
        display.amountTXT = label;
        display.scriptableFloat = value;
        go.SetActive(true);
        return display;
    }

    [Fact]
    public void A_display_follows_its_value_but_leaves_hidden_changes_to_an_animation()
    {
        var skulls = new ScriptableFloat { id = "skulls", defaultValue = 1500f };
        var display = Display(skulls);
        world.Host.RunFrames(1);
        Assert.Equal("1.5K", display.GetAmountTXT()!.text);

        skulls.Set(100f, hidden: true);
        Assert.Equal("1.5K", display.GetAmountTXT()!.text);
        // The value is already 100 from the hidden change, yet setting it again openly must still
        // refresh the label.
        skulls.Set(100f);
        Assert.Equal("100", display.GetAmountTXT()!.text);

        skulls.Set(200f, hidden: true);
        // The animation starts from the displayed 100, not from the stored 200, so halfway through
        // it shows 150. The next 0.6 s carry it past its one-second end, where it must land
        // exactly on 200.
        display.AnimateToCurrentValue(1f);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(150f, display.GetDisplayedValue(), 0);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(200f, display.GetDisplayedValue());
        Assert.Equal("200", display.GetAmountTXT()!.text);
    }

    [Fact]
    public void A_rebound_display_stops_hearing_its_old_value_and_a_destroyed_one_hears_nothing()
    {
        var skulls = new ScriptableFloat { id = "skulls" };
        var gems = new ScriptableFloat { id = "gems", defaultValue = 7f };
        var display = Display(skulls);
        display.displayAsCompact = false;
        world.Host.RunFrames(1);
        display.SetScriptableFloat(gems);
        // Refreshing after the rebind puts 7 on the label, so a leftover subscription to skulls
        // would show up as 5000.
        display.RefreshDisplayedValue();
        skulls.Set(5000f);
        Assert.Equal("7", display.GetAmountTXT()!.text);

        EngineObject.Destroy(display.GameObject);
        // Destroy takes effect with the frame, so the frame must run before the value changes.
        world.Host.RunFrames(1);
        gems.Set(9f);
        Assert.Equal(7f, display.GetDisplayedValue());
    }

    [Fact]
    public void Text_colours_are_set_by_value_or_html_and_reset_with_or_without_opacity()
    {
        var display = Display(new ScriptableFloat { id = "skulls" });
        var label = display.GetAmountTXT()!;
        // Set before the first frame, because the display takes the label's colour at start as the
        // one to reset to.
        label.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        world.Host.RunFrames(1);

        display.SetTextColor("#ff0000");
        Assert.Equal(Color.Red, label.color);
        // Text that is not a valid colour leaves the label as it was.
        display.SetTextColor("#nothex");
        display.SetTextColor("notacolour");
        Assert.Equal(Color.Red, label.color);

        label.color = new Color(1f, 0f, 0f, 0.5f);
        // Only red, green and blue go back to the starting colour; the current opacity of 0.5 is
        // kept.
        display.ResetTextColor(excludeAlpha: true);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), label.color);
        display.ResetTextColor(excludeAlpha: false);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), label.color);
    }
}
