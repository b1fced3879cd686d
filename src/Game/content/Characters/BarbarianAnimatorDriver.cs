using Engine;
using Engine.Animation;

namespace SkullSiege.Content;

/// <summary>
/// Turns the motor animator's "MoveX"/"MoveZ" into the "Speed" the barbarian's idle/walk switch
/// reads. Unlike the gunslinger's driver it leaves "Shoot" alone: that trigger starts his swing.
/// </summary>
public sealed class BarbarianAnimatorDriver : Component
{
    private static readonly int MoveXId = Animator.StringToHash(AnimationNames.MoveX);
    private static readonly int MoveZId = Animator.StringToHash(AnimationNames.MoveZ);
    private static readonly int SpeedId = Animator.StringToHash(AnimationNames.Speed);

    private Animator? animator;

    protected override void Update()
    {
        var a = animator ??= GetComponent<Animator>();
        if (a is null || !a.HasController)
        {
            return;
        }

        var x = a.GetFloat(MoveXId);
        var z = a.GetFloat(MoveZId);
        a.SetFloat(SpeedId, MathF.Sqrt((x * x) + (z * z)));
    }
}
