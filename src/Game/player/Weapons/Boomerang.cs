using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>
/// A thrown blade: it flies to the target's damage point, slashing every enemy it passes, carries
/// on to its full reach and comes back to the hand. One throw at a time: attacks that fall due
/// while it is away are ignored.
/// </summary>
public class Boomerang : Weapon
{
    /// <summary>Squared distance at which the blade counts as arrived.</summary>
    public const float ArrivalSqrDistance = 0.01f;

    // Shared by every boomerang: only one flies per frame step at a time, and the list is
    // emptied at each change of direction.
    private static Collider[]? hitColliders;
    private static List<Enemy>? hitEnemies;

    public Transform? graphicTransform;
    public float maxTravelDistance = 12f;
    public float forwardSpeed = 16f;
    public float backwardSpeed = 20f;
    public float boomerangRadius = 0.8f;
    public float rotationSpeed = 900f;
    public int enemiesLayer = ~0;
    public SFXClip? fireSFX;
    public Transform? mainParent;
    public Vector3 rotationDirection = new(0f, 1f, 0f);

    protected bool canThrow;
    protected HealthyTarget? target;
    protected Transform? targetDamagePoint;
    protected bool madeContact;
    protected bool thrown;
    protected Vector3 prevPos;
    protected float curTravelDistance;

    private Routine? flight;

    public bool CanThrow => canThrow;

    public bool Thrown => thrown;

    public bool MadeContact => madeContact;

    public float CurTravelDistance => curTravelDistance;

    /// <summary>Enemies slashed in the current direction of the flight (shared by all boomerangs).</summary>
    public static IReadOnlyList<Enemy> HitEnemies => hitEnemies ??= [];

    public override void OnDisarm()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        canThrow = true;
        hitColliders ??= new Collider[50];
        hitEnemies ??= [];
    }

    protected override void Start() => mainParent = Transform.Parent;

    protected override void Update()
    {
        base.Update();
        if (thrown && graphicTransform is not null)
        {
            var step = rotationDirection * (rotationSpeed * Time.DeltaTime);
            graphicTransform.LocalRotation *= QuaternionUtil.Euler(step);
        }
    }

    /// <summary>
    /// A blade switched off in flight (its routine stopped with it) would otherwise stay away
    /// for good and never throw again: it lands back in the hand instead.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (thrown)
        {
            Land(destroyWhenOrphaned: false);
        }
    }

    protected override void OnSwitchToAggressive() => base.OnSwitchToAggressive();

    protected override void OnSwitchToPassive() => base.OnSwitchToPassive();

    protected override void Attack()
    {
        if (!canThrow)
        {
            return;
        }

        base.Attack();
        Fire(ClosestTargetHealth);
    }

    public void Fire(HealthyTarget? targetHealth)
    {
        if (!targetHealth.Alive() || targetHealth!.IsDead() || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        Transform.SetParent(null, true);
        if (fireSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(fireSFX);
        }

        if (mainParent.Exists())
        {
            Transform.Position = mainParent!.Position;
        }

        target = targetHealth;
        madeContact = false;
        targetDamagePoint = targetHealth.GetDamageTarget() ?? targetHealth.Transform;
        Transform.LookAt(targetDamagePoint.Position);
        flight = StartRoutine(Flight());
        RaiseAttacked();
    }

    private bool TargetExists => target.Alive() && !target!.IsDead() && target.GameObject.ActiveInHierarchy && targetDamagePoint.Exists();

    private IEnumerator Flight()
    {
        canThrow = false;
        thrown = true;
        prevPos = Transform.Position;
        curTravelDistance = 0f;

        // A blade torn down mid-flight elsewhere may have left its slashed enemies behind.
        hitEnemies!.Clear();

        while (!madeContact && TargetExists)
        {
            Transform.Position = MoveTowards(Transform.Position, targetDamagePoint!.Position, forwardSpeed * Time.DeltaTime);
            curTravelDistance += Vector3.Distance(Transform.Position, prevPos);
            Slash();
            if (Vector3.DistanceSquared(Transform.Position, targetDamagePoint.Position) < ArrivalSqrDistance)
            {
                target!.TakeDamage(curDamage, true);
                madeContact = true;
            }

            prevPos = Transform.Position;
            yield return null;
        }

        while (curTravelDistance < maxTravelDistance && forwardSpeed > 0f)
        {
            var forward = Transform.Forward;
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            Transform.Position += forward * (forwardSpeed * Time.DeltaTime);
            curTravelDistance += Vector3.Distance(Transform.Position, prevPos);
            Slash();
            prevPos = Transform.Position;
            yield return null;
        }

        hitEnemies.Clear();
        while (mainParent.Exists() && Vector3.DistanceSquared(Transform.Position, mainParent!.Position) > ArrivalSqrDistance)
        {
            Transform.Position = MoveTowards(Transform.Position, mainParent.Position, backwardSpeed * Time.DeltaTime);
            Slash();
            yield return null;
        }

        flight = null;
        Land(destroyWhenOrphaned: true);
    }

    /// <summary>Back in the holder, upright and ready; a blade whose holder is gone goes with it.</summary>
    private void Land(bool destroyWhenOrphaned)
    {
        if (flight is not null)
        {
            StopRoutine(flight);
            flight = null;
        }

        hitEnemies?.Clear();
        thrown = false;
        canThrow = true;
        target = null;
        targetDamagePoint = null;
        if (!mainParent.Exists())
        {
            if (destroyWhenOrphaned)
            {
                Destroy(GameObject);
            }

            return;
        }

        Transform.Position = mainParent!.Position;
        Transform.SetParent(mainParent, true);
        Transform.Rotation = Quaternion.Identity;
        if (graphicTransform is not null)
        {
            graphicTransform.LocalRotation = Quaternion.Identity;
        }
    }

    private void Slash()
    {
        var buffer = hitColliders!;
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, boomerangRadius, buffer, enemiesLayer);
        var spawned = EnemiesHandler.SpawnedUnitEnemies;
        for (var i = 0; i < count; i++)
        {
            if (spawned.TryGetValue(buffer[i].GameObject, out var enemy) && !hitEnemies!.Contains(enemy))
            {
                hitEnemies.Add(enemy);
                enemy.GetHealthyTarget()?.TakeDamage(curDamage, true);
            }

            buffer[i] = null!;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxStep || distance < 1e-6f ? to : from + (delta * (maxStep / distance));
    }
}
