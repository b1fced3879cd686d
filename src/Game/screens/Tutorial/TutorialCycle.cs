/*
 * Drives a tutorial's steps in order and stores its progress in Prefs under keys built from
 * cycleID. Start chooses between a finished cycle, a saved one to resume and a fresh one, which
 * Activate begins at once or on an event. Each step is activated a frame after it becomes current,
 * and its own events report back through Listen, saving progress and moving curStepIndex on until
 * CompleteCycle. Resuming takes another path: ResumeRoutine restores or skips the saved step, and
 * CatchUp settles the steps after it if the index moved.
 */
using System.Collections;
using Engine;
using Engine.Storage;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>
/// One tutorial sequence: runs its steps one after the other and saves where it is, so a run
/// closed half-way resumes at the saved step.
/// </summary>
public sealed class TutorialCycle : Component
{
    public string cycleID = "tutorialCycle";
    public string tiedCycleID = "";
    public bool canRestartAfterCompletion;
    public bool activateByDefault;
    public ListenToEvent executionEvent = new();
    public TutorialStep[] steps = [];
    /// <summary>
    /// -1 until the cycle begins; Activate does nothing once it is 0 or more.
    /// </summary>
    public int curStepIndex = -1;

    /// <summary>
    /// Handlers are kept in fields so that the ones removed from a step are the ones that were
    /// added.
    /// </summary>
    private Action? executeAction;
    private Action? stepExecutedAction;
    private Action? stepCompletedAction;
    private Action? restoreAction;
    /// <summary>
    /// The step whose events drive the cycle, one at most.
    /// </summary>
    private TutorialStep? listenedStep;
    private TutorialStep? restoreStep;

    public event Action? OnActivated;

    public event Action? OnExecuted;

    public event Action? OnCompleted;

    public event Action? OnNoNeedToActivate;

    public event Action<int>? OnStepActivated;

    public event Action<int>? OnStepExecuted;

    public event Action<int>? OnStepCompleted;

    /// <summary>
    /// IsDone builds this same key by hand, so the suffix must match there. Changing cycleID
    /// abandons the progress saved under the old one.
    /// </summary>
    public string CompletedKey => cycleID + "_completed";

    public string StepKey => cycleID + "_step";

    public string StepStateKey => cycleID + "_saved_step_state";

    public string GetCycleID() => cycleID;

    /// <summary>Whether the cycle (and the cycle tied to it) has been finished in an earlier play.</summary>
    public static bool IsDone(string id, string tiedId = "") =>
        Prefs.HasKey(id + "_completed") && (string.IsNullOrEmpty(tiedId) || Prefs.HasKey(tiedId + "_completed"));

    protected override void Start()
    {
        // Done before any branch, since resuming or activating below relies on initialized steps.
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Initialize(this);
        }

        // Checked before the saved step, because finishing a cycle that cannot restart leaves its
        // step keys in Prefs.
        if (IsDone(cycleID, tiedCycleID))
        {
            if (activateByDefault)
            {
                OnNoNeedToActivate?.Invoke();
            }

            return;
        }

        if (Prefs.HasKey(StepKey) && steps.Length > 0)
        {
            // A saved index from a longer version of the tutorial must not point past its end.
            curStepIndex = Math.Clamp(Prefs.GetInt(StepKey), 0, steps.Length - 1);
            // The state is 0 when the step was saved at activation and 1 when saved at execution.
            // The routine waits a frame, so OnExecuted is raised before the step resumes.
            StartRoutine(ResumeRoutine(Prefs.GetInt(StepStateKey)));
            OnExecuted?.Invoke();
            return;
        }

