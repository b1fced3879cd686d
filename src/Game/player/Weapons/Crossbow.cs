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

    // The arming wait and the string motion run as due times stepped each frame instead of
    // routines, so rapid shots allocate nothing; like routines they end with the object.
    protected bool arrowCooldownPending;
    protected float arrowArmTime;
    protected bool lineMotionRunning;
    protected Bullet? armedArrow;

    private Vector3 lineFrom;
    private Vector3 lineTo;
    private EasingType? lineEasing;
    private float lineStart;
    private float lineDuration;

    /// <summary>The bolt shown on the bow, when one could be taken from the pool.</summary>
    public Bullet? ArmedArrow => armedArrow;

    protected override void Start()
    {
        base.Start();
        Arm(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        arrowCooldownPending = false;
        lineMotionRunning = false;
    }

    protected override void Update()
    {
        base.Update();
        if (arrowCooldownPending && Time.GameTime >= arrowArmTime)
        {
            arrowCooldownPending = false;
            Arm(true);
        }

        StepLineMotion();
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
        arrowCooldownPending = true;
        arrowArmTime = Time.GameTime + curAttackCooldown / armingCooldownDivider;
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

    /// <summary>Moves the string's pulling point from one position to another over the duration, replacing a running motion.</summary>
    private void RestartLineMotion(Vector3 from, Vector3 to, EasingType easing, float duration)
    {
        lineFrom = from;
        lineTo = to;
        lineEasing = easing;
        lineStart = Time.GameTime;
        lineDuration = duration;
        lineMotionRunning = GameObject.ActiveInHierarchy;
        StepLineMotion();
    }

    // Like the motion it replaces, it stops without a final exact set.
    private void StepLineMotion()
    {
        if (!lineMotionRunning)
        {
            return;
        }

        var elapsed = Time.GameTime - lineStart;
        if (elapsed >= lineDuration)
        {
            lineMotionRunning = false;
            return;
        }

        if (line is not null && pullingPointIndex >= 0 && pullingPointIndex < line.PositionCount)
        {
            line.SetPosition(pullingPointIndex, lineFrom + (lineTo - lineFrom) * lineEasing!.Evaluate(elapsed / lineDuration));
        }
    }
}
