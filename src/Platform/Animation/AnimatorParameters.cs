namespace Engine.Animation;

/// <summary>
/// Read access to one animator's parameter values for motions. Unknown names give the fallback
/// without a warning (motions often read optional parameters); ints and bools read as floats too.
/// </summary>
public sealed class AnimatorParameters
{
    private readonly Animator owner;

    internal AnimatorParameters(Animator owner) => this.owner = owner;

    public bool Has(int hash) => owner.FindParameterIndex(hash) >= 0;

    public float GetFloat(int hash, float fallback = 0f) => owner.ReadAsFloat(hash, fallback);

    public float GetFloat(string name, float fallback = 0f) => GetFloat(Animator.StringToHash(name), fallback);

    public int GetInt(int hash, int fallback = 0) => (int)MathF.Round(owner.ReadAsFloat(hash, fallback));

    public bool GetBool(int hash, bool fallback = false) => owner.ReadAsFloat(hash, fallback ? 1f : 0f) != 0f;
}
