/*
 * Listens for the death of the HealthyTarget on the same object, tips the dummy over, and after
 * reviveDelay seconds revives it and sets it upright.
 */
using System.Numerics;
using Engine;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>A practice dummy that stands up again a moment after it falls.</summary>
public sealed class PracticeTarget : Component
{
    public float reviveDelay = 1.5f;

    private HealthyTarget? target;

    protected override void Awake() => target = GetComponent<HealthyTarget>();

    /// <summary>
    /// Awake has already looked up the target by now; OnDisable removes the same handler, so
    /// enabling again does not subscribe twice.
    /// </summary>
    protected override void OnEnable()
    {
        if (target is not null)
        {
            target.OnDeath += Fallen;
        }
    }

    protected override void OnDisable()
    {
        if (target is not null)
        {
            target.OnDeath -= Fallen;
        }
    }

    private void Fallen()
    {
        Transform.LocalRotation = QuaternionUtil.Euler(-80f, 0f, 0f);
        // Invoke finds the method by its name, so nameof keeps the two in step when StandUp is
        // renamed.
        Invoke(nameof(StandUp), reviveDelay);
    }

    private void StandUp()
    {
        target?.Revive();
        Transform.LocalRotation = Quaternion.Identity;
    }
}
