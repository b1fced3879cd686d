using Engine;
using Engine.Animation;

namespace SkullSiege.Content;

/// <summary>
/// Starts each enemy's walk (or wing beat) at its own point of the cycle whenever it is enabled,
/// so a horde taken from a pool does not march in step.
/// </summary>
public sealed class GaitVariation : Component
{
    private static readonly int OffsetId = Animator.StringToHash(AnimationNames.MoveCycleOffset);

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null && animator.HasParameter(OffsetId))
        {
            animator.SetFloat(OffsetId, Rand.Value);
        }
    }
}