        if (activateByDefault)
        {
            Activate();
        }
    }

    protected override void OnDestroy() => Unlisten();

    public void Activate()
    {
        if (curStepIndex >= 0)
        {
            return;
        }

        // A false result means there is no event to wait for, so the cycle executes straight away,
        // after OnActivated.
        var canListen = executionEvent.Initialize(executeAction ??= Execute);
        OnActivated?.Invoke();
        if (canListen)
        {
            executionEvent.StartListening();
        }
        else
        {
            Execute();
        }
    }

    public void Execute()
    {
        if (steps.Length > 0)
        {
            // Marks the cycle as begun at once, although the first step is activated a frame
            // later.
            curStepIndex = 0;
            StartRoutine(ActivateCurrentStepAfterFrame());
        }
        else
        {
            CompleteCycle();
        }

        executionEvent.StopListening();
        OnExecuted?.Invoke();
    }

    public void CompleteCycle()
    {
        Unlisten();
        if (canRestartAfterCompletion)
        {
            // With all three keys gone, the next Start finds neither a finished nor a saved cycle
            // and begins afresh.
            Prefs.DeleteKey(CompletedKey);
            Prefs.DeleteKey(StepKey);
            Prefs.DeleteKey(StepStateKey);
        }
        else
        {
            Prefs.SetInt(CompletedKey, 1);
        }

        OnCompleted?.Invoke();
    }

    /// <summary>
    /// Reached through the listened step's event, and called directly by the catch-up code, where
    /// no step is listened to.
    /// </summary>
    public void OnCurStepExecuted()
    {
        if (curStepIndex < 0 || curStepIndex >= steps.Length)
        {
            return;
        }

        if (steps[curStepIndex].ShouldSaveAtExecution())
        {
            SaveStep(curStepIndex, 1);
        }

        OnStepExecuted?.Invoke(curStepIndex);
    }

    public void OnCurStepCompleted()
    {
        // Taken before the events, so handlers that change curStepIndex do not affect which step
        // is reported or comes next. With three steps, index 2 completes the cycle.
        var index = curStepIndex;
        Unlisten();
        OnStepCompleted?.Invoke(index);
        if (index >= steps.Length - 1)
        {
            CompleteCycle();
            return;
        }

        curStepIndex = index + 1;
        StartRoutine(ActivateCurrentStepAfterFrame());
    }

    private void SaveStep(int index, int state)
    {
        Prefs.SetInt(StepKey, index);
        Prefs.SetInt(StepStateKey, state);
    }

    private IEnumerator ActivateCurrentStepAfterFrame()
    {
        yield return null;
        // Read after the wait, so it picks up whatever index CatchUp has settled on in the
        // meantime.
        var index = curStepIndex;
        if (index < 0 || index >= steps.Length)
        {
            yield break;
        }

        var step = steps[index];
        // Saved before Activate: a step that executes inside that call then writes state 1 over
        // this 0, not the other way round.
        if (step.ShouldSaveAtActivation())
        {
            SaveStep(index, 0);
        }

        // Must come before Activate, or events raised inside that call would be missed. Such a
        // step may already have moved curStepIndex on, hence the local index below.
        Listen(step);
        step.Activate();
        OnStepActivated?.Invoke(index);
    }

    private IEnumerator ResumeRoutine(int state)
    {
        yield return null;
        var i0 = curStepIndex;
        var step = steps[i0];
        Listen(step);
        // The first step has no earlier look to restore. This handler is added after Listen, so
        // the execution is saved and reported before the look comes back.
        if (i0 > 0)
        {
            restoreStep = step;
            step.OnExecuted += restoreAction ??= RestoreEarlierLook;
        }

        if (step.GetOnResumeAction() == ResumingAction.Skip)
        {
            Unlisten();
            curStepIndex = i0 + 1;

            // The step after the skipped one still has to be shown, the last one included.
            if (curStepIndex <= steps.Length - 1)
            {
                StartRoutine(ActivateCurrentStepAfterFrame());
            }
            else
            {
                CompleteCycle();
            }
        }
        else
        {
            step.Resume(state);
        }

        // The index differs after a skip, or when Resume completed the step within the call and
        // OnCurStepCompleted moved on.
        if (curStepIndex != i0)
        {
            CatchUp();
        }
    }

    /// <summary>
    /// Walks forward until a step leaves the index unchanged. For example, after step 1 is skipped,
    /// a step 2 that saves nothing is completed and the index becomes 3; if step 3 has another
    /// saving state and does not execute automatically, the walk stops, and the routine already
    /// waiting activates step 3.
    /// </summary>
    private void CatchUp()
    {
        while (true)
        {
            if (curStepIndex > steps.Length - 1)
            {
                // Brings the index back into the array: with three steps, 3 becomes 2.
                curStepIndex = steps.Length - 1;
                return;
            }

            var i = curStepIndex;
            VelkinDebugger.Log(nameof(TutorialCycle), "<b>The current step is: " + i + "</b>");
            var step = steps[i];
            switch (step.GetSavingState())
            {
                case SavingState.None:
                    step.Complete();
                    // Moved by hand, because completing a step that is not listened to does not
                    // reach OnCurStepCompleted.
                    curStepIndex++;
                    break;
                case SavingState.OnActivation:
                case SavingState.OnActivationAndExecution:
                    step.RaiseResumed();
                    ResumeCaughtUp(step);
                    break;
                default:
                    if (step.AutomaticallyExecute)
                    {
                        step.RaiseResumed();
                        switch (step.GetOnResumeAction())
                        {
                            // The index stays, so the walk ends on this step, unlike the same
                            // action in ResumeCaughtUp, which moves on.
                            case ResumingAction.Execute:
                                step.Execute();
                                OnCurStepExecuted();
                                break;
                            case ResumingAction.Skip:
                                VelkinDebugger.Log(nameof(TutorialCycle), "Should skip");
                                curStepIndex++;
                                break;
                            case ResumingAction.ExecuteAndComplete:
                                step.Complete();
                                curStepIndex++;
                                break;
                        }
                    }

                    break;
            }

            if (curStepIndex == i)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Handles steps saved at activation. The three actions listed advance the index; another value
    /// leaves it, and CatchUp then stops at this step.
    /// </summary>
    private void ResumeCaughtUp(TutorialStep step)
    {
        switch (step.GetOnResumeAction())
        {
            case ResumingAction.Skip:
                curStepIndex++;
                break;
            case ResumingAction.ExecuteAndComplete:
                step.Complete();
                curStepIndex++;
                break;
            case ResumingAction.Execute:
                step.Execute();
                OnCurStepExecuted();
                curStepIndex++;
                break;
        }
    }

    /// <summary>When the resumed step shows itself, bring back the highlight and hand the earlier steps had left on screen.</summary>
    private void RestoreEarlierLook()
    {
        if (restoreStep is not null && restoreAction is not null)
        {
            // Removed first, so the look is restored once and not at each later execution of the
            // step.
            restoreStep.OnExecuted -= restoreAction;
        }

        var from = restoreStep is null ? -1 : Array.IndexOf(steps, restoreStep);
        restoreStep = null;
        bool highlightDecided = false, pointerDecided = false;
        // Goes backwards, letting the nearest earlier step that uses or hides each aid decide it,
        // separately for highlight and pointer. If step 0 highlights, step 1 points, step 2 hides
        // the pointer and step 3 resumes, the highlight returns and the pointer does not. Hiding
        // wins when a step does both.
        for (var k = from - 1; k >= 0 && !(highlightDecided && pointerDecided); k--)
        {
            var s = steps[k];
            if (!highlightDecided && (s.HidesHighlighter() || s.UsesHighlighter()))
            {
                highlightDecided = true;
                if (!s.HidesHighlighter())
                {
                    s.Highlight();
                }
            }

            if (!pointerDecided && (s.HidesPointer() || s.UsesPointer()))
            {
                pointerDecided = true;
                if (!s.HidesPointer())
                {
                    s.Point();
                }
            }
        }
    }

    private void Listen(TutorialStep step)
    {
        // Drops the previous step first, so a late event from it cannot advance the cycle.
        Unlisten();
        listenedStep = step;
        step.OnExecuted += stepExecutedAction ??= OnCurStepExecuted;
        step.OnCompleted += stepCompletedAction ??= OnCurStepCompleted;
    }

    private void Unlisten()
    {
        // Lets callers unlisten freely, including from OnDestroy when no step was active.
        if (listenedStep is null)
        {
            return;
        }

        listenedStep.OnExecuted -= stepExecutedAction;
        listenedStep.OnCompleted -= stepCompletedAction;
        listenedStep = null;
    }
}
