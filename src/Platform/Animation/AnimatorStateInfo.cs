namespace Engine.Animation;

/// <summary>A snapshot of the state an animator plays (or is fading into).</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>Full path names are "Base Layer." + the state's name.</summary>
    public const string LayerPrefix = "Base Layer.";

    public string Name { get; init; }

    public int ShortNameHash { get; init; }

    public int FullPathHash { get; init; }

    public int TagHash { get; init; }

    /// <summary>Cycles played: the whole part counts finished loops (a one-shot goes past 1 after its end).</summary>
    public float NormalizedTime { get; init; }

    /// <summary>Seconds one cycle takes at speed 1.</summary>
    public float Length { get; init; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; init; }

    /// <summary>The state's speed parameter's value (1 without one).</summary>
    public float SpeedMultiplier { get; init; }

    public bool Loop { get; init; }

    public bool IsValid => ShortNameHash != 0 || Name is not null;

    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public bool IsTag(string tag) => TagHash != 0 && Animator.StringToHash(tag) == TagHash;
}
