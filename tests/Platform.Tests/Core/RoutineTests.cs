/*
 * Checks how routines start, wait, restart and stop, and how calls by name are scheduled. Make
 * supplies a headless host and an owner component, and small iterators log or count their steps
 * while the tests advance frames. Starting a routine runs it at once up to its first yield, so the
 * expected lists contain one step before a frame has passed. The frame time passed to Make decides
 * how many frames a timed wait takes.
 */
using System.Collections;
using Engine;

namespace Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines need a component as owner, and this one adds no hooks of its own.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. A deconstructed tuple cannot be
    /// declared with using, hence the extra "using var _ = host" in the tests.
    /// </summary>
    private static (HeadlessHost Host, Host Owner) Make(float frameTime = 0.05f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        return (host, new GameObject("owner").AddComponent<Host>());
    }

    /// <summary>
    /// Logs before yielding, so the first entry appears when the routine starts. Three frames'
    /// worth of entries need two further frames, and a third one to run off the end.
    /// </summary>
    private static IEnumerator Count(List<string> log, string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Add(name + i);
            yield return null;
        }
    }

    [Fact]
    public void Restarting_reuses_the_routine_object_ends_the_earlier_run_and_steps_once_a_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        Routine? slot = null;
        // The slot is passed by reference: it is null here, and the call stores the new routine in
        // it for later restarts.
        var first = owner.RestartRoutine(ref slot, Count(log, "a", 5));
        host.RunFrames(1);
        Assert.Equal(["a0", "a1"], log);

        // Restarted mid-run (and again within the same frame): one new run, stepped once a frame.
        log.Clear();
        owner.RestartRoutine(ref slot, Count(log, "b", 5));
        owner.RestartRoutine(ref slot, Count(log, "c", 3));
        Assert.Same(first, slot);
        host.RunFrames(3);
        // Run b logs its first step when started and is replaced before a frame passes. Run c logs
        // c0 at once, c1 and c2 in the next two frames, and ends in the third.
        Assert.Equal(["b0", "c0", "c1", "c2"], log);
        Assert.False(slot!.IsRunning);

        // A finished run starts again on the same object; an inactive owner does not start it.
        log.Clear();
        owner.RestartRoutine(ref slot, Count(log, "d", 2));
        host.RunFrames(1);
        Assert.Same(first, slot);
        Assert.Equal(["d0", "d1"], log);
        owner.GameObject.SetActive(false);
        // On an inactive owner the iterator is not advanced at all, so even e0, which a start
        // would log at once, is missing.
        Assert.False(owner.RestartRoutine(ref slot, Count(log, "e", 2)).IsRunning);
        Assert.DoesNotContain("e0", log);
    }

    [Fact]
    public void A_reserved_routine_waits_idle_and_its_first_restart_runs_on_it()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        // Reserving creates the routine object ahead of time without an iterator to run, so frames
        // pass over it until the first restart.
        Routine? slot = owner.ReserveRoutine();
        var reserved = slot;
        host.RunFrames(2);
        Assert.False(reserved.IsRunning);

        owner.RestartRoutine(ref slot, Count(log, "a", 3));
        Assert.Same(reserved, slot);
        Assert.True(slot!.IsRunning);
        host.RunFrames(2);
        Assert.Equal(["a0", "a1", "a2"], log);

        // Stopping all of the owner's routines reaches it like any other.
        owner.RestartRoutine(ref slot, Count(log, "b", 5));
        owner.StopAllRoutines();
        host.RunFrames(2);
        // Run b got as far as its immediate first step; stopping before the next frame keeps b1
        // out.
        Assert.Equal(["a0", "a1", "a2", "b0"], log);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0f, false)]
    public void Game_waits_follow_the_time_scale_and_real_waits_ignore_it(float scale, bool gameWaitDone)
    {
        var (host, owner) = Make();
        using var _ = host;
        Time.TimeScale = scale;
        bool gameDone = false, realDone = false;
        owner.StartRoutine(Wait(new WaitForSeconds(1f), () => gameDone = true));
        owner.StartRoutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = true));

        // The two checks lie on either side of the 1 s real wait, at 0.9 s and 1.1 s, with margin
        // for whole frames of 0.05 s.
        host.RunSeconds(0.9f);
        Assert.False(realDone);
        host.RunSeconds(0.2f);
        Assert.True(realDone);
        Assert.Equal(gameWaitDone, gameDone);

        // At a tenth of the speed the game wait ends after ten real seconds.
        host.RunSeconds(9f);
        // After 10.1 real seconds a scale of 0.1 has given 1.01 s of game time, enough for the
        // wait. At scale 0 game time stands still and the wait does not end.
        Assert.Equal(scale > 0f, gameDone);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_resumes_next_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var steps = new List<string>();
        owner.StartRoutine(Steps());
        steps.Add("returned");
        host.RunFrames(1);
        // The first step carries frame 0 and precedes "returned", which shows that it ran inside
        // StartRoutine.
        Assert.Equal(["a@0", "returned", "b@1"], steps);

        IEnumerator Steps()
        {
            steps.Add($"a@{Time.FrameCount}");
            yield return null;
            steps.Add($"b@{Time.FrameCount}");
        }
    }

    [Fact]
    public void End_of_frame_fixed_step_condition_and_nested_waits_resume_in_their_phases()
    {
        var (host, owner) = Make(0.02f);
        using var _ = host;
        var order = new List<string>();
        var flag = false;
        host.RunFrames(1);
        owner.StartRoutine(EndOfFrame());
        owner.StartRoutine(Fixed());
        owner.StartRoutine(Condition());
        owner.StartRoutine(Outer());
        host.RunFrames(1);
        // The order follows the frame's phases and not the order of starting: the end-of-frame
        // routine was started first and finishes last. The outer routine resumes in the same frame
        // in which its nested one ends.
        Assert.Equal(["nested-start", "fixed", "nested-end", "outer-after", "end-of-frame"], order);

        flag = true;
        host.RunFrames(1);
        Assert.Equal("condition", order[^1]);

        IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            order.Add("end-of-frame");
        }

        IEnumerator Fixed()
        {
            yield return new WaitForFixedUpdate();
            order.Add("fixed");
        }

        IEnumerator Condition()
        {
            // The condition reads the captured flag anew while waiting, so setting it between
            // frames is enough to release the routine.
            yield return new WaitUntil(() => flag);
            order.Add("condition");
        }

        IEnumerator Outer()
        {
            yield return Nested();
            order.Add("outer-after");
        }

        IEnumerator Nested()
        {
            order.Add("nested-start");
            yield return null;
            order.Add("nested-end");
        }
    }

    [Fact]
    public void Stopping_one_or_all_routines_and_waiting_for_another_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        var ticks = new int[3];
        var a = owner.StartRoutine(Tick(0));
        owner.StartRoutine(Tick(1));
        var waiterDone = false;
        // Must be started before Waiter, whose first step runs at once and yields this routine.
        var finite = owner.StartRoutine(Finite());
        owner.StartRoutine(Waiter());

        host.RunFrames(2);
        owner.StopRoutine(a);
        host.RunFrames(2);
        // Tick yields before counting, so the start adds nothing and the count equals the frames
        // run: 2 for the stopped routine, 4 for the other.
        Assert.Equal(2, ticks[0]);
        Assert.Equal(4, ticks[1]);
        Assert.False(finite.IsRunning);
        Assert.True(waiterDone);

        owner.StopAllRoutines();
        host.RunFrames(2);
        Assert.Equal(4, ticks[1]);

        IEnumerator Tick(int i)
        {
            while (true)
            {
                yield return null;
                ticks[i]++;
            }
        }

        // Two yields mean it ends in the second frame, so the waiter has two more frames in which
        // to notice.
        IEnumerator Finite()
        {
            yield return null;
            yield return null;
        }

        IEnumerator Waiter()
        {
            yield return finite;
            waiterDone = true;
        }
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name_can_be_cancelled()
    {
        var (host, owner) = Make(0.1f);
        using var _ = host;
        var caller = owner.GameObject.AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Once), 0.25f);
        caller.InvokeRepeating(nameof(Caller.Again), 0f, 0.2f);
        Assert.True(caller.IsInvoking(nameof(Caller.Once)));

        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and makes the
        // call.
        host.RunFrames(2);
        Assert.Equal(0, caller.Ones);
        host.RunFrames(1);
        Assert.Equal(1, caller.Ones);
        Assert.False(caller.IsInvoking(nameof(Caller.Once)));

        var agains = caller.Agains;
        // A range leaves open on which frames the repeats fall; what matters is that some happened
        // and that none follow the cancel.
        Assert.InRange(agains, 1, 3);
        caller.CancelInvoke(nameof(Caller.Again));
        host.RunFrames(5);
        Assert.Equal(agains, caller.Agains);
        // An unknown name fails at the call itself and not when the delay runs out.
        Assert.Throws<MissingMethodException>(() => caller.Invoke("NoSuchMethod", 1f));
    }

    /// <summary>
    /// Takes the wait as object so that game-time and real-time waits go through the same iterator.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    private sealed class Caller : Component
    {
        public int Ones;
        public int Agains;

        public void Once() => Ones++;

        public void Again() => Agains++;
    }
}
