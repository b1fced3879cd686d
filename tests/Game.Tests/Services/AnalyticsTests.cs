/*
 * Covers the path of analytics from the calling code to the recorded event: the MD call forms, the
 * text format of saved totals, the manager that reports levels, the upgrade counter and the
 * debugger overlay. Custom events end up in the fake channel, level events in the fake publisher,
 * and totals and counters in Prefs. Tests compare these records, and also the log where an event
 * is refused. Manager tests run frames because start-up, focus changes and destruction take effect
 * there.
 */
using Engine;
using VelkinKit;

namespace Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void The_single_attribute_form_sends_by_what_it_was_given()
    {
        using var world = new ServicesWorld();
        // Three arguments make an event with one attribute, and two make an event with a label. A
        // null label with a value fits neither form, so the last call sends nothing and three
        // events remain.
        MD.AddMd("hero", "hero", "wizard");
        MD.AddMd("app_loading_show");
        MD.AddMd("x", "label-only");
        MD.AddMd("y", null, "value-only");

        Assert.Equal(3, world.Channel.Events.Count);
        var hero = world.Channel.Events[0];
        Assert.Equal(("hero", "wizard"), (hero.Id, hero.Attributes!["hero"]));
        Assert.Single(hero.Attributes);
        Assert.True(world.Logged("Md:eventId:hero  key:hero  value:wizard"));
        Assert.Equal(("app_loading_show", null, null), (world.Channel.Events[1].Id, world.Channel.Events[1].Attributes, world.Channel.Events[1].Label));
        Assert.Equal("label-only", world.Channel.Events[2].Label);
        Assert.DoesNotContain(world.Channel.Events, e => e.Id == "y");
    }

    [Fact]
    public void The_map_form_refuses_a_blank_key_and_the_pairs_form_lets_later_pairs_win()
    {
        using var world = new ServicesWorld();
        // One blank key rejects the whole event, including the good pair; the log shows the blank
        // as the space before ":2". The empty map sends nothing either.
        MD.AddMd("bad", new Dictionary<string, string?> { ["a"] = "1", [" "] = "2" });
        MD.AddMd("empty", new Dictionary<string, string?>());
        MD.AddMd("good", new Dictionary<string, string?> { ["a"] = "1", ["b"] = null });
        // Pairs apply in order over the first one: k starts as v and ends as 3, x goes from 1 to
        // 2, and the trailing "odd" has no partner and is dropped.
        MD.AddMd("pairs", "k", "v", ["x", "1", "x", "2", "k", "3", "odd"]);

        Assert.True(world.Logged("=======> [Invliad] CustomEvent bad - a:1, :2"));
        Assert.True(world.Logged("=======> CustomEvent good - a:1,b:"));
        Assert.Equal(["good", "pairs"], world.Channel.Events.ConvertAll(e => e.Id));
        // A null value is sent as empty text, so the key is kept.
        Assert.Equal("", world.Channel.Events[0].Attributes!["b"]);
        var pairs = world.Channel.Events[1].Attributes!;
        Assert.Equal(2, pairs.Count);
        Assert.Equal(("3", "2"), (pairs["k"], pairs["x"]));
    }

    /// <summary>
    /// In the damaged row b has no colon, c has no number, the next piece has no key and the last
    /// exceeds 32 bits, so all four are skipped. The split is at the last colon, which makes e:1:5
    /// the key e:1 with 5.
    /// </summary>
    [Theory]
    [InlineData("a:1,b:2", "a=1 b=2")]
    [InlineData("", "")]
    [InlineData("a:1,b,c:x,:3,d:-4,e:1:5,f:99999999999", "a=1 d=-4 e:1=5")]
    public void Saved_totals_read_back_and_damaged_pieces_are_skipped(string text, string expected)
    {
        var totals = AnalyticsTotals.Parse(text);
        Assert.Equal(expected, string.Join(" ", totals.Select(kv => kv.Key + "=" + kv.Value)));
        // Only undamaged text can be written back unchanged; the letter x occurs just in the
        // damaged row.
        if (!text.Contains('x'))
        {
            Assert.Equal(text, AnalyticsTotals.Format(totals));
        }
    }

    [Fact]
    public void Level_events_report_the_level_played_and_totals_follow_focus()
    {
        using var world = new ServicesWorld();
        // The settings are registered before Initialize.
        world.Kit.Register(new ProgressManagerSettings { Level1IndexInBuild = 2 });
        ProgressManager.Initialize(0);
        ProgressManager.OpenedLevelNumber = 4;

        var first = new GameObject("Analytics").AddComponent<DravikAnalyticsManager>();
        // A second manager must not replace the first or report another game start.
        var second = new GameObject("Analytics (next scene)").AddComponent<DravikAnalyticsManager>();
        world.Host.RunFrames(1);
        Assert.Same(first, DravikAnalyticsManager.Instance);
        Assert.Single(world.Publisher.Calls, c => c.Kind == "game_start");

        ProgressManager.CompleteCurrentLevel();
        var complete = Assert.Single(world.Publisher.Calls, c => c.Kind == "level_complete").Data!;
        Assert.Equal((4, 1, "Level", "Level"), (complete.LevelNumber, complete.Attempt, complete.MissionType, complete.MissionName));

        first.AddTotal("kills", 2);
        first.AddTotal("kills", 3);
        // Passing a level number sends the amount to the level totals, stored under a separate key
        // from the running totals.
        first.AddTotal(4, "skulls", 7);
        // Losing focus writes the totals out, and gaining it reads them back. The edited text
        // therefore replaces the 5 kills in memory with 9, and its broken piece is ignored.
        world.Host.Input.SetFocus(false);
        world.Host.RunFrames(1);
        Assert.Equal("kills:5", Prefs.GetString(DravikAnalyticsManager.TotalsKey));
        Assert.Equal("skulls:7", Prefs.GetString(DravikAnalyticsManager.LevelTotalsKey));

        Prefs.SetString(DravikAnalyticsManager.TotalsKey, "kills:9,broken");
        world.Host.Input.SetFocus(true);
        world.Host.RunFrames(1);
        Assert.Equal(9, first.totals["kills"]);

        // A destroyed manager hears no more level events.
        EngineObject.Destroy(first.GameObject);
        // The second manager goes as well, so that nothing is left that could report the failed
        // level.
        EngineObject.Destroy(second.GameObject);
        world.Host.RunFrames(1);
        ProgressManager.OpenedLevelNumber = 2;
        ProgressManager.FailCurrentLevel();
        Assert.DoesNotContain(world.Publisher.Calls, c => c.Kind == "level_fail");
    }

    [Fact]
    public void Award_grants_count_up_and_a_data_reset_clears_the_count()
    {
        using var world = new ServicesWorld();
        // Starting from 3 shows that the two grants add to the saved count rather than restart it:
        // 3 + 2 = 5.
        Prefs.SetInt(AnalyticsLevel.UpgradeKey, 3);
        var counter = new GameObject("Analytics Level").AddComponent<AnalyticsLevel>();
        counter.OnAwardGranted("damage");
        counter.OnAwardGranted("range");
        Assert.Equal(5, Prefs.GetInt(AnalyticsLevel.UpgradeKey));
        counter.ResetData();
        Assert.Equal(0, Prefs.GetInt(AnalyticsLevel.UpgradeKey));
    }

    [Theory]
    [InlineData(true, "debugger_show")]
    [InlineData(false, "debugger_hide")]
    public void The_debugger_overlay_shows_only_in_debug_builds(bool debug, string call)
    {
        // This test needs its own AppInfo and so builds the host directly. Without a
        // ServicesWorld, the service statics have to be reset by hand before and after.
        ServicesStartup.ResetStatics();
        using var host = new HeadlessHost(app: new AppInfo { IsDebugBuild = debug });
        var publisher = new FakePublisherSdk();
        Sdks.Publisher = publisher;
        new GameObject("Debugger").AddComponent<DravikDebuggerControl>();
        host.RunFrames(1);
        Assert.Equal(call, Assert.Single(publisher.Calls).Kind);
        ServicesStartup.ResetStatics();
    }
}
