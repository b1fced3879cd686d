/*
 * Exercises a tutorial cycle's life: activation, execution, stepping, saving, resuming and
 * completion. Each test makes a TutorialWorld, may seed saved progress, creates a cycle and
 * advances the host, then reads curStepIndex, the recorded w.Events and the prefs. Progress lives
 * under the cycle's id with the suffixes _step, _saved_step_state and _completed, where state 0
 * means the step was activated and 1 that it was executed. Steps end either by their own timer or
 * when the world's shared trigger fires.
 */
using Engine;
using VUvedarUvorAdi;

namespace Game.Tests.Screens;

public class TutorialCycleTests
{
    /// <summary>
    /// Builds a step that needs no trigger to finish: it completes by itself after the given
    /// seconds. Tests that wait 0.2 seconds or more outlast the default of 0.1.
    /// </summary>
    private static TutorialStep Auto(SavingState saving = SavingState.OnActivationAndExecution, float after = 0.1f, ResumingAction resuming = ResumingAction.None) => new()
    {
        savingState = saving,
        autoCompleteAfter = after,
        onResuming = resuming,
    };

    [Fact]
    public void A_cycle_without_steps_completes_as_soon_as_it_executes()
    {
        using var w = new TutorialWorld();
        w.Cycle("empty", activateByDefault: true);
        w.Host.RunFrames(1);
        Assert.Equal(1, Prefs.GetInt("empty_completed"));
        // "completed" comes before "executed" because an empty cycle finishes while it is still
        // executing, and the executed event is raised only afterwards.
        Assert.Equal(["activated", "completed", "executed"], w.Events);
    }

    [Fact]
    public void Steps_run_in_order_waiting_for_their_triggers_and_save_where_they_are()
    {
        using var w = new TutorialWorld();
        var waiting = new TutorialStep { AutomaticallyExecute = false, ExecutionEvent = w.OnTrigger(), savingState = SavingState.OnExecution, CompletionEvent = w.OnTrigger() };
        var cycle = w.Cycle("run", activateByDefault: false, Auto(SavingState.OnActivation), waiting);
        cycle.executionEvent = w.OnTrigger();
        w.Host.RunFrames(2);
        Assert.Equal(-1, cycle.curStepIndex);

        cycle.Activate();
        // Activating the cycle is not enough to start a step, because its own executionEvent is
        // still waiting for the trigger.
        Assert.Empty(w.Events.FindAll(e => e.StartsWith("step", StringComparison.Ordinal)));
        w.Trigger.Fire();
        w.Host.RunFrames(1);
        // The first step saves on activation, hence index 0 with state 0, without waiting for it
        // to execute.
        Assert.Equal(0, Prefs.GetInt("run_step"));
        Assert.Equal(0, Prefs.GetInt("run_saved_step_state"));

        w.Host.RunSeconds(0.2f);
        Assert.Equal(1, cycle.curStepIndex);
        Assert.Contains("step activated 1", w.Events);

        // The second step saves only when it executes, on its trigger; the same trigger then completes it.
        Assert.Equal(0, Prefs.GetInt("run_step"));
        w.Trigger.Fire();
        Assert.Equal(1, Prefs.GetInt("run_step"));
        Assert.Equal(1, Prefs.GetInt("run_saved_step_state"));
        // One firing must not both execute and complete the step, although both events listen to
        // the same trigger. Completion takes the second firing.
        Assert.False(Prefs.HasKey("run_completed"));
        w.Trigger.Fire();
        Assert.Equal(1, Prefs.GetInt("run_completed"));
        Assert.Equal("completed", w.Events[^1]);
        Assert.Single(w.Events, "step completed 1");
    }

    /// <summary>
    /// The cycle is already marked completed in all three rows. Untied it stays done; tied to an
    /// unfinished cycle it starts again from step 0; tied to a finished one it stays done.
    /// </summary>
    [Theory]
    [InlineData(false, false, "no need")]
    [InlineData(true, false, "step activated 0")]
    [InlineData(true, true, "no need")]
    public void A_done_cycle_starts_again_only_while_the_cycle_tied_to_it_is_not_done(bool tied, bool tiedDone, string expected)
    {
        using var w = new TutorialWorld();
        Prefs.SetInt("tied_completed", 1);
        if (tiedDone)
        {
            Prefs.SetInt("other_completed", 1);
        }

        // The cycle is created without default activation, which is switched on only after the tie
        // is set, so the decision in the following frames sees tiedCycleID.
        var cycle = w.Cycle("tied", activateByDefault: false, Auto());
        cycle.tiedCycleID = tied ? "other" : "";
        cycle.activateByDefault = true;
        w.Host.RunFrames(3);
        Assert.Contains(expected, w.Events);
    }

    [Fact]
    public void A_step_saved_on_execution_resumes_by_executing_directly_without_its_trigger()
    {
        using var w = new TutorialWorld();
        // Saved at index 3 with state 1, so that step had already executed and only its completion
        // was still open.
        TutorialWorld.Save("resume", 3, 1);
        var steps = new TutorialStep[5];
        for (var i = 0; i < steps.Length; i++)
        {
            // The trigger is never fired in this test, so the single execution counted for step 3
            // can only come from resuming.
            steps[i] = new TutorialStep { AutomaticallyExecute = false, ExecutionEvent = w.OnTrigger(), savingState = SavingState.OnExecution };
        }

        var executed = 0;
        steps[3].OnExecuted += () => executed++;
        var cycle = w.Cycle("resume", activateByDefault: true, steps);
        w.Host.RunFrames(3);
        Assert.Equal(3, cycle.curStepIndex);
        Assert.Equal(1, executed);
        Assert.Contains("step executed 3", w.Events);
        // This compares whole entries: the cycle's own "activated" must be absent, since a resumed
        // cycle is not activated afresh.
        Assert.DoesNotContain("activated", w.Events);
    }

