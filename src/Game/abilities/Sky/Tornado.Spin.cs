/*
 * Damages enemies inside the tornado and carries off the light, grounded ones its hit kills.
 * HitEnemies passes such an enemy to SweepUp, which parents it to the tornado and lists it twice:
 * as an orbit entry and as a lift that eases it out to its radius and height. SpinEnemies advances
 * both lists each frame while the tornado is active, then hands finished orbits to ReleaseEnemy,
 * which unparents them into the falling list. UpdateFalling drops those to the ground even after
 * the tornado has ended. Being a child of tornadoGO is the test of ownership throughout.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using VelkinKit;

/// <summary>The tornado's hits and the enemies it sweeps up, spins and lets fall.</summary>
public sealed partial class Tornado
{
    /// <summary>
    /// SweepUp evaluates this range and the height range with the same random number, so one draw
    /// fixes both the radius and the height of an enemy's orbit.
    /// </summary>
    public FloatRange enemySpinRadiusRange = new(0.8f, 1.6f);
    public FloatRange enemySpinYRange = new(1.5f, 3.5f);
    /// <summary>
    /// Degrees per second, used for the orbit and for the fall. At 200, the default 2 s orbit turns
    /// an enemy 400 degrees, and the 0.5 s fall adds another 100.
    /// </summary>
    public float enemySpinSpeed = 200f;
    public float enemySpinDuration = 2f;
    /// <summary>
    /// Inclusive limit: an enemy whose motor resists push-back more than this takes damage but is
    /// not swept up.
    /// </summary>
    public float maxPushBackResistance = 0.1f;
    public float enemyRaiseUpDuration = 0.35f;
    public EasingType enemyRaiseUpEasingType = new(MotionType.EaseOut, new EasingEquationsParameters(new EaseInOutParameters(2)));
    public float enemyFallingDuration = 0.5f;
    public EasingType enemyFallingEasingType = new(MotionType.EaseIn, new EasingEquationsParameters(new EaseInOutParameters(2)));

    private readonly List<EnemySpinnerData> enemiesSpinAroundTornado = [];
    /// <summary>
    /// Holds enemies that are also in the orbit list, for as long as they are still rising. With
    /// the defaults that is the first 0.35 s of a 2 s orbit.
    /// </summary>
    private readonly List<Lift> lifting = [];
    private readonly List<Fall> falling = [];
    /// <summary>
    /// Reused by each hit to avoid allocating; its length caps one hit at ten colliders.
    /// </summary>
    private readonly Collider[] nearestTargets = new Collider[10];

    public IReadOnlyList<EnemySpinnerData> Spinning => enemiesSpinAroundTornado;

    public int FallingCount => falling.Count;

    public bool IsSpinning(Enemy enemy)
    {
        for (var i = 0; i < enemiesSpinAroundTornado.Count; i++)
        {
            if (ReferenceEquals(enemiesSpinAroundTornado[i].enemy, enemy))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One hit on everything inside the tornado's capsule.</summary>
    public void HitEnemies()
    {
        if (tornadoCollider is null)
        {
            return;
        }

        // Transforms may have moved since the last physics step, so they are pushed to physics
        // before the bounds are read and the overlap is queried.
        Physics.SyncTransforms();
        var b = tornadoCollider.Bounds;
        var count = Physics.OverlapCapsuleNonAlloc(b.Min, b.Max, tornadoCollider.radius, nearestTargets, targetEnemyLayerMask);
        var enemies = EnemiesHandler.SpawnedUnitEnemies;
        // The cast drops the fraction, so 12.9 hurts for 12. It is read once, so all enemies in
        // this hit take the same damage.
        var damage = enemyDamageAmountSF is null ? 0 : (int)enemyDamageAmountSF.GetValue();
        for (var i = 0; i < count; i++)
        {
            var collider = nearestTargets[i];
            // Clearing the slot keeps the buffer from holding on to colliders between hits.
            nearestTargets[i] = null!;
            if (collider is null || !enemies.TryGetValue(collider.GameObject, out var enemy))
            {
                continue;
            }

            var health = enemy.GetHealthyTarget();
            var agent = enemy.GetMotor()?.Agent();
            // A swept enemy remains inside the capsule, so the IsSpinning test keeps it from being
            // hit and listed again. Dead enemies and those with no enabled agent are passed over
            // too.
            if (health is null || health.IsDead() || agent is null || !agent.Enabled || IsSpinning(enemy))
            {
                continue;
            }

            var motor = enemy.GetMotor()!;
            // Worked out before the damage is applied, because it needs the health from before the
            // hit: 15 health against 20 damage gives -5 and qualifies, 30 health gives 10 and does
            // not.
            var sweepable = !enemy.IsFlyingEnemy() && motor.pushBackResistance <= maxPushBackResistance && health.GetCurHealth() - damage <= 0f;
            health.TakeDamage(damage, false);

            // Defense can leave a "lethal" hit short of a kill; a living enemy is not carried off,
            // or its own navigation would fight the orbit.
            if (sweepable && health.IsDead())
            {
                SweepUp(enemy);
            }
        }
    }

    private void SweepUp(Enemy enemy)
    {
        if (tornadoGO is null)
        {
            return;
        }

        enemiesSpinAroundTornado.Add(new EnemySpinnerData(enemy, enemySpinDuration));
        // Parenting comes before LocalPosition is read below, so the lift's start is measured from
        // the tornado, the same space as its goal. Keeping the world position avoids a visible
        // jump.
        enemy.Transform.SetParent(tornadoGO.Transform, worldPositionStays: true);
        var p = Rand.Value;
        var angle = Rand.Value * MathF.Tau;
        var radius = enemySpinRadiusRange.Evaluate(p);
        // A point in the tornado's local space. The lift uses its radius and height; its angle
        // matters only when the enemy starts almost on the axis.
        var goal = new Vector3(MathF.Cos(angle) * radius, enemySpinYRange.Evaluate(p), MathF.Sin(angle) * radius);
        var body = BodyOf(enemy);
        var spin = Quaternion.CreateFromYawPitchRoll(Deg(Rand.Range(-180, 180)), Deg(Rand.Range(-180, 180)), Deg(Rand.Range(-180, 180)));
        lifting.Add(new Lift(enemy, enemy.Transform.LocalPosition, goal, body, body?.LocalRotation ?? Quaternion.Identity, spin, 0f));
    }

    /// <summary>
    /// Advances the orbits first, then the lifts, so a lift reads a direction already turned for
    /// this frame and changes only the radius and height along it.
    /// </summary>
    private void SpinEnemies(float dt)
    {
        // Walked from the end: a finished orbit leaves the list during the walk.
        for (var i = enemiesSpinAroundTornado.Count - 1; i >= 0; i--)
        {
            var entry = enemiesSpinAroundTornado[i];
            if (!StillCarried(entry.enemy))
            {
                Forget(i);
                continue;
            }

            // Time is tested before it is reduced, so the release comes on the frame after it runs
            // out: with 2 s left and steps of 0.5 s, four frames orbit and the fifth lets go.
            if (entry.remainingTime > 0f)
            {
                Orbit(entry.enemy.Transform, dt);
                entry.remainingTime -= dt;
                continue;
            }

            enemiesSpinAroundTornado.RemoveAt(i);
            ReleaseEnemy(entry.enemy);
        }

        for (var i = lifting.Count - 1; i >= 0; i--)
        {
            var lift = lifting[i];
            if (!StillCarried(lift.Enemy))
            {
                lifting.RemoveAt(i);
                continue;
            }

            lift.Elapsed += dt;
            // A zero or negative duration finishes the lift at once instead of dividing by zero.
            // Otherwise 0.07 s of 0.35 s gives 0.2.
            var t = enemyRaiseUpDuration <= 0f ? 1f : Math.Clamp(lift.Elapsed / enemyRaiseUpDuration, 0f, 1f);
            // The clamp keeps an easing curve that overshoots from carrying the enemy past its
            // goal.
            var e = Math.Clamp(MotionEquations.GetEaseFloat(t, enemyRaiseUpEasingType), 0f, 1f);

            // The lift rises toward the goal as the orbit turns it, so only the radius and height are eased.
            var local = lift.Enemy.Transform.LocalPosition;
            var flat = new Vector2(local.X, local.Z);
            var goalRadius = new Vector2(lift.Goal.X, lift.Goal.Z).Length();
            var fromRadius = new Vector2(lift.From.X, lift.From.Z).Length();
            // A start radius of 3 and a goal of 1 give 2 at e = 0.5: the enemy is drawn in or
            // pushed out along its current direction.
            var r = fromRadius + ((goalRadius - fromRadius) * e);
            // Normalizing a zero vector gives NaN, so an enemy on the axis takes the goal's
            // direction instead. The small X offset covers a goal that is on the axis as well.
            var dir = flat.LengthSquared() < 1e-8f ? Vector2.Normalize(new Vector2(lift.Goal.X, lift.Goal.Z) + new Vector2(1e-4f, 0f)) : Vector2.Normalize(flat);
            var y = lift.From.Y + ((lift.Goal.Y - lift.From.Y) * e);
            lift.Enemy.Transform.LocalPosition = new Vector3(dir.X * r, y, dir.Y * r);
            if (lift.Body is not null)
            {
                lift.Body.LocalRotation = t >= 1f ? lift.ToRotation : Quaternion.Slerp(lift.FromRotation, lift.ToRotation, e);
            }

            if (t >= 1f)
            {
                lifting.RemoveAt(i);
            }
            else
            {
                // Lift is a struct and the local is a copy, so without this write the elapsed time
                // would be lost and the lift would never finish.
                lifting[i] = lift;
            }
        }
    }

    /// <summary>Lets a swept enemy go: it keeps circling while it falls to the ground and straightens up.</summary>
    private void ReleaseEnemy(Enemy enemy)
    {
        // A release can come in mid-lift, when the tornado ends early or the orbit is shorter than
        // the rise. From here on only the fall may move the enemy and turn its body.
        RemoveLift(enemy);
        // The enemy must have no parent while it falls, since UpdateFalling takes any parent as a
        // sign that something else now owns it.
        enemy.Transform.SetParent(null, worldPositionStays: true);
        var body = BodyOf(enemy);
        // Fixed at the moment of release: the enemy circles this point as it falls, even if the
        // tornado moves on. Without a tornado object, it circles its own position and so drops
        // straight down.
        var centre = tornadoGO is not null ? tornadoGO.Transform.Position : enemy.Transform.Position;
        falling.Add(new Fall(enemy, centre, enemy.Transform.Position.Y, body, body?.LocalRotation ?? Quaternion.Identity, 0f));
    }

    private void UpdateFalling(float dt)
    {
        for (var i = falling.Count - 1; i >= 0; i--)
        {
            var fall = falling[i];
            if (!fall.Enemy.Alive() || !fall.Enemy.GameObject.ActiveInHierarchy || fall.Enemy.Transform.Parent is not null)
            {
                // Back in its pool (or taken by someone else): straighten the body for its next life.
                if (fall.Body is not null)
                {
                    fall.Body.LocalRotation = Quaternion.Identity;
                }

                falling.RemoveAt(i);
                continue;
            }

            fall.Elapsed += dt;
            var t = enemyFallingDuration <= 0f ? 1f : Math.Clamp(fall.Elapsed / enemyFallingDuration, 0f, 1f);
            var e = MotionEquations.GetEaseFloat(t, enemyFallingEasingType);
            // Turns the current position a little further each frame, so the angle adds up while
            // the radius stays the same. The height is replaced on the next line.
            var pos = RotateAbout(fall.Enemy.Transform.Position, fall.Centre, enemySpinSpeed * dt);
            // The fall ends at world height zero, set exactly on the last step. From height 3, e =
            // 0.25 gives 2.25.
            pos.Y = t >= 1f ? 0f : fall.FromY + ((0f - fall.FromY) * e);
            fall.Enemy.Transform.Position = pos;
            if (fall.Body is not null)
            {
                fall.Body.LocalRotation = t >= 1f ? Quaternion.Identity : Quaternion.Slerp(fall.FromRotation, Quaternion.Identity, e);
            }

            if (t >= 1f)
            {
                falling.RemoveAt(i);
            }
            else
            {
                // Written back for the same reason as a lift: Fall is a struct, and this holds its
                // new elapsed time.
                falling[i] = fall;
            }
        }
    }

    /// <summary>
    /// Called by EndTornado. Enemies still carried move to the falling list, which is deliberately
    /// not cleared here because UpdateFalling has yet to bring them down.
    /// </summary>
    private void ReleaseAllSpinning()
    {
        for (var i = enemiesSpinAroundTornado.Count - 1; i >= 0; i--)
        {
            var enemy = enemiesSpinAroundTornado[i].enemy;
            enemiesSpinAroundTornado.RemoveAt(i);
            if (StillCarried(enemy))
            {
                ReleaseEnemy(enemy);
            }
        }

        enemiesSpinAroundTornado.Clear();
        // ReleaseEnemy removed the lifts of carried enemies; this drops those of enemies that had
        // already left the tornado.
        lifting.Clear();
    }

    private void Orbit(Transform enemy, float dt)
    {
        if (tornadoGO is null)
        {
            return;
        }

        var centre = tornadoGO.Transform.Position;
        enemy.Position = RotateAbout(enemy.Position, centre, enemySpinSpeed * dt);
        // Turning the enemy by the same angle as its position keeps the same side facing the
        // tornado. The turn is multiplied on the left, so it is about the world's vertical axis,
        // whatever way the enemy is tilted.
        enemy.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Deg(enemySpinSpeed * dt)) * enemy.Rotation;
    }

    /// <summary>
    /// An enemy whose corpse went back to its pool while it flew was re-parented by the pool:
    /// it is no longer this tornado's to move.
    /// </summary>
    private bool StillCarried(Enemy enemy) =>
        enemy.Alive() && tornadoGO is not null && ReferenceEquals(enemy.Transform.Parent, tornadoGO.Transform);

    /// <summary>
    /// Drops an enemy that is no longer carried without giving it a fall, and straightens its body
    /// so the tumble does not stay on the model.
    /// </summary>
    private void Forget(int index)
    {
        var enemy = enemiesSpinAroundTornado[index].enemy;
        enemiesSpinAroundTornado.RemoveAt(index);
        RemoveLift(enemy);
        if (enemy.Alive() && BodyOf(enemy) is { } body)
        {
            body.LocalRotation = Quaternion.Identity;
        }
    }

    private void RemoveLift(Enemy enemy)
    {
        for (var i = lifting.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(lifting[i].Enemy, enemy))
            {
                lifting.RemoveAt(i);
            }
        }
    }

    /// <summary>The animated model under the enemy, turned while it tumbles (none when the enemy is its own model).</summary>
    private static Transform? BodyOf(Enemy enemy)
    {
        var animator = enemy.GetAnimator();
        if (animator is not null && !ReferenceEquals(animator.GameObject, enemy.GameObject))
        {
            return animator.Transform;
        }

        // Also reached when the animator sits on the enemy itself: the first child is then the
        // body, and null comes back only if there are no children. Callers then skip the tumble.
        return enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0) : null;
    }

    /// <summary>Turns a point about the vertical axis through <paramref name="centre"/> (left-handed: positive is clockwise from above).</summary>
    private static Vector3 RotateAbout(Vector3 point, Vector3 centre, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Deg(degrees));
        return centre + Vector3.Transform(point - centre, q);
    }

    private static float Deg(float degrees) => degrees * (MathF.PI / 180f);

    /// <summary>
    /// Positions are local to the tornado, unlike those of Fall, which are in world space.
    /// </summary>
    private struct Lift(Enemy enemy, Vector3 from, Vector3 goal, Transform? body, Quaternion fromRotation, Quaternion toRotation, float elapsed)
    {
        public readonly Enemy Enemy = enemy;
        public readonly Vector3 From = from;
        public readonly Vector3 Goal = goal;
        public readonly Transform? Body = body;
        public readonly Quaternion FromRotation = fromRotation;
        public readonly Quaternion ToRotation = toRotation;
        public float Elapsed = elapsed;
    }

    private struct Fall(Enemy enemy, Vector3 centre, float fromY, Transform? body, Quaternion fromRotation, float elapsed)
    {
        public readonly Enemy Enemy = enemy;
        public readonly Vector3 Centre = centre;
        public readonly float FromY = fromY;
        public readonly Transform? Body = body;
        public readonly Quaternion FromRotation = fromRotation;
        public float Elapsed = elapsed;
    }
}
