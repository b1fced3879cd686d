/*
 * Runs a step through activation, execution and completion, reporting each stage through events
 * that the owner can subscribe to. Activate either executes at once or waits for ExecutionEvent;
 * Execute arms the ways to finish and then shows the visuals through the shared Highlighter and
 * GuideBox; Complete hides what the flags name and disarms the rest. Initialize has to supply a
 * live host before Execute, because the delay runs as a routine on that component. Resume
 * re-enters this path from a saved state.
 */
using Engine;
using Engine.UI;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>
/// One step of a tutorial cycle: waits for its execution trigger (or runs at once), then shows
/// its highlight, hand and guide text and waits for its completion trigger or delay.
/// </summary>
[Serializable]
public sealed class TutorialStep
{
    public string guide = "";
    public SavingState savingState;
    public bool AutomaticallyExecute = true;
    public ListenToEvent ExecutionEvent = new();
    public ResumingAction onResuming;
    public bool useHighlighter;
    public GameObject[] gosToHighlight = [];
    public RectTransform? pointAt;
    public int guidePositionIndex;
    public bool dehighlight;
    public bool hidePointer;
    public bool hideGuideBox;
    /// <summary>
    /// Seconds from execution to completion; zero or less starts no timer. With a CompletionEvent
    /// set as well, whichever comes first completes the step.
    /// </summary>
    public float autoCompleteAfter;
    public ListenToEvent CompletionEvent = new();

    [NonSerialized]
    private Component? host;
    [NonSerialized]
    private Routine? autoCompleteRoutine;
    [NonSerialized]
    private Action? executeAction;
    [NonSerialized]
    private Action? completeAction;

    public event Action? OnActivate;

    public event Action? OnExecuted;

    public event Action? OnCompleted;

    public event Action? OnResumed;

    public void Initialize(Component hostComponent) => host = hostComponent;

    /// <summary>
    /// An automatic step goes straight to Execute and reports through OnExecuted; OnActivate
    /// belongs to steps that have an execution trigger to wait for.
    /// </summary>
    public void Activate()
    {
        if (AutomaticallyExecute)
        {
            Execute();
            return;
        }

        // A trigger that names nothing would leave the tutorial waiting forever, saved that way.
        if (!ExecutionEvent.Initialize(executeAction ??= Execute))
        {
            Engine.Log.Warning("Tutorial step has no execution trigger to wait for; it runs at once.");
            OnActivate?.Invoke();
            Execute();
            return;
        }

        ExecutionEvent.StartListening();
        OnActivate?.Invoke();
    }

    public void Execute()
    {
        // Listening starts before the visuals and OnExecuted, so a trigger raised by either is
        // still heard.
        if (CompletionEvent.Initialize(completeAction ??= Complete))
        {
            CompletionEvent.StartListening();
        }

        if (autoCompleteAfter > 0f && host is not null && host.Alive())
        {
            // Executing again restarts the delay; a timer left from the earlier run would complete
            // the step too soon.
            host.StopRoutine(autoCompleteRoutine);
            autoCompleteRoutine = host.StartRoutine(AutoComplete(autoCompleteAfter));
        }

        if (useHighlighter)
        {
            Highlight();
        }

        if (UsesPointer())
        {
            Point();
        }

        if (UsesGuide())
        {
            ShowGuide();
        }

        // Once executed, the step stops listening, so a repeated trigger does not execute it
        // again.
        ExecutionEvent.StopListening();
        OnExecuted?.Invoke();
    }

    public void Complete()
    {
        if (dehighlight)
        {
            Highlighter.Instance?.Dehighlight();
        }

        if (hidePointer)
        {
            Highlighter.Instance?.HideHand();
        }

        if (hideGuideBox)
        {
            GuideBox.Instance?.HideGuide();
        }

        CompletionEvent.StopListening();
        if (autoCompleteRoutine is not null)
        {
            // When the trigger beats the delay, the pending timer has to go, or it would complete
            // the step a second time.
            autoCompleteRoutine.Stop();
            autoCompleteRoutine = null;
        }

        // Raised last, so a handler that starts another step shows its hand and text after this
        // one's are hidden.
        OnCompleted?.Invoke();
    }

    /// <summary>Brings the step back after a restart; <paramref name="state"/> 1 = it had been executed, 0 = activated.</summary>
    public void Resume(int state)
    {
        OnResumed?.Invoke();
        // ExecuteAndComplete wins over the saved state. Otherwise state 0 with Execute skips the
        // trigger, while state 0 with None goes back to waiting through Activate.
        if (onResuming == ResumingAction.ExecuteAndComplete)
        {
            Execute();
            Complete();
        }
        else if (state == 1 || onResuming == ResumingAction.Execute)
        {
            Execute();
        }
        else if (state == 0)
        {
            Activate();
        }
    }

    /// <summary>Raises <see cref="OnResumed"/> for the catch-up of skipped steps.</summary>
    internal void RaiseResumed() => OnResumed?.Invoke();

    public void Highlight() => Highlighter.Instance?.HighlightUIObjects(gosToHighlight);

    public void ShowGuide() => GuideBox.Instance?.ShowGuide(guide, guidePositionIndex);

    public void Point()
    {
        if (pointAt is not null)
        {
            Highlighter.Instance?.ShowHand(pointAt);
        }
    }

    public bool ShouldSaveAtActivation() => savingState is SavingState.OnActivation or SavingState.OnActivationAndExecution;

    public bool ShouldSaveAtExecution() => savingState is SavingState.OnExecution or SavingState.OnActivationAndExecution;

    public bool UsesHighlighter() => useHighlighter;

    public bool UsesPointer() => pointAt is not null && pointAt.Alive();

    public bool UsesGuide() => !string.IsNullOrEmpty(guide);

    public bool HidesHighlighter() => dehighlight;

    public bool HidesPointer() => hidePointer;

    public bool HidesGuide() => hideGuideBox;

    public string GetGuide() => guide;

    public ResumingAction GetOnResumeAction() => onResuming;

    public SavingState GetSavingState() => savingState;

    private System.Collections.IEnumerator AutoComplete(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared first, so Complete does not stop the routine it is being called from.
        autoCompleteRoutine = null;
        Complete();
    }
}
