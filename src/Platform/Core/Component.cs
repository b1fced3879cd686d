using System.Collections;

namespace Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in order:
/// 1. <see cref="Awake"/>: once, when the component first exists on an active object. Inside a
///    scene build or a template copy it is deferred until the whole hierarchy exists and its
///    fields are set; on an inactive object it waits until the object is activated.
/// 2. <see cref="OnEnable"/>: each time the component becomes enabled on an active object
///    (right after Awake the first time).
/// 3. <see cref="Start"/>: once, before the first frame (and first physics step) in which the
///    component is enabled; an object activated later starts before its first frame.
/// 4. Every physics step: <see cref="FixedUpdate"/>, then the physics and its trigger hooks.
///    Every frame: <see cref="Update"/>, then timed routines and delayed calls, then animation,
///    then <see cref="LateUpdate"/>.
/// 5. <see cref="OnDisable"/>: each time it stops being enabled on an active object (disabled,
///    its object deactivated, or destroyed). Deactivating the object also ends the timed
///    routines the component started; disabling only the component does not.
/// 6. <see cref="OnDestroy"/>: once, when destroyed, if it was ever awake.
/// Also <see cref="OnApplicationFocus"/> when the window gains or loses focus.
/// Per-frame hooks cost nothing for types that do not override them.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;

    // Kept here as well as on the object: behaviours read their transform every frame, and
    // going through the object would cost one more scattered read per component in a crowd.
    private Transform? transform;
    private Dictionary<string, Action>? namedCalls;

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool Live { get; set; }

    internal List<Routine>? OwnedRoutines { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal int FocusSlot { get; set; } = -1;

    /// <summary>Added inside a scene build or template copy and not woken yet.</summary>
    internal bool Deferred { get; set; }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => transform ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform without the attached check, for look-ahead hints that may read none.</summary>
    internal Transform? TransformOrNull => transform;

    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set
        {
            if (gameObject is not null)
            {
                gameObject.Name = value;
            }
        }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Enabled components on active objects receive their hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || !IsAlive)
            {
                return;
            }

            enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait now.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Stops the routine in <paramref name="routine"/> if it runs and starts <paramref name="body"/>
    /// on the same routine object (a new one the first time), stored back in the slot. For effects
    /// that restart on every hit: with a reusable body they start without allocating. Only for a
    /// routine this component alone holds.
    /// </summary>
    public Routine RestartRoutine(ref Routine? routine, IEnumerator body) =>
        routine = EngineRuntime.Current.Routines.Restart(this, routine, body);

    /// <summary>
    /// A stopped routine object of this component's own, for <see cref="RestartRoutine"/> to run
    /// on later. Taken while the component is built, it keeps the first restart in play from
    /// allocating (pooled characters are hit, killed and reused by the thousand).
    /// </summary>
    public Routine ReserveRoutine() => EngineRuntime.Current.Routines.Reserve(this);

    /// <summary>
    /// Leaves <see cref="Update"/> out of the next <paramref name="frames"/> frames; it runs again
    /// on the frame after. For behaviours with nothing to watch for a while (thousands of
    /// far, unseen characters): a resting component costs the frame loop nothing. Disabling and
    /// enabling it again ends the rest.
    /// </summary>
    protected void RestUpdate(int frames)
    {
        if (frames > 0 && UpdateSlot >= 0)
        {
            EngineRuntime.Current.RestUpdate(this, frames);
        }
    }

    /// <summary>
    /// Asks the processor to start fetching the first <paramref name="lines"/> cache lines of
    /// <paramref name="target"/> (see <see cref="Prefetch"/>), for a hook that knows which object
    /// the next hook will read. A hint only: it changes nothing and never faults.
    /// </summary>
    protected static void PrefetchLines(object? target, int lines) => Prefetch.Lines(target, lines);

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) =>
        EngineRuntime.Current.Invokes.Schedule(this, methodName, NamedCall(methodName), delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), "a repeating call needs a positive interval");
        }

        EngineRuntime.Current.Invokes.Schedule(this, methodName, NamedCall(methodName), delay, interval);
    }

    public void CancelInvoke(string methodName) => EngineRuntime.Current.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => EngineRuntime.Current.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.Current.Invokes.IsPending(this, methodName);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>A trigger collider and another collider started to overlap (either may be the trigger).</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>Every physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>The overlap ended (also when one side was disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void RunOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void RunOnTriggerStay(Physics.Collider other) => OnTriggerStay(other);

    internal void RunOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    /// <summary>Calls a parameterless method of this component by name; false when it has none.</summary>
    public bool SendMessage(string methodName)
    {
        if (TypeInfo.FindCall(methodName) is not { } call)
        {
            return false;
        }

        call(this);
        return true;
    }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        transform = owner.Transform;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal void MarkDestroyed() => IsAlive = false;

    internal void SetEnabledRaw(bool value) => enabled = value;

    private protected override void DestroyNow() => Lifecycle.DestroyComponent(this);

    private Action NamedCall(string methodName)
    {
        namedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!namedCalls.TryGetValue(methodName, out var call))
        {
            var method = TypeInfo.FindParameterlessMethod(methodName)
                ?? throw new MissingMethodException(GetType().Name, methodName);
            call = method.CreateDelegate<Action>(this);
            namedCalls[methodName] = call;
        }

        return call;
    }
}
