namespace Engine.Animation;

/// <summary>What an override puts in place of one state of its base controller; unset values keep the base's.</summary>
public sealed class AnimatorStateOverride
{
    public string State { get; set; } = "";

    public Motion? Motion { get; set; }

    public float? Length { get; set; }

    public bool? Loop { get; set; }

    public float? Speed { get; set; }

    /// <summary>Replaces the state's events; when null the base's events stay (events set in seconds keep their seconds).</summary>
    public List<AnimationEvent>? Events { get; set; }
}

/// <summary>
/// A controller that plays its base controller's state machine (same parameters, states and
/// transitions) with some states' motions, lengths or events replaced, e.g. a weapon's own attack
/// swing. An animator switching between a controller and its overrides keeps its state and time.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    public AnimatorOverrideController()
    {
    }

    public AnimatorOverrideController(RuntimeAnimatorController baseController)
    {
        BaseController = baseController;
    }

    public RuntimeAnimatorController? BaseController { get; set; }

    public List<AnimatorStateOverride> Overrides { get; set; } = [];

    /// <summary>The motion played in place of the named state's; setting it applies at once to the animators using this override.</summary>
    public Motion? this[string state]
    {
        get => Overrides.Find(o => o.State == state)?.Motion;
        set
        {
            Find(state).Motion = value;
            MarkChanged();
        }
    }

    /// <summary>Replaces a state's motion, and its length and events when given.</summary>
    public AnimatorOverrideController Override(string state, Motion? motion, float? length = null, params AnimationEvent[]? events)
    {
        var o = Find(state);
        o.Motion = motion;
        o.Length = length ?? o.Length;
        if (events is { Length: > 0 })
        {
            o.Events = [.. events];
        }

        MarkChanged();
        return this;
    }

    private protected override CompiledController Compile()
    {
        if (BaseController is null)
        {
            throw new InvalidOperationException($"{Label}: it has no base controller");
        }

        if (ReferenceEquals(BaseController, this))
        {
            throw new InvalidOperationException($"{Label}: it cannot be its own base");
        }

        return CompiledController.BuildOverride(this, BaseController, Label);
    }

    private AnimatorStateOverride Find(string state)
    {
        var o = Overrides.Find(x => x.State == state);
        if (o is null)
        {
            o = new AnimatorStateOverride { State = state };
            Overrides.Add(o);
        }

        return o;
    }
}
