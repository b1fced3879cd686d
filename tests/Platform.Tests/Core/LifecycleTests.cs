/*
 * Pins the order and timing of component hooks: waking, starting, frame phases, disabling,
 * destroying, focus and errors. Recorder components write their hooks as strings into a journal
 * shared by a test, and the tests step the headless host and compare that journal with an expected
 * list. Many tests clear the journal after the setup frame, so that the assertions see just the
 * step under test. The last tests cover the update list itself: resting members, closing holes and
 * the slots that members hold.
 */
using Engine;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// On an active object outside a scene build, AddComponent wakes the recorder before the
    /// journal is assigned, so awake and enable land in the recorder's own list. Under an inactive
    /// parent or during a scene build waking comes later, and both entries reach the shared
    /// journal.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Hooks_run_created_enabled_started_then_per_frame_in_frame_order()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();

        // Added outside a build, the component wakes at once, before the caller sets its fields.
        Assert.Equal([":awake", ":enable"], r.Journal);
        r.Journal = journal;
        r.Label = "a";

        host.RunFrames(1);
        Assert.Equal(["a:start", "a:fixed", "a:update@1", "a:late"], journal);
    }

    [Fact]
    public void Components_built_in_a_scene_wake_after_the_build_with_their_fields_set()
    {
        var journal = new List<string>();
        var scene = new SceneDefinition("S", _ =>
        {
            var go = new GameObject("a");
            Add(go, journal, "a");
            journal.Add("built");
        });
        using var host = new HeadlessHost([scene]);
        // Loading is deferred to the next frame: the journal is still empty after this call,
        // without even the builder's own entry.
        SceneManager.LoadScene(0);
        Assert.Empty(journal);

        host.RunFrames(1);
        // Fixed steps are filtered out, so the expectation does not depend on how many of them fit
        // in the frame.
        Assert.Equal(["built", "a:awake", "a:enable", "a:start", "a:update@1", "a:late"], journal.Where(e => !e.EndsWith(":fixed")));
    }

    [Fact]
    public void Deactivating_disables_and_stops_routines_and_activating_later_starts_before_the_first_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var r = Add(child, journal, "c");

        // Inactive hierarchy: nothing wakes yet.
        Assert.Empty(journal);
        host.RunFrames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["c:awake", "c:enable"], journal);
        journal.Clear();
        var ticks = 0;
        // The routine runs to its first yield inside this call, so ticks is 1 here and 2 after the
        // next frame.
        r.StartRoutine(Count());
        host.RunFrames(1);
        Assert.Equal("c:start", journal.First());
        var ticksBefore = ticks;

        // Deactivating the parent reaches the child's component, which disables it and ends its
        // routine; ticks then stays put for three frames.
        parent.SetActive(false);
        Assert.Contains("c:disable", journal);
        Assert.False(child.ActiveInHierarchy);
        host.RunFrames(3);
        Assert.Equal(ticksBefore, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_and_skips_its_hooks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Add(new GameObject("a"), journal, "a");
        var ticks = 0;
        r.StartRoutine(Tick());
        host.RunFrames(1);
        r.Enabled = false;
        journal.Clear();
        var before = ticks;
        host.RunFrames(2);
        Assert.DoesNotContain(journal, e => e.Contains("update"));
        // Disabling the component, unlike deactivating its object, leaves the routine running: two
        // frames give two more ticks.
        Assert.Equal(before + 2, ticks);

        r.Enabled = true;
        // Nothing else may be in the journal: the disabled frames wrote no entries, and enabling
        // again does not repeat Awake.
        Assert.Equal(["a:enable"], journal);

        System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_and_reads_as_gone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var pr = Add(parent, journal, "p");
        var cr = Add(child, journal, "c");
        host.RunFrames(1);
        journal.Clear();

        // Outside a frame the destruction completes within the call. The child goes before the
        // parent, and on both objects disable comes before destroy.
        EngineObject.Destroy(parent);
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(cr.Alive());
        Assert.Equal(["c:disable", "c:destroy", "p:disable", "p:destroy"], journal);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);

        journal.Clear();
        host.RunFrames(1);
        Assert.Empty(journal);
        // Alive can be called on a null reference and reports false, so callers need no separate
        // null check.
        Assert.False(((Recorder?)null).Alive());
        Assert.NotNull(pr);
    }

    [Fact]
    public void Destroying_a_component_during_update_is_safe_and_delayed_destroy_waits_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // The killer is created before its victims, so its Update removes members from the update
        // list while that list is being walked.
        var killer = new GameObject("k").AddComponent<Killer>();
        var victims = Enumerable.Range(0, 5).Select(i => new GameObject("v" + i).AddComponent<Recorder>()).ToList();
        killer.Victims = victims;
        host.RunFrames(1);
        Assert.All(victims, v => Assert.False(v.Alive()));

        var later = new GameObject("later");
        EngineObject.Destroy(later, 0.5f);
        // At 0.1 s a frame, four frames make 0.4 s and six make 0.6 s. Checking on both sides of
        // the 0.5 s delay avoids depending on rounding at the exact moment.
        host.RunFrames(4);
        Assert.True(later.Alive());
        host.RunFrames(2);
        Assert.False(later.Alive());
    }

    [Fact]
    public void Focus_changes_reach_enabled_components()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Add(new GameObject("a"), journal, "a");
        host.RunFrames(1);
        journal.Clear();
        host.Input.SetFocus(false);
        host.RunFrames(1);
        host.Input.SetFocus(true);
        host.RunFrames(1);
        Assert.Equal(["a:focus=False", "a:focus=True"], journal.Where(e => e.Contains("focus")));
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_other_components_still_run()
    {
        // With rethrowing off, the exception goes to the ComponentError event and the frame
        // carries on.
        using var host = new HeadlessHost(rethrowComponentErrors: false);
        var journal = new List<string>();
        new GameObject("bad").AddComponent<Thrower>();
        Add(new GameObject("good"), journal, "good");
        var errors = 0;
        host.Runtime.ComponentError += (_, _) => errors++;
        host.RunFrames(2);
        // One error per frame over two frames: a component that throws is not switched off.
        Assert.Equal(2, errors);
        Assert.Equal(2, journal.Count(e => e.StartsWith("good:update")));
    }

    /// <summary>
    /// Destroys its victims from inside Update. The list is not cleared, so later frames hand the
    /// same objects to Destroy again.
    /// </summary>
    private sealed class Killer : Component
    {
        public List<Recorder> Victims = [];

        protected override void Update()
        {
            foreach (var v in Victims)
            {
                Destroy(v.GameObject);
            }
        }
    }

    [Fact]
    public void A_resting_update_skips_its_frames_keeps_its_rest_through_compaction_and_ends_it_on_enable()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // These recorders write to throwaway lists of their own. Their number matches the hole
        // count that lets the list compact, and being added first puts them in front of the
        // resting component.
        var before = Enumerable.Range(0, HookList.MinHolesToCompact).Select(i => Add(new GameObject("before"), [], "before")).ToList();
        var resting = new GameObject("resting").AddComponent<Rester>();
        Add(new GameObject("after"), journal, "after");
        resting.Journal = journal;
        host.RunFrames(1);
        journal.Clear();

        // Rests three frames from frame 2: runs on 2 and 6. Removing the members in front of it
        // mid-rest (enough of them for the list to close up) moves it down, and the rest must
        // move with it, not onto its neighbour.
        resting.RestFor = 3;
        // Frame 2 runs and starts the rest, and frame 3 is skipped. The removal then happens with
        // frames 4 and 5 still to be skipped.
        host.RunFrames(2);
        before.ForEach(b => b.Enabled = false);
        host.RunFrames(3);
        Assert.Equal(["r@2", "r@6"], journal.Where(e => e.StartsWith("r@")));
        Assert.Equal(5, journal.Count(e => e.StartsWith("after:update")));

        // A component enabled again starts afresh, whatever rest it had.
        resting.Enabled = false;
        resting.Enabled = true;
        // The run on frame 6 started a rest covering frames 7 to 9, so an entry for frame 7 shows
        // that enabling dropped it.
        host.RunFrames(1);
        Assert.Equal("r@7", journal.Last(e => e.StartsWith("r@")));
    }

    [Fact]
    public void A_full_update_list_closes_its_holes_before_growing_and_keeps_order_and_slots()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var members = Enumerable.Range(0, 64).Select(i => Add(new GameObject($"m{i}"), journal, $"m{i}")).ToList();
        host.RunFrames(1);

        // An eighth of the list leaves: too few holes to close up on removal, enough to close up
        // when the next member finds the list full.
        for (var i = 0; i < 8; i++)
        {
            members[i * 8].Enabled = false;
        }

        var late = Add(new GameObject("late"), journal, "late");
        // Of 64 members 8 have left, so the remaining 56 fill slots 0 to 55 and the newcomer takes
        // 56. Without closing the holes it would have been placed at 64.
        Assert.Equal(56, late.UpdateSlot);
        host.RunFrames(1);
        journal.Clear();
        host.RunFrames(1);
        var expected = members.Where((_, i) => i % 8 != 0).Select(m => m.Label + ":update").Append("late:update").ToList();
        Assert.Equal(expected, Updates(journal));

        // Slots moved with their members: taking one out afterwards takes out that one alone.
        members[9].Enabled = false;
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(expected.Where(e => e != "m9:update"), Updates(journal));
    }

    /// <summary>
    /// Keeps the update entries and cuts the frame number, so "m9:update@3" becomes "m9:update" and
    /// frames can be compared.
    /// </summary>
    private static IEnumerable<string> Updates(List<string> journal) =>
        journal.Where(e => e.Contains(":update@")).Select(e => e[..e.IndexOf('@')]);

    /// <summary>
    /// Stays silent while RestFor is 0, which lets a test run a setup frame first. After that it
    /// logs the frame it ran on and asks to skip the next RestFor frames.
    /// </summary>
    private sealed class Rester : Component
    {
        public List<string> Journal = [];

        public int RestFor;

        protected override void Update()
        {
            if (RestFor > 0)
            {
                Journal.Add($"r@{Time.FrameCount}");
                RestUpdate(RestFor);
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
