/*
 * Builds a headless world for tutorial tests. The constructor opens a KitWorld, clears the static
 * state of Highlighter and GuideBox, and then creates the trigger object that steps can listen to.
 * Cycle assembles a TutorialCycle from the given steps and writes its notifications into Events,
 * so a test can assert their order as plain strings. Save puts progress into Prefs and must run
 * before the cycle that should read it starts.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Kit;
using VelkinKit;
using VUvedarUvorAdi;

namespace Game.Tests.Screens;

/// <summary>A source of named events for tutorial triggers.</summary>
public sealed class TutorialTrigger : Component
{
    public event Action? OnFire;

    public void Fire() => OnFire?.Invoke();
}

/// <summary>A headless world with a fresh store and the tutorial's singletons cleared.</summary>
public sealed class TutorialWorld : IDisposable
{
    public TutorialWorld()
    {
        World = new KitWorld();
        Highlighter.ResetStatics();
        GuideBox.ResetStatics();
        Trigger = new GameObject("Trigger").AddComponent<TutorialTrigger>();
    }

    public KitWorld World { get; }

    public HeadlessHost Host => World.Host;

    public TutorialTrigger Trigger { get; }

    public List<string> Events { get; } = [];

    /// <summary>
    /// The event is bound by name, so nameof keeps the strings in step with a rename. Void matches
    /// OnFire, which carries no argument.
    /// </summary>
    public ListenToEvent OnTrigger() => new()
    {
        Target = Trigger.GameObject,
        ComponentName = nameof(TutorialTrigger),
        EventName = nameof(TutorialTrigger.OnFire),
        selectedType = AcceptedTypes.Void,
    };

    /// <summary>A cycle built inactive (so its start runs on the next frame) with its events recorded.</summary>
    public TutorialCycle Cycle(string id, bool activateByDefault, params TutorialStep[] steps)
    {
        var go = new GameObject("Cycle " + id);
        go.SetActive(false);
        var cycle = go.AddComponent<TutorialCycle>();
        cycle.cycleID = id;
        cycle.activateByDefault = activateByDefault;
        cycle.steps = steps;
        cycle.OnActivated += () => Events.Add("activated");
        cycle.OnExecuted += () => Events.Add("executed");
        cycle.OnCompleted += () => Events.Add("completed");
        cycle.OnNoNeedToActivate += () => Events.Add("no need");
        cycle.OnStepActivated += i => Events.Add("step activated " + i);
        cycle.OnStepExecuted += i => Events.Add("step executed " + i);
        cycle.OnStepCompleted += i => Events.Add("step completed " + i);
        go.SetActive(true);
        return cycle;
    }

    /// <summary>
    /// Both keys start with the cycle's id: Save("a", 2, 1) stores 2 under a_step and 1 under
    /// a_saved_step_state.
    /// </summary>
    public static void Save(string id, int step, int state)
    {
        Prefs.SetInt(id + "_step", step);
        Prefs.SetInt(id + "_saved_step_state", state);
    }

    public void Dispose()
    {
        World.Dispose();
        Highlighter.ResetStatics();
        GuideBox.ResetStatics();
    }
}
