using System.Numerics;
using System.Text;

namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Plays in game time (stops while the game is paused by a time scale of 0).</summary>
    Normal,

    /// <summary>Plays in real time whatever the time scale (menus, popups).</summary>
    UnscaledTime,
}

public enum AnimatorCullingMode
{
    /// <summary>Poses the model every pass, seen or not.</summary>
    AlwaysAnimate,

    /// <summary>
    /// Time, events and transitions run as always, but the model is not posed while the
    /// <see cref="Rendering.CullGroup"/> above the animator is out of view; it is posed again
    /// on the first pass after it comes back into view.
    /// </summary>
    CullUpdateTransforms,
}

/// <summary>
/// Plays a controller's state machine on its object: holds the parameter values, moves between
/// states, raises the states' events on the object's components and poses the object's
/// <see cref="CharacterRig"/>. It runs in the frame's animation pass (after the per-frame hooks,
/// routines and delayed calls, before the late hooks) with the frame's delta times
/// <see cref="speed"/>; each pass: time advances, events passed this pass fire, a finished
/// cross-fade completes, one transition may start (triggers it tests are consumed), then the pose
/// is evaluated, look-at handlers run (<see cref="IAnimatorIKHandler"/>) and the rig is posed.
/// Unknown parameter or state names do nothing and are reported once per controller.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Keep state, time and parameters while disabled; otherwise disabling resets them to the controller's defaults.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Kept for level data; characters here are moved by their motors, never by their animation.</summary>
    public bool applyRootMotion;

    private const int MaxCyclesPerPass = 16;
    private const int WarnUnknownParameter = 1;
    private const int WarnWrongType = 2;
    private const int WarnNoReceiver = 3;
    private const int WarnUnknownState = 4;

    private readonly Pose pose = new();
    private readonly Pose frozenSource = new();
    private readonly List<IAnimatorIKHandler> ikHandlers = [];
    private CompiledController? compiled;
    private RuntimeAnimatorController? failedController;
    private int failedVersion;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private float[] velocities = [];
    private Playing current;
    private Playing next;
    private bool inTransition;
    private bool sourceFrozen;
    private float transitionElapsed;
    private float transitionDuration;
    private CharacterRig? rig;
    private bool rigAssigned;
    private int componentCountSeen = -1;
    private float lookAtWeight;
    private float lookAtBodyWeight;
    private float lookAtHeadWeight = 1f;
    private float lookAtClampWeight = 0.5f;
    private Vector3 lookAtPosition;
    private int generation;
    private bool evaluating;
    private bool poseDirty = true;
    private bool transitionsDirty = true;
    private bool warnedNoController;
    private AnimationSystem? system;
    private AnimatorParameters? parameterView;

    // Set while the animation system holds this animator's clock (see AnimationSystem): the
    // time in `current` is then behind, and anything that reads or changes the state takes the
    // clock back first.
    private bool clockParked;

    [SerializeField]
    private RuntimeAnimatorController? controllerValue;

    [SerializeField]
    private float speedValue = 1f;

    [SerializeField]
    private AnimatorUpdateMode updateModeValue = AnimatorUpdateMode.Normal;

    [SerializeField]
    private AnimatorCullingMode cullingModeValue = AnimatorCullingMode.AlwaysAnimate;

#pragma warning disable IDE1006 // Named like every component's settings; properties so a parked clock follows them.

    /// <summary>The controller played; changing it (or <see cref="RuntimeAnimatorController"/>) keeps parameter values of the same name.</summary>
    public RuntimeAnimatorController? controller
    {
        get => controllerValue;
        set
        {
            Sync();
            controllerValue = value;
        }
    }

    /// <summary>Playback speed: 0 freezes the character in place (no time passes, no events fire).</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            speedValue = value;
            FollowSettings();
        }
    }

    public AnimatorUpdateMode updateMode
    {
        get => updateModeValue;
        set
        {
            updateModeValue = value;
            FollowSettings();
        }
    }

    public AnimatorCullingMode cullingMode
    {
        get => cullingModeValue;
        set
        {
            Sync();
            cullingModeValue = value;
        }
    }

