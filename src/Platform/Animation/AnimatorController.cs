using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets;

namespace Engine.Animation;

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorParameterType>))]
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorConditionMode>))]
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool or trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// What the animators of a character play: shared by every animator that uses it (its run-time
/// form is built once per controller, see <see cref="MarkChanged"/>). A data asset, so it can
/// live in a JSON file under the resources and be referred to by path.
/// </summary>
public abstract class RuntimeAnimatorController : DataAsset
{
    private readonly object gate = new();
    private CompiledController? compiled;
    private static int edits;
    private int compiledVersion = -1;

    /// <summary>Goes up on every <see cref="MarkChanged"/>; animators using the controller pick the change up.</summary>
    [JsonIgnore]
    public int Version { get; private set; }

    /// <summary>Goes up on every <see cref="MarkChanged"/> of any controller: animators whose clocks the animation system holds look again.</summary>
    internal static int Edits => Volatile.Read(ref edits);

    /// <summary>Call after editing the controller's lists directly, so animators rebuild their view of it.</summary>
    public void MarkChanged()
    {
        lock (gate)
        {
            Version++;
        }

        Interlocked.Increment(ref edits);
    }

    /// <summary>Checks the controller and throws <see cref="InvalidOperationException"/> describing the first problem.</summary>
    public void Validate() => GetCompiled();

    internal CompiledController GetCompiled()
    {
        var current = compiled;
        if (current is not null && compiledVersion == Version && !current.IsStale)
        {
            return current;
        }

        lock (gate)
        {
            if (compiled is null || compiledVersion != Version || compiled.IsStale)
            {
                compiled = Compile();
                compiledVersion = Version;
            }

            return compiled;
        }
    }

    private protected abstract CompiledController Compile();

    private protected string Label => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} '{Name}'";
}

/// <summary>A parameter of a controller: its name, its kind and the value an animator starts with.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public AnimatorParameterType Type { get; set; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }
}

/// <summary>
/// A call made on the animator's object (<see cref="GameObject.SendMessage"/>) when the state's
/// playback passes <see cref="Time"/>: once per cycle of a looping state, once for the others.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    public AnimationEvent(string functionName, float time, bool normalized = true)
    {
        FunctionName = functionName;
        Time = time;
        Normalized = normalized;
    }

    /// <summary>The parameterless method called on the components of the animator's object.</summary>
    public string FunctionName { get; set; } = "";

    /// <summary>When it fires: a fraction 0..1 of the state's length, or seconds when <see cref="Normalized"/> is false.</summary>
    public float Time { get; set; }

    public bool Normalized { get; set; } = true;

    public static AnimationEvent AtNormalized(string functionName, float normalizedTime) => new(functionName, normalizedTime, true);

    public static AnimationEvent AtSeconds(string functionName, float seconds) => new(functionName, seconds, false);
}

/// <summary>One state: a motion played over <see cref="Length"/> seconds, looping or not, with its events and ways out.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>What the state poses; none leaves the rig at rest.</summary>
    public Motion? Motion { get; set; }

    /// <summary>Seconds one cycle takes at speed 1.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/> (e.g. "MoveAnimationSpeed"); none for a fixed speed.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Where a looping state starts its cycle, as a fraction; added to <see cref="CycleOffsetParameter"/>'s value.</summary>
    public float CycleOffset { get; set; }

    /// <summary>A float parameter read when the state is entered and added to the start of its cycle (e.g. "MoveCycleOffset").</summary>
    public string? CycleOffsetParameter { get; set; }

    public string? Tag { get; set; }

    public List<AnimationEvent> Events { get; set; } = [];

    public AnimatorState AddEvent(string functionName, float normalizedTime)
    {
        Events.Add(AnimationEvent.AtNormalized(functionName, normalizedTime));
        return this;
    }
}

/// <summary>A test of one parameter that a transition needs to pass.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition()
    {
    }

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; set; } = "";

    public AnimatorConditionMode Mode { get; set; }

    public float Threshold { get; set; }
}

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another: all its
/// conditions must hold and, with an exit time, the source must have played that far. Triggers
/// it tests are consumed when it fires. The change cross-fades over <see cref="Duration"/>.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public string? From { get; set; }

    public string To { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; set; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>
    /// Fraction of the source's length it waits for. Under 1 on a looping state it is checked once
    /// per cycle; otherwise it holds from that point on.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length: seconds, or a fraction of the source's length without <see cref="FixedDuration"/>.</summary>
    public float Duration { get; set; } = 0.1f;

    public bool FixedDuration { get; set; } = true;

    /// <summary>Where the destination starts, as a fraction of its length.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Needs the bool or trigger set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition EqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransition NotEqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = seconds;
        FixedDuration = true;
        return this;
    }
}

/// <summary>
/// A state machine description: parameters, states, transitions and the state animators start in.
/// Built in code with the Add methods or read from JSON (<see cref="FromJson"/>).
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        AllowOutOfOrderMetadataProperties = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorState> States { get; set; } = [];

    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The state animators start in and go back to on rebind; the first state when empty.</summary>
    public string? DefaultState { get; set; }

    public static AnimatorController FromJson(string json) =>
        JsonSerializer.Deserialize<AnimatorController>(json, JsonOptions) ?? throw new JsonException("an animator controller must be a JSON object");

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, p => p.DefaultFloat = defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, p => p.DefaultInt = defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, p => p.DefaultBool = defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, null);

    /// <summary>Adds a state; the first one added becomes the default unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorState AddState(string name, Motion? motion, float length = 1f, bool loop = true, float speed = 1f)
    {
        var state = new AnimatorState { Name = name, Motion = motion, Length = length, Loop = loop, Speed = speed };
        States.Add(state);
        MarkChanged();
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { From = from, To = to, Duration = duration };
        Transitions.Add(t);
        MarkChanged();
        return t;
    }

    /// <summary>A transition that may leave whatever state is playing (checked before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { From = null, To = to, Duration = duration };
        Transitions.Add(t);
        MarkChanged();
        return t;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    private protected override CompiledController Compile() => CompiledController.Build(this, Label);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, Action<AnimatorParameter>? setDefault)
    {
        var p = new AnimatorParameter { Name = name, Type = type };
        setDefault?.Invoke(p);
        Parameters.Add(p);
        MarkChanged();
        return this;
    }
}
