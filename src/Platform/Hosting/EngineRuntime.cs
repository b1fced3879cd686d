using Engine.Input;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// One running world: its scenes, clocks, input, routines and systems, and the frame loop.
/// The runtime is bound to the thread that created it; the static facades (<see cref="Time"/>,
/// <see cref="SceneManager"/>, <see cref="Keyboard"/>, ...) read the current thread's runtime.
///
/// The frame, in order:
///  1. pending scene loads are switched in;
///  2. input is read (focus changes are announced);
///  3. as many physics steps as the scaled time demands, each: components starting now,
///     physics-step hooks, systems' physics step (physics and triggers), routines waiting
///     for the physics step;
///  4. components starting this frame, then per-frame hooks;
///  5. timed routines, delayed calls and delayed destroys;
///  6. systems' animation pass;
///  7. late per-frame hooks;
///  8. systems' camera pass;
///  9. drawing: systems fill the render frame and the graphics backend draws it;
/// 10. end-of-frame routines, then systems' frame end.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private const int MaxFixedStepsPerFrame = 20;

    [ThreadStatic]
    private static EngineRuntime? current;

    private readonly HookList updates = new();
    private readonly HookList fixedUpdates = new();
    private readonly HookList lateUpdates = new();
    private readonly HookList focusHooks = new();
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> startBatch = [];
    private readonly List<List<Component>> deferBatches = [];
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = [];
    private readonly List<EngineSystem> systems = [];
    private readonly List<Exception> frameErrors = [];
    private readonly bool rethrowErrors;
    private readonly Action<Component, Exception> reportError;
    private bool disposed;

    public EngineRuntime(EngineOptions options)
    {
        App = options.App;
        Graphics = options.Graphics;
        rethrowErrors = options.RethrowComponentErrors;
        reportError = ReportError;
        Time = new TimeState();
        Input = new InputManager { Source = options.Input };
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        current = this;
        Scenes = new SceneRegistry(this, options.Scenes);
        Rendering = AddSystem(new RenderSystem());
        AddSystem(new PersistenceSystem());
        updates.OnMoved = static (c, slot) => c.UpdateSlot = slot;
        fixedUpdates.OnMoved = static (c, slot) => c.FixedSlot = slot;
        lateUpdates.OnMoved = static (c, slot) => c.LateSlot = slot;
        focusHooks.OnMoved = static (c, slot) => c.FocusSlot = slot;
    }

    /// <summary>The runtime of this thread.</summary>
    public static EngineRuntime Current => current ?? throw new InvalidOperationException("no engine runtime runs on this thread; create a host first");

    public static bool HasCurrent => current is not null && !current.disposed;

    public AppInfo App { get; }

    public IGraphicsBackend? Graphics { get; set; }

    public RenderFrame RenderFrame { get; } = new();

    public bool QuitRequested { get; set; }

    public int TargetFrameRate { get; set; } = 60;

    public int LiveUpdateCount => updates.Count;

    /// <summary>The built-in system that turns renderers, lights and cameras into the render frame.</summary>
    public RenderSystem Rendering { get; }

    internal TimeState Time { get; }

    internal InputManager Input { get; }

    internal SceneRegistry Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    internal event Action<bool>? FocusChanged;

    internal event Action? Quitting;

    /// <summary>Raised for every exception a component hook throws.</summary>
    public event Action<Component, Exception>? ComponentError;

    /// <summary>Makes this the runtime the static facades of this thread use.</summary>
    public void MakeCurrent() => current = this;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Runs one whole frame that took <paramref name="realDelta"/> seconds of wall-clock time.</summary>
    public void Frame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;

        Scenes.ApplyPending();

        Input.BeginFrame();
        if (Input.FocusChanged)
        {
            AnnounceFocus(Input.Current.Focused);
        }

        Time.BeginFrame(realDelta);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameStart();
        }

        RunFixedSteps();

        RunPendingStarts();
        updates.Run(static c => c.RunUpdate(), reportError, Time.FrameCount);

        Routines.RunFramePhase();
        Invokes.Run();
        RunDelayedDestroys();

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnAnimate(Time.DeltaTime);
        }

        lateUpdates.Run(static c => c.RunLateUpdate(), reportError);

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnCameras();
        }

        RenderFrame.Clear();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnRender(RenderFrame);
        }

        Graphics?.Render(RenderFrame);

        Routines.RunEndOfFramePhase();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameEnd();
        }

        if (frameErrors.Count > 0)
        {
            var errors = frameErrors.ToArray();
            frameErrors.Clear();
            throw errors.Length == 1 ? new ComponentException(errors[0]) : new AggregateException(errors);
        }
    }

    /// <summary>Announces the end of the program to everyone listening, then destroys all scenes.</summary>
    public void Shutdown()
    {
        if (disposed)
        {
            return;
        }

        current = this;
        Quitting?.Invoke();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnShutdown();
        }

        Scenes.DestroyEverything();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Shutdown();
        disposed = true;
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    internal void SetFocusForTests(bool focused) => AnnounceFocus(focused);

    private void AnnounceFocus(bool focused)
    {
        focusHooks.Run(c => c.RunOnApplicationFocus(focused), reportError);
        FocusChanged?.Invoke(focused);
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        var step = Time.FixedDeltaTime;
        while (Time.FixedAccumulator >= step - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }

            Time.FixedAccumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            try
            {
                RunPendingStarts();
                fixedUpdates.Run(static c => c.RunFixedUpdate(), reportError);
                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].OnFixedStep(step);
                }

                Routines.RunFixedPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            steps++;
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (var i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.IsAlive && c.Live && !c.Started)
                {
                    c.Started = true;
                    Guard(c, static x => x.RunStart());
                }
            }

            startBatch.Clear();
        }
    }

    private void RunDelayedDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroys[i];
            if (Time.GameTime >= due)
            {
                delayedDestroys.RemoveAt(i);
                EngineObject.Destroy(target);
            }
        }
    }

    internal void ScheduleDestroy(EngineObject target, float delay) => delayedDestroys.Add((target, Time.GameTime + delay));

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate)
        {
            c.UpdateSlot = updates.Add(c);
        }

        if (info.HasFixedUpdate)
        {
            c.FixedSlot = fixedUpdates.Add(c);
        }

        if (info.HasLateUpdate)
        {
            c.LateSlot = lateUpdates.Add(c);
        }

        if (info.HasFocusHook)
        {
            c.FocusSlot = focusHooks.Add(c);
        }
    }

    /// <summary>Leaves the component's Update out of the next <paramref name="frames"/> frames.</summary>
    internal void RestUpdate(Component c, int frames) => updates.RestUntil(c.UpdateSlot, Time.FrameCount + frames + 1);

    internal void Unregister(Component c)
    {
        updates.Remove(c.UpdateSlot);
        fixedUpdates.Remove(c.FixedSlot);
        lateUpdates.Remove(c.LateSlot);
        focusHooks.Remove(c.FocusSlot);
        c.UpdateSlot = c.FixedSlot = c.LateSlot = c.FocusSlot = -1;
    }

    /// <summary>Runs <paramref name="build"/> with waking deferred, then wakes what it created in creation order.</summary>
    internal void BuildDeferred(Action build)
    {
        var batch = new List<Component>();
        deferBatches.Add(batch);
        try
        {
            build();
        }
        finally
        {
            deferBatches.RemoveAt(deferBatches.Count - 1);
        }

        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.Deferred = false;
            Lifecycle.Wake(this, c);
        }
    }

    internal bool TryDefer(Component c)
    {
        if (deferBatches.Count == 0)
        {
            return false;
        }

        c.Deferred = true;
        deferBatches[^1].Add(c);
        return true;
    }

    internal bool IsDeferred(Component c) => c.Deferred;

    internal void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            ReportError(c, ex);
        }
    }

    internal void ReportError(Component c, Exception ex)
    {
        Log.Error($"{c.GetType().Name} on '{c.Name}' threw: {ex}");
        ComponentError?.Invoke(c, ex);
        if (rethrowErrors)
        {
            frameErrors.Add(ex);
        }
    }
}

/// <summary>A component hook failed during a frame of a runtime that rethrows such failures.</summary>
public sealed class ComponentException(Exception inner) : Exception(inner.Message, inner);