    [Fact]
    public void Skipping_the_saved_second_to_last_step_still_shows_the_last_one_before_completing()
    {
        using var w = new TutorialWorld();
        // The saved index 1 is the middle of three steps. Skipping it moves to index 2, which must
        // run its own 0.1 seconds before the completed key appears.
        TutorialWorld.Save("skip", 1, 0);
        var last = Auto(after: 0.1f);
        var cycle = w.Cycle("skip", activateByDefault: true, Auto(), Auto(resuming: ResumingAction.Skip), last);
        w.Host.RunFrames(3);
        Assert.Equal(2, cycle.curStepIndex);
        Assert.Contains("step activated 2", w.Events);
        Assert.False(Prefs.HasKey("skip_completed"));

        w.Host.RunSeconds(0.2f);
        Assert.Equal(1, Prefs.GetInt("skip_completed"));
    }

    [Fact]
    public void Skipping_the_saved_last_step_completes_the_cycle()
    {
        using var w = new TutorialWorld();
        // Here index 1 is the last of two steps, so skipping it leaves nothing to show and the
        // cycle completes.
        TutorialWorld.Save("skiplast", 1, 0);
        w.Cycle("skiplast", activateByDefault: true, Auto(), Auto(resuming: ResumingAction.Skip));
        w.Host.RunFrames(3);
        Assert.Equal(1, Prefs.GetInt("skiplast_completed"));
    }

    [Fact]
    public void A_cycle_that_may_restart_clears_its_three_keys_on_completion_and_runs_again()
    {
        using var w = new TutorialWorld();
        var cycle = w.Cycle("again", activateByDefault: true, Auto());
        cycle.canRestartAfterCompletion = true;
        w.Host.RunSeconds(0.3f);
        Assert.Contains("completed", w.Events);
        // With all three keys gone, a new cycle under the same id finds no progress and begins at
        // step 0, which the second half of the test confirms.
        Assert.False(Prefs.HasKey("again_completed"));
        Assert.False(Prefs.HasKey("again_step"));
        Assert.False(Prefs.HasKey("again_saved_step_state"));

        w.Events.Clear();
        w.Cycle("again", activateByDefault: true, Auto());
        w.Host.RunFrames(2);
        Assert.Contains("step activated 0", w.Events);
    }

    [Fact]
    public void A_step_whose_execution_trigger_names_nothing_runs_at_once_instead_of_hanging()
    {
        using var w = new TutorialWorld();
        // The target and component exist but the event name does not. As the step does not execute
        // automatically, waiting for that event would block the cycle forever; it runs at once and
        // its 0.05 second timer completes it.
        var broken = new TutorialStep { AutomaticallyExecute = false, ExecutionEvent = new() { Target = w.Trigger.GameObject, ComponentName = "TutorialTrigger", EventName = "NoSuchEvent" }, autoCompleteAfter = 0.05f };
        w.Cycle("broken", activateByDefault: true, broken);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(1, Prefs.GetInt("broken_completed"));
    }

    [Fact]
    public void A_saved_step_beyond_the_steps_resumes_at_the_last_step()
    {
        using var w = new TutorialWorld();
        // Index 7 does not exist in a cycle of two steps, so it is brought down to the last index,
        // 1, and the cycle can still finish.
        TutorialWorld.Save("short", 7, 1);
        var cycle = w.Cycle("short", activateByDefault: true, Auto(), Auto());
        w.Host.RunFrames(3);
        Assert.Equal(1, cycle.curStepIndex);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(1, Prefs.GetInt("short_completed"));
    }

    [Fact]
    public void A_resumed_step_brings_back_the_highlight_an_earlier_step_left_but_not_a_hand_that_was_hidden()
    {
        using var w = new TutorialWorld();
        var canvas = SkullSiege.Content.Ui.Canvas("Canvas", 0);
        var panel = SkullSiege.Content.Ui.Rect("Panel", canvas, SkullSiege.Content.Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f));
        var hand = SkullSiege.Content.Ui.Rect("Hand", canvas, SkullSiege.Content.Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10f, 10f));
        var highlighter = new GameObject("Highlighter").AddComponent<Highlighter>();
        // The hand is inactive while its view is added, so startVisible is already false when the
        // view comes to life.
        hand.GameObject.SetActive(false);
        highlighter.pointingHandUIE = hand.GameObject.AddComponent<Engine.UI.UIView>();
        highlighter.pointingHandUIE.startVisible = false;
        hand.GameObject.SetActive(true);
        TutorialWorld.Save("restore", 2, 0);
        // Resuming at the third step has to rebuild what the earlier ones left behind. The first
        // lifts the panel and points at it, the second hides only the pointer, and the third
        // changes neither, so the panel is lifted and the hand stays hidden.
        var first = new TutorialStep { useHighlighter = true, gosToHighlight = [panel.GameObject], pointAt = panel, CompletionEvent = w.OnTrigger() };
        var second = new TutorialStep { hidePointer = true, CompletionEvent = w.OnTrigger() };
        var third = new TutorialStep { savingState = SavingState.OnActivation, CompletionEvent = w.OnTrigger() };
        w.Cycle("restore", activateByDefault: true, first, second, third);
        w.Host.RunSeconds(0.5f);
        Assert.True(highlighter.IsLifted(panel.GameObject));
        Assert.False(highlighter.pointingHandUIE.IsVisible);
    }
}
