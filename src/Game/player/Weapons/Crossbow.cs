using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using VelkinKit;

/// <summary>
/// A multi-target gun with a bolt resting on the bow between shots and a string that is pulled
/// back while the next bolt is armed and snaps forward when it flies.
/// </summary>
public class Crossbow : GunMultiTargets
{
    public LineRenderer? line;
    public int pullingPointIndex = 1;
    public Vector3 lineStressPos = new(0f, 0.3f, 0f);
    public EasingType stressingMotionType = new();
    public Vector3 lineRestingPos = new(0f, -0.08f, 0f);
    public EasingType restingMotionType = new();
    public float restingAnimationDuration = 0.75f;
    public float armingCooldownDivider = 2f;
    public float restingCooldownDivider = 4f;

    protected Routine? arrowCooldownEnum;
    protected Routine? lineMotionEnum;
    protected Bullet? armedArrow;

    /// <summary>The bolt shown on the bow, when one could be taken from the pool.</summary>
    public Bullet? ArmedArrow => armedArrow;

    protected override void Start() => Arm(false);

    protected override void OnDisable()
    {
        base.OnDisable();
        arrowCooldownEnum = null;
        lineMotionEnum = null;
    }

    protected override void Fire(HealthyTarget? target)
    {
        var bullet = Shoot(target);
        if (bullet is null)
        {
            return;
        }

        bullet.SetTrailActive(true);
        bullet.SetAlive(true);
        if (armedArrow.Alive())
        {
            armedArrow!.GameObject.SetActive(false);
        }

        RestartLineMotion(lineStressPos, lineRestingPos, restingMotionType, restingAnimationDuration);
        StopRoutine(arrowCooldownEnum);
        arrowCooldownEnum = StartRoutine(ArmAfter(curAttackCooldown / armingCooldownDivider));
        RaiseAttacked();
    }

    /// <summary>Puts a bolt on the bow: the one already there shown again, or a new one from the pool (none when it is dry).</summary>
    protected void Arm(bool animate)
    {
        if (armedArrow.Alive())
        {
            armedArrow!.GameObject.SetActive(true);
        }
        else
        {
            armedArrow = bulletsPool.RequestUnit(Transform, true, false);
            if (armedArrow is not null)
            {
                var spawn = bulletSpawnPoint ?? Transform;
                armedArrow.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
                armedArrow.Initialize(curDamage, null, bulletsPool, false, true);
                armedArrow.SetTrailActive(false);
            }
        }

        if (animate)
        {
            RestartLineMotion(lineRestingPos, lineStressPos, stressingMotionType, curAttackCooldown / restingCooldownDivider);
        }
    }

    private void RestartLineMotion(Vector3 from, Vector3 to, EasingType easing, float duration)
    {
        StopRoutine(lineMotionEnum);
        lineMotionEnum = GameObject.ActiveInHierarchy ? StartRoutine(LineMotion(from, to, easing, duration)) : null;
    }

    private IEnumerator ArmAfter(float delay)
    {
        yield return Yielders.GetWaitForSeconds(delay);
        arrowCooldownEnum = null;
        Arm(true);
    }

    private IEnumerator LineMotion(Vector3 from, Vector3 to, EasingType easing, float duration)
    {
        var start = Time.GameTime;
        while (Time.GameTime < start + duration)
        {
            if (line is not null && pullingPointIndex >= 0 && pullingPointIndex < line.PositionCount)
            {
                var t = (Time.GameTime - start) / duration;
                line.SetPosition(pullingPointIndex, from + (to - from) * easing.Evaluate(t));
            }

            yield return null;
        }

        lineMotionEnum = null;
    }
}