#pragma warning restore IDE1006

    /// <summary>The controller played; setting it swaps at once, keeping parameter values by name (and the state, for an override of the same base).</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            EnsureBound();
            poseDirty = true;
        }
    }

    /// <summary>The rig the animator poses: set explicitly, or the first <see cref="CharacterRig"/> on the object or under it.</summary>
    public CharacterRig? Rig
    {
        get => FindRig();
        set
        {
            Sync();
            rig = value;
            rigAssigned = value is not null;
            poseDirty = true;
        }
    }

    /// <summary>Parameter values as motions read them.</summary>
    public AnimatorParameters Parameters => parameterView ??= new AnimatorParameters(this);

    public bool HasController => EnsureBound();

    public int ParameterCount => EnsureBound() ? compiled!.Parameters.Length : 0;

    public float LookAtWeight => lookAtWeight;

    public Vector3 LookAtPosition => lookAtPosition;

    internal int Slot { get; set; } = -1;

    /// <summary>The hash animators use for parameter and state names: FNV-1a (32 bits) of the name's UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c < 0x80)
            {
                hash = (hash ^ c) * prime;
                continue;
            }

            Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var consumed);
            var count = rune.EncodeToUtf8(utf8);
            for (var b = 0; b < count; b++)
            {
                hash = (hash ^ utf8[b]) * prime;
            }

            i += consumed - 1;
        }

        return (int)hash;
    }

    public string GetParameterName(int index) => EnsureBound() ? compiled!.Parameters[index].Name : throw new ArgumentOutOfRangeException(nameof(index));

    public AnimatorParameterType GetParameterType(int index) => EnsureBound() ? compiled!.Parameters[index].Type : throw new ArgumentOutOfRangeException(nameof(index));

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasParameter(int id) => EnsureBound() && compiled!.FindParameter(id) >= 0;

    public bool HasState(string stateName) => HasState(StringToHash(stateName));

    public bool HasState(int stateHash) => EnsureBound() && compiled!.FindState(stateHash) >= 0;

    public void SetFloat(string name, float value) => SetFloatCore(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloatCore(id, value, null);

    /// <summary>
    /// Moves the float toward <paramref name="value"/> as a critically damped spring that gets
    /// there in about <paramref name="dampTime"/> seconds, advanced by <paramref name="deltaTime"/>;
    /// call it every step with the same target. It never overshoots the target.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => DampFloat(StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => DampFloat(id, value, dampTime, deltaTime, null);

    public float GetFloat(string name) => GetFloatCore(StringToHash(name), name);

    public float GetFloat(int id) => GetFloatCore(id, null);

    public void SetInteger(string name, int value) => SetIntCore(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetIntCore(id, value, null);

    public int GetInteger(string name) => GetIntCore(StringToHash(name), name);

    public int GetInteger(int id) => GetIntCore(id, null);

    public void SetBool(string name, bool value) => SetBoolCore(StringToHash(name), value, name, AnimatorParameterType.Bool);

    public void SetBool(int id, bool value) => SetBoolCore(id, value, null, AnimatorParameterType.Bool);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBoolCore(StringToHash(name), name);

    public bool GetBool(int id) => GetBoolCore(id, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetBoolCore(StringToHash(name), true, name, AnimatorParameterType.Trigger);

    public void SetTrigger(int id) => SetBoolCore(id, true, null, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => SetBoolCore(StringToHash(name), false, name, AnimatorParameterType.Trigger);

    public void ResetTrigger(int id) => SetBoolCore(id, false, null, AnimatorParameterType.Trigger);

    /// <summary>Every parameter back to the controller's default (damping forgotten).</summary>
    public void ResetParameters()
    {
        if (!EnsureBound())
        {
            return;
        }

        var ps = compiled!.Parameters;
        for (var i = 0; i < ps.Length; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            ints[i] = ps[i].DefaultInt;
            bools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
            velocities[i] = 0f;
        }

        poseDirty = true;
        transitionsDirty = true;
    }

    /// <summary>
    /// Look-at strength: <paramref name="weight"/> scales it all, <paramref name="bodyWeight"/> how
    /// much the body turns with it, <paramref name="headWeight"/> the head; <paramref name="clampWeight"/>
    /// limits how far round it turns (0 free, 0.5 a quarter turn, 1 not at all).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        Sync();
        _ = eyesWeight;
        lookAtWeight = MathUtil.Clamp01(weight);
        lookAtBodyWeight = MathUtil.Clamp01(bodyWeight);
        lookAtHeadWeight = MathUtil.Clamp01(headWeight);
        lookAtClampWeight = MathUtil.Clamp01(clampWeight);
        poseDirty = true;
    }

    /// <summary>The world point the head (and partly the body) turns toward while the look-at weight is above 0.</summary>
    public void SetLookAtPosition(Vector3 worldPosition)
    {
        Sync();
        lookAtPosition = worldPosition;
        poseDirty = true;
    }

    /// <summary>Jumps to a state at <paramref name="normalizedTime"/> (fraction of its length), ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => PlayCore(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => PlayCore(stateHash, normalizedTime, null);

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, float normalizedTimeOffset = 0f) =>
        CrossFadeCore(StringToHash(stateName), normalizedTransitionDuration, normalizedTimeOffset, stateName, fixedTime: false);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, float normalizedTimeOffset = 0f) =>
        CrossFadeCore(stateHash, normalizedTransitionDuration, normalizedTimeOffset, null, fixedTime: false);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, float normalizedTimeOffset = 0f) =>
        CrossFadeCore(StringToHash(stateName), seconds, normalizedTimeOffset, stateName, fixedTime: true);

    public void CrossFadeInFixedTime(int stateHash, float seconds, float normalizedTimeOffset = 0f) =>
        CrossFadeCore(stateHash, seconds, normalizedTimeOffset, null, fixedTime: true);

    public bool IsInTransition(int layerIndex = 0)
    {
        _ = layerIndex;
        return EnsureBound() && inTransition;
    }

    /// <summary>The state playing (the one being left, during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex = 0)
    {
        _ = layerIndex;
        return EnsureBound() ? Info(current) : default;
    }

    /// <summary>The state being faded into; empty when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex = 0)
    {
        _ = layerIndex;
        return EnsureBound() && inTransition ? Info(next) : default;
    }

    /// <summary>
    /// Back to the default state at its start and the rig's rest pose: the rig finds its parts
    /// again (after a model swap), triggers clear and damping is forgotten. Float, int and bool
    /// values stay (<see cref="ResetParameters"/> clears them). Follow with <c>Update(0)</c> to
    /// pose the default state at once.
    /// </summary>
    public void Rebind()
    {
        Sync();
        componentCountSeen = -1;
        var r = FindRig();
        r?.Bind();
        lookAtWeight = 0f;
        generation++;
        poseDirty = true;
        if (!EnsureBound())
        {
            return;
        }

        ResetStateMachine();
        var ps = compiled!.Parameters;
        for (var i = 0; i < ps.Length; i++)
        {
            velocities[i] = 0f;
            if (ps[i].Type == AnimatorParameterType.Trigger)
            {
                bools[i] = false;
            }
        }
    }

    /// <summary>
    /// Evaluates the animator now, <paramref name="deltaTime"/> seconds (times <see cref="speed"/>)
    /// later; 0 applies parameter changes and poses the rig without moving time or firing events.
    /// </summary>
    public void Update(float deltaTime) => Evaluate(deltaTime * speed, inPass: false);

    internal void Tick(float deltaTime)
    {
        Evaluate(deltaTime * speed, inPass: true);
        TryParkClock();
    }

    /// <summary>The animation system hands back the clock it held: the current state's time.</summary>
    internal void TakeClock(float normalized, float previous)
    {
        current.Normalized = normalized;
        current.Previous = previous;
        clockParked = false;
    }

    internal int FindParameterIndex(int hash) => compiled?.FindParameter(hash) ?? -1;

    internal float ReadAsFloat(int hash, float fallback)
    {
        var c = compiled;
        var i = c?.FindParameter(hash) ?? -1;
        if (i < 0)
        {
            return fallback;
        }

        return c!.Parameters[i].Type switch
        {
            AnimatorParameterType.Float => floats[i],
            AnimatorParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
    }

    protected override void OnEnable()
    {
        system = EngineRuntime.Current.GetOrAddSystem<AnimationSystem>();
        system.Add(this);
        EnsureBound();
        poseDirty = true;
        cullGroup = cullingMode == AnimatorCullingMode.AlwaysAnimate ? null : GetComponentInParent<Rendering.CullGroup>();
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
        if (!keepAnimatorStateOnDisable && compiled is not null)
        {
            ResetStateMachine();
            ResetParameters();
            lookAtWeight = 0f;
            generation++;
        }

        poseDirty = true;
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    private void Sync()
    {
        if (clockParked && system is not null && Slot >= 0)
        {
            system.Unpark(Slot);
        }
    }

    private void FollowSettings()
    {
        if (system is not null && Slot >= 0)
        {
            system.Follow(Slot, speedValue, updateModeValue);
        }
    }

    private bool EnsureBound()
    {
        Sync();
        var c = controller;
        if (c is null)
        {
            if (compiled is not null)
            {
                compiled = null;
                floats = [];
                ints = [];
                bools = [];
                velocities = [];
                inTransition = false;
                transitionsDirty = true;
            }

            return false;
        }

        if (ReferenceEquals(c, failedController) && c.Version == failedVersion)
        {
            return false;
        }

        CompiledController fresh;
        try
        {
            fresh = c.GetCompiled();
        }
        catch (InvalidOperationException ex)
        {
            failedController = c;
            failedVersion = c.Version;
            Log.Error($"Animator on '{Name}': {ex.Message}");
            return false;
        }

        if (!ReferenceEquals(fresh, compiled))
        {
            Rebuild(fresh);
        }

        return true;
    }

    private void Rebuild(CompiledController fresh)
    {
        var old = compiled;
        if (old is null || !ReferenceEquals(old.Parameters, fresh.Parameters))
        {
            var ps = fresh.Parameters;
            var newFloats = new float[ps.Length];
            var newInts = new int[ps.Length];
            var newBools = new bool[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                newFloats[i] = ps[i].DefaultFloat;
                newInts[i] = ps[i].DefaultInt;
                newBools[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultBool;
                var j = old?.FindParameter(ps[i].Hash) ?? -1;
                if (j >= 0 && old!.Parameters[j].Type == ps[i].Type && ps[i].Type != AnimatorParameterType.Trigger)
                {
                    newFloats[i] = floats[j];
                    newInts[i] = ints[j];
                    newBools[i] = bools[j];
                }
            }

            floats = newFloats;
            ints = newInts;
            bools = newBools;
            velocities = new float[ps.Length];
        }

        compiled = fresh;
        if (old is null || !ReferenceEquals(old.Layout, fresh.Layout))
        {
            ResetStateMachine();
        }

        generation++;
        poseDirty = true;
        transitionsDirty = true;
    }

    private void ResetStateMachine()
    {
        current = Enter(compiled!.DefaultState, 0f, withCycleOffset: true);
        next = default;
        inTransition = false;
        sourceFrozen = false;
        transitionElapsed = 0f;
        transitionDuration = 0f;
        transitionsDirty = true;
    }

    private Playing Enter(int state, float normalizedTime, bool withCycleOffset)
    {
        var s = compiled!.States[state];
        var start = normalizedTime;
        if (withCycleOffset && s.Loop)
        {
            start += s.CycleOffset + (s.CycleOffsetParameter >= 0 ? floats[s.CycleOffsetParameter] : 0f);
            start -= MathF.Floor(start);
        }

        start = MathF.Max(0f, start);
        return new Playing { State = state, Normalized = start, Previous = start, Fresh = true };
    }

    private int Resolve(int hash, AnimatorParameterType type, string? name)
    {
        if (!EnsureBound())
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"Animator on '{Name}' has no playable controller; parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' is ignored.");
            }

            return -1;
        }

        var c = compiled!;
        var i = c.FindParameter(hash);
        if (i < 0)
        {
            if (c.ShouldWarn(WarnUnknownParameter, hash))
            {
                Log.Warning($"Animator on '{Name}': {c.Label} has no parameter '{name ?? "#" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            }

            return -1;
        }

        var actual = c.Parameters[i].Type;
        if (actual != type)
        {
            if (c.ShouldWarn(WarnWrongType, hash))
            {
                Log.Warning($"Animator on '{Name}': parameter '{c.Parameters[i].Name}' of {c.Label} is a {actual}, not a {type}.");
            }

            return -1;
        }

        return i;
    }

    private void SetFloatCore(int hash, float value, string? name)
    {
        var i = Resolve(hash, AnimatorParameterType.Float, name);
        if (i < 0)
        {
            return;
        }

        transitionsDirty |= floats[i] != value;
        floats[i] = value;
        velocities[i] = 0f;
        poseDirty = true;
    }

    private void DampFloat(int hash, float value, float dampTime, float deltaTime, string? name)
    {
        var i = Resolve(hash, AnimatorParameterType.Float, name);
        if (i < 0)
        {
            return;
        }

        var before = floats[i];
        if (dampTime <= 0f)
        {
            floats[i] = value;
            velocities[i] = 0f;
        }
        else
        {
            floats[i] = MathUtil.SmoothDamp(floats[i], value, ref velocities[i], dampTime, float.PositiveInfinity, deltaTime);
        }

        transitionsDirty |= floats[i] != before;
        poseDirty = true;
    }

    private float GetFloatCore(int hash, string? name)
    {
        var i = Resolve(hash, AnimatorParameterType.Float, name);
        return i < 0 ? 0f : floats[i];
    }

    private void SetIntCore(int hash, int value, string? name)
    {
        var i = Resolve(hash, AnimatorParameterType.Int, name);
        if (i < 0)
        {
            return;
        }

        transitionsDirty |= ints[i] != value;
        ints[i] = value;
        poseDirty = true;
    }

    private int GetIntCore(int hash, string? name)
    {
        var i = Resolve(hash, AnimatorParameterType.Int, name);
        return i < 0 ? 0 : ints[i];
    }

    private void SetBoolCore(int hash, bool value, string? name, AnimatorParameterType type)
    {
        var i = Resolve(hash, type, name);
        if (i < 0)
        {
            return;
        }

        transitionsDirty |= bools[i] != value;
        bools[i] = value;
        poseDirty = true;
    }

    private bool GetBoolCore(int hash, string? name)
    {
        if (EnsureBound() && compiled!.FindParameter(hash) is var i and >= 0 && compiled.Parameters[i].Type == AnimatorParameterType.Trigger)
        {
            return bools[i];
        }

        var j = Resolve(hash, AnimatorParameterType.Bool, name);
        return j >= 0 && bools[j];
    }

    private int FindStateOrWarn(int hash, string? name)
    {
        if (!EnsureBound())
        {
            return -1;
        }

        var c = compiled!;
        var s = c.FindState(hash);
        if (s < 0 && c.ShouldWarn(WarnUnknownState, hash))
        {
            Log.Warning($"Animator on '{Name}': {c.Label} has no state '{name ?? "#" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
        }

        return s;
    }

    private void PlayCore(int hash, float normalizedTime, string? name)
    {
        var s = FindStateOrWarn(hash, name);
        if (s < 0)
        {
            return;
        }

        current = Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f, withCycleOffset: false);
        next = default;
        inTransition = false;
        sourceFrozen = false;
        generation++;
        poseDirty = true;
        transitionsDirty = true;
    }

    private void CrossFadeCore(int hash, float duration, float offset, string? name, bool fixedTime)
    {
        var s = FindStateOrWarn(hash, name);
        if (s < 0)
        {
            return;
        }

        var seconds = fixedTime ? duration : duration * compiled!.States[current.State].Length;
        StartFade(s, seconds, offset);
    }

    private void StartFade(int target, float seconds, float offset)
    {
        if (inTransition)
        {
            // Interrupted mid-fade: fade on from the pose shown last.
            frozenSource.CopyFrom(pose);
            current = next;
            sourceFrozen = true;
        }

        next = Enter(target, offset, withCycleOffset: true);
        if (seconds <= 0f)
        {
            current = next;
            next = default;
            inTransition = false;
            sourceFrozen = false;
        }
        else
        {
            inTransition = true;
            transitionElapsed = 0f;
            transitionDuration = seconds;
        }

        generation++;
        poseDirty = true;
        transitionsDirty = true;
    }

    private AnimatorStateInfo Info(in Playing p)
    {
        var s = compiled!.States[p.State];
        return new AnimatorStateInfo
        {
            Name = s.Name,
            ShortNameHash = s.Hash,
            FullPathHash = s.FullPathHash,
            TagHash = s.TagHash,
            NormalizedTime = p.Normalized,
            Length = s.Length,
            Speed = s.Speed,
            SpeedMultiplier = s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f,
            Loop = s.Loop,
        };
    }

    private struct Playing
    {
        public int State;
        public float Normalized;
        public float Previous;

        /// <summary>Not advanced since it was entered: an event exactly at the start still fires.</summary>
        public bool Fresh;
    }
}
