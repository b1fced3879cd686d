/*
 * Turns an authored controller into checked arrays where parameters, states and transition targets
 * are integer slots. Build resolves parameters, then states, then transitions, since each step
 * uses the lookup tables of the ones before, and it throws with the controller's label at the
 * first bad reference. BuildOverride starts from the base controller's compiled result, reuses its
 * tables and transitions, and puts altered copies in the slots of overridden states. Both results
 * carry the same Layout object, and IsStale tells an override that its base has been compiled
 * again. Event times are kept as sorted fractions of a state's length, with their seconds beside
 * them for rescaling.
 */
namespace Engine.Animation;

/// <summary>
/// The run-time form of a controller: parameters and states in arrays, names as hashes,
/// conditions pointing at parameter slots. Built once per controller version and shared by
/// every animator that plays it (and by every thread), so nothing here changes after building
/// except the set of warnings already given.
/// </summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Keys from ShouldWarn, and also the lock that guards them, because animators on several
    /// threads can report through one instance.
    /// </summary>
    private readonly HashSet<long> warned = [];
    /// <summary>
    /// The base controller and the compiled form this override was built from. Both are null for a
    /// result of Build, which therefore never counts as stale.
    /// </summary>
    private readonly RuntimeAnimatorController? dependency;
    private readonly CompiledController? dependencyCompiled;

    private CompiledController(
        string label,
        object layout,
        CompiledParameter[] parameters,
        Dictionary<int, int> parameterByHash,
        CompiledState[] states,
        Dictionary<int, int> stateByHash,
        CompiledTransition[] anyState,
        int defaultState,
        RuntimeAnimatorController? dependency,
        CompiledController? dependencyCompiled)
    {
        Label = label;
        Layout = layout;
        Parameters = parameters;
        ParameterByHash = parameterByHash;
        States = states;
        StateByHash = stateByHash;
        AnyState = anyState;
        DefaultState = defaultState;
        this.dependency = dependency;
        this.dependencyCompiled = dependencyCompiled;
    }

    public string Label { get; }

    /// <summary>Same object for a controller and its overrides: their parameters and states line up.</summary>
    public object Layout { get; }

    public CompiledParameter[] Parameters { get; }

    public Dictionary<int, int> ParameterByHash { get; }

    public CompiledState[] States { get; }

    public Dictionary<int, int> StateByHash { get; }

    /// <summary>
    /// Transitions whose From is null, in the order they were declared. They belong to no state's
    /// own list, and overrides reuse this very array.
    /// </summary>
    public CompiledTransition[] AnyState { get; }

    public int DefaultState { get; }

    /// <summary>An override whose base controller changed since it was built.</summary>
    public bool IsStale => dependency is not null && !ReferenceEquals(dependency.GetCompiled(), dependencyCompiled);

    /// <summary>
    /// Gives the parameter's slot, or -1 for an unknown hash; callers must test for that before
    /// indexing Parameters.
    /// </summary>
    public int FindParameter(int hash) => ParameterByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>
    /// Accepts the hash of either the short name or the "Base Layer." name, since Build enters
    /// both, and gives -1 when neither is known.
    /// </summary>
    public int FindState(int hash) => StateByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>True the first time a given warning key is seen for this controller.</summary>
    public bool ShouldWarn(int kind, int hash)
    {
        // The kind fills the upper 32 bits and the hash the lower. The cast to uint matters for
        // negative hashes: kind 1 with hash -1 gives 0x1FFFFFFFF, while a plain sign extension
        // would set the upper bits too and wipe out the kind.
        var key = ((long)kind << 32) | (uint)hash;
        lock (warned)
        {
            return warned.Add(key);
        }
    }

    /// <summary>
    /// Compiles a plain controller from scratch. Names must be present and unique and references
    /// must resolve, otherwise it throws and no partly built result gets out.
    /// </summary>
    public static CompiledController Build(AnimatorController source, string label)
    {
        var parameters = new CompiledParameter[source.Parameters.Count];
        var parameterByHash = new Dictionary<int, int>();
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = source.Parameters[i];
            if (string.IsNullOrEmpty(p.Name))
            {
                throw new InvalidOperationException($"{label}: parameter {i} has no name");
            }

            var hash = Animator.StringToHash(p.Name);
            // The position in the list becomes the parameter's slot, which conditions and speed
            // parameters store from here on.
            if (!parameterByHash.TryAdd(hash, i))
            {
                throw new InvalidOperationException($"{label}: parameter '{p.Name}' is declared twice");
            }

            parameters[i] = new CompiledParameter(p.Name, hash, p.Type, p.DefaultFloat, p.DefaultInt, p.DefaultBool);
        }

        if (source.States.Count == 0)
        {
            throw new InvalidOperationException($"{label}: it has no states");
        }

        var states = new CompiledState[source.States.Count];
        var stateByHash = new Dictionary<int, int>();
        for (var i = 0; i < states.Length; i++)
        {
            var s = source.States[i];
            if (string.IsNullOrEmpty(s.Name))
            {
                throw new InvalidOperationException($"{label}: state {i} has no name");
            }

            var hash = Animator.StringToHash(s.Name);
            if (!stateByHash.TryAdd(hash, i))
            {
                throw new InvalidOperationException($"{label}: state '{s.Name}' is declared twice");
            }

            // A second key for the same slot, so "Run" and "Base Layer.Run" both find it. TryAdd
            // leaves an entry already under that hash in place.
            stateByHash.TryAdd(Animator.StringToHash(AnimatorStateInfo.LayerPrefix + s.Name), i);
            // Length is held to at least 0.01, and the events are compiled against that same held
            // value, so turning seconds into a fraction never divides by zero and the fractions
            // match the length stored here. Transitions are filled in later, once every state has
            // a slot.
            states[i] = new CompiledState
            {
                Name = s.Name,
                Hash = hash,
                FullPathHash = Animator.StringToHash(AnimatorStateInfo.LayerPrefix + s.Name),
                TagHash = string.IsNullOrEmpty(s.Tag) ? 0 : Animator.StringToHash(s.Tag),
                Motion = s.Motion,
                Length = MathF.Max(0.01f, s.Length),
                Loop = s.Loop,
                Speed = s.Speed,
                SpeedParameter = OptionalParameter(s.SpeedParameter, AnimatorParameterType.Float, parameterByHash, parameters, label, s.Name),
                CycleOffset = s.CycleOffset,
                CycleOffsetParameter = OptionalParameter(s.CycleOffsetParameter, AnimatorParameterType.Float, parameterByHash, parameters, label, s.Name),
                Events = CompileEvents(s.Events, MathF.Max(0.01f, s.Length)),
            };
        }

        // Transitions are read only after all states are known, so one may lead to a state
        // declared further down. A list is made just for states that something leaves.
        var outgoing = new List<CompiledTransition>[states.Length];
        var anyState = new List<CompiledTransition>();
        foreach (var t in source.Transitions)
        {
            var to = FindStateIndex(t.To, stateByHash);
            if (to < 0)
            {
                throw new InvalidOperationException($"{label}: a transition goes to the unknown state '{t.To}'");
            }

            var compiled = CompileTransition(t, to, parameterByHash, parameters, label);
            // A null From means the transition may start from any state; an unknown From is an
            // error instead.
            if (t.From is null)
            {
                anyState.Add(compiled);
                continue;
            }

            var from = FindStateIndex(t.From, stateByHash);
            if (from < 0)
            {
                throw new InvalidOperationException($"{label}: a transition leaves the unknown state '{t.From}'");
            }

            (outgoing[from] ??= []).Add(compiled);
        }

        for (var i = 0; i < states.Length; i++)
        {
            // Transitions keeps the unusable ones as well, in declared order. ExitTimed is
            // filtered from it, so the two must be set together and in this sequence.
            states[i].Transitions = outgoing[i] is { } list ? [.. list] : [];
            states[i].ExitTimed = [.. states[i].Transitions.Where(static t => t.Usable && t.HasExitTime)];
        }

        // Without a named default the first declared state is used; slot 0 exists because an empty
        // state list was refused above.
        var defaultState = 0;
        if (!string.IsNullOrEmpty(source.DefaultState))
        {
            defaultState = FindStateIndex(source.DefaultState, stateByHash);
            if (defaultState < 0)
            {
                throw new InvalidOperationException($"{label}: the default state '{source.DefaultState}' does not exist");
            }
        }

        // The new object has no content: its identity alone is the layout's mark, which overrides
        // pass on.
        return new CompiledController(label, new object(), parameters, parameterByHash, states, stateByHash, [.. anyState], defaultState, null, null);
    }

    /// <summary>The base controller's layout with some states playing something else.</summary>
    public static CompiledController BuildOverride(AnimatorOverrideController source, RuntimeAnimatorController baseController, string label)
    {
        // Compiling the base first means its errors surface here, and its exact result is
        // remembered below for the staleness check.
        var baseCompiled = baseController.GetCompiled();
        var states = new CompiledState[baseCompiled.States.Length];
        for (var i = 0; i < states.Length; i++)
        {
            // Copies references only: states that are not overridden remain the base's own
            // objects, so none may be changed in place.
            states[i] = baseCompiled.States[i];
        }

        foreach (var o in source.Overrides)
        {
            var index = FindStateIndex(o.State, baseCompiled.StateByHash);
            if (index < 0)
            {
                throw new InvalidOperationException($"{label}: it overrides the unknown state '{o.State}'");
            }

            // The clone keeps the base's state intact. It is taken from the current slot, so a
            // second override of the same state builds on the first, and where both set a value
            // the later one wins.
            var replaced = states[index].Clone();
            if (o.Motion is not null)
            {
                replaced.Motion = o.Motion;
            }

            if (o.Length is { } length)
            {
                replaced.Length = MathF.Max(0.01f, length);
            }

            if (o.Loop is { } loop)
            {
                replaced.Loop = loop;
            }

            if (o.Speed is { } speed)
            {
                replaced.Speed = speed;
            }

            // Runs after the length is settled, because fractions depend on it. An empty list is
            // not null and so leaves the state without events.
            if (o.Events is { } events)
            {
                replaced.Events = CompileEvents(events, replaced.Length);
            }
            else if (o.Length is not null)
            {
                // Reached when the length changes but the events are inherited. Rescale returns a
                // new array, as the clone still shares the base's one.
                replaced.Events = Rescale(replaced.Events, replaced.Length);
            }

            states[index] = replaced;
        }

        // Slots are unchanged, so the base's lookup tables, any-state transitions and default
        // state stay valid for the new states array.
        return new CompiledController(
            label,
            baseCompiled.Layout,
            baseCompiled.Parameters,
            baseCompiled.ParameterByHash,
            states,
            baseCompiled.StateByHash,
            baseCompiled.AnyState,
            baseCompiled.DefaultState,
            baseController,
            baseCompiled);
    }

    private static int FindStateIndex(string name, Dictionary<int, int> stateByHash) =>
        stateByHash.TryGetValue(Animator.StringToHash(name), out var i) ? i : -1;

    /// <summary>
    /// Gives -1 when no name is set, meaning the state does not use such a parameter. A name that
    /// is set must exist and have the wanted type.
    /// </summary>
    private static int OptionalParameter(string? name, AnimatorParameterType type, Dictionary<int, int> byHash, CompiledParameter[] parameters, string label, string state)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        if (!byHash.TryGetValue(Animator.StringToHash(name), out var index))
        {
            throw new InvalidOperationException($"{label}: state '{state}' uses the unknown parameter '{name}'");
        }

        if (parameters[index].Type != type)
        {
            throw new InvalidOperationException($"{label}: state '{state}' needs '{name}' to be a {type} parameter");
        }

        return index;
    }

    private static CompiledTransition CompileTransition(AnimatorTransition t, int to, Dictionary<int, int> byHash, CompiledParameter[] parameters, string label)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        var triggers = new List<int>();
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            if (!byHash.TryGetValue(Animator.StringToHash(c.Parameter), out var index))
            {
                throw new InvalidOperationException($"{label}: a transition to '{t.To}' tests the unknown parameter '{c.Parameter}'");
            }

            var type = parameters[index].Type;
            // Bools and triggers can be tested only with If or IfNot, and the other types only
            // with the remaining modes, so a mismatched pair is refused at build time.
            var fits = type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                _ => c.Mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
            };
            if (!fits)
            {
                throw new InvalidOperationException($"{label}: a transition to '{t.To}' tests the {type} parameter '{c.Parameter}' with {c.Mode}");
            }

            conditions[i] = new CompiledCondition(index, type, c.Mode, c.Threshold);
            // Collects the slots of triggers that must be set for the transition, each once. A
            // trigger tested with IfNot is left out, and two If tests of one trigger give a single
            // entry.
            if (type == AnimatorParameterType.Trigger && c.Mode == AnimatorConditionMode.If && !triggers.Contains(index))
            {
                triggers.Add(index);
            }
        }

        // An exit time counts only for a transition that leaves a particular state, so it is
        // dropped when From is null. Such a transition then needs at least one condition to be
        // usable.
        return new CompiledTransition
        {
            Target = to,
            Conditions = conditions,
            Triggers = [.. triggers],
            HasExitTime = t.HasExitTime && t.From is not null,
            ExitTime = t.ExitTime,
            Duration = MathF.Max(0f, t.Duration),
            FixedDuration = t.FixedDuration,
            Offset = t.Offset,
            CanTransitionToSelf = t.CanTransitionToSelf,

            // Without conditions or exit time a transition would fire every frame: it never does.
            Usable = conditions.Length > 0 || (t.HasExitTime && t.From is not null),
        };
    }

    private static CompiledEvent[] CompileEvents(List<AnimationEvent>? events, float length)
    {
        if (events is null || events.Count == 0)
        {
            return [];
        }

        var compiled = new CompiledEvent[events.Count];
        for (var i = 0; i < compiled.Length; i++)
        {
            var e = events[i];
            // An event at 0.5 seconds in a state 2 seconds long lands at 0.25; a normalised time
            // is taken as it is.
            var at = e.Normalized ? e.Time : e.Time / length;
            // Times beyond the end are pulled to 1, yet the unclamped seconds are kept, so a
            // longer override can move the event back to its real place. The -1 marks an event
            // that has no seconds.
            compiled[i] = new CompiledEvent(e.FunctionName, MathUtil.Clamp01(at), e.Normalized ? -1f : e.Time);
        }

        // Keeps the events in ascending time. Array.Sort is not stable, so events at equal times
        // may change their order.
        Array.Sort(compiled, static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return compiled;
    }

    /// <summary>Events set in seconds keep their seconds when an override changes the length.</summary>
    private static CompiledEvent[] Rescale(CompiledEvent[] events, float newLength)
    {
        var result = new CompiledEvent[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            // With a new length of 4, an event set at 0.5 seconds moves from 0.25 to 0.125, while
            // one set as a fraction stays put.
            result[i] = e.Seconds >= 0f ? e with { NormalizedTime = MathUtil.Clamp01(e.Seconds / newLength) } : e;
        }

        // Sorting again is needed because only some events move: one fixed at 0.2 comes before the
        // event at 0.25, but after it once that has gone to 0.125.
        Array.Sort(result, static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return result;
    }
}

internal readonly record struct CompiledParameter(string Name, int Hash, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);

/// <summary>An event at a normalised time; <see cref="Seconds"/> is its time in seconds when it was set that way, else -1.</summary>
internal readonly record struct CompiledEvent(string FunctionName, float NormalizedTime, float Seconds)
{
    /// <summary>
    /// Computed when the event is constructed. A "with" copy carries the stored hash over, so
    /// changing FunctionName that way would leave the old hash behind.
    /// </summary>
    public int Hash { get; } = Animator.StringToHash(FunctionName);
}

/// <summary>
/// Settable because Build adds transitions late and BuildOverride edits clones. Once placed in a
/// compiled controller it is shared with overrides and must stay as it is.
/// </summary>
internal sealed class CompiledState
{
    public string Name { get; set; } = "";

    public int Hash { get; set; }

    public int FullPathHash { get; set; }

    /// <summary>
    /// Zero when the state has no tag, which AnimatorStateInfo.IsTag treats as matching nothing.
    /// </summary>
    public int TagHash { get; set; }

    public Motion? Motion { get; set; }

    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    public int SpeedParameter { get; set; } = -1;

    public float CycleOffset { get; set; }

    public int CycleOffsetParameter { get; set; } = -1;

    public CompiledEvent[] Events { get; set; } = [];

    public CompiledTransition[] Transitions { get; set; } = [];

    /// <summary>The usable transitions of <see cref="Transitions"/> that wait for an exit time, in the same order.</summary>
    public CompiledTransition[] ExitTimed { get; set; } = [];

    /// <summary>
    /// A shallow copy: the event and transition arrays are shared with the source, so replace them
    /// whole rather than writing to their elements.
    /// </summary>
    public CompiledState Clone() => (CompiledState)MemberwiseClone();
}

internal sealed class CompiledTransition
{
    /// <summary>
    /// Slot in States, which holds for overrides too because they keep the base's state order.
    /// </summary>
    public int Target { get; init; }

    public CompiledCondition[] Conditions { get; init; } = [];

    public int[] Triggers { get; init; } = [];

    public bool HasExitTime { get; init; }

    public float ExitTime { get; init; }

    public float Duration { get; init; }

    public bool FixedDuration { get; init; }

    public float Offset { get; init; }

    public bool CanTransitionToSelf { get; init; }

    public bool Usable { get; init; }
}
