/*
 * Holds the drone's target choice, its flight step and its firing. SearchTarget subscribes to the
 * chosen enemy's death; when that fires, OnTargetDeath lets DropTarget unsubscribe and sets the
 * next detection time to zero. Follow advances the transform by one frame's time, so it is meant
 * to be called once per frame. Shoot sends a pooled bullet at targetEnemy and restarts Recoil, a
 * routine that moves only the mesh.
 */
using System.Collections;
using System.Numerics;
using Engine;
using VelkinKit;

/// <summary>The drone's target search, its follow flight with banking, and its shots.</summary>
public sealed partial class Drone
{
    /// <summary>
    /// Picks one enemy at random among those within half the detection radius of the player.
    /// Every enemy is measured, the last one too: a lone enemy far off is no reason to leave the player.
    /// </summary>
    public void SearchTarget()
    {
        var units = EnemiesHandler.SpawnedUnits;
        var distances = EnemiesHandler.UnitsSqrDistances;
        // The distances are squared, so half the square is about 0.71 of the radius: a radius of
        // 10 gives 50, which is a distance of 7.07.
        var bound = detectionSqrDistanceFromPlayer * 0.5f;
        var candidates = 0;
        for (var i = 0; i < units.Count; i++)
        {
            var d = distances.TryGetValue(units[i], out var known) ? known : float.PositiveInfinity;
            // Stops at the first unit beyond the bound, so the random pick covers only the entries
            // before it; this relies on the list running from nearest to farthest. A unit without
            // a known distance counts as infinitely far and also ends the loop.
            if (d > bound)
            {
                break;
            }

            candidates++;
        }

        if (candidates == 0)
        {
            return;
        }

        var chosen = units[Rand.Range(0, candidates)].GetHealthyTarget();
        if (chosen is null || chosen.IsDead())
        {
            return;
        }

        targetEnemy = chosen;
        // The delegate is kept so that DropTarget removes the very one added here. An earlier
        // target is not released here, so it has to be dropped before a new search.
        targetDeathListener ??= OnTargetDeath;
        chosen.OnDeathSelf += targetDeathListener;
        // A new target is first shot at only after a full cool-down.
        nextShootTime = Time.GameTime + (shootingCoolDown is null ? 0f : shootingCoolDown.GetValue());
    }

    private void OnTargetDeath(HealthyTarget dead)
    {
        DropTarget();
        nextTargetDetectTime = 0f;
    }

    private void DropTarget()
    {
        if (targetEnemy is not null)
        {
            targetEnemy.OnDeathSelf -= targetDeathListener;
        }

        targetEnemy = null;
    }

    private void Follow(Vector3 followed, float noiseSpeed, FloatRange range, float lean, Vector3? faceTarget)
    {
        var dt = Time.DeltaTime;
        // The seed shifts the noise, so drones with different seeds wander differently. The second
        // sample is taken 100 further on, which lets X and Z drift apart.
        var x = (Time.GameTime * noiseSpeed) + seed;
        var a = PerlinNoise.Sample(x, x);
        var b = PerlinNoise.Sample(x + 100f, x + 100f);
        var span = range.Max - range.Min;
        var goal = new Vector3(
            followed.X + targetOffset.X + range.Min + (a * span),
            normalY,
            followed.Z + targetOffset.Z + range.Min + (b * span));
        var p = Transform.Position;
        var v = goal - p;
        var length = v.Length();
        // Speed grows with the distance beyond the stop radius. With radii of 3 and 1.5, a goal 3
        // away gives half of movementSpeed, and anything within 1.5 clamps to zero.
        curSpeed = followStartRadius <= 0f ? maxMovementSpeed : Math.Clamp(movementSpeed * (length - followStopRadius) / followStartRadius, 0f, maxMovementSpeed);
        if (length > 1e-5f)
        {
            Transform.Position = p + (v / length * curSpeed * dt);
        }

        var flat = v with { Y = 0f };
        var forward = Transform.Forward;
        var flatForward = forward with { Y = 0f };
        var angle = flat.LengthSquared() < 1e-8f || flatForward.LengthSquared() < 1e-8f ? 0f : VectorUtil.Angle(flatForward, flat);
        // A goal to the right gives a negative bank and one to the left a positive bank; the
        // amount grows with the turn still to make, up to the maximum.
        var sign = Vector3.Dot(flat, Transform.Right) > 0f ? -1f : 1f;
        var bank = Math.Clamp(sign * angle * lean, -maximumLeaningAngle, maximumLeaningAngle);
        var up = Vector3.Transform(Vector3.UnitY, QuaternionUtil.AngleAxis(bank, forward));
        // The facing may follow a target while the bank still comes from the direction of travel.
        var look = faceTarget is { } f ? (f - p) with { Y = 0f } : flat;
        if (look.LengthSquared() < 1e-8f)
        {
            return;
        }

        var goalRotation = QuaternionUtil.LookRotation(look, up);
        Transform.Rotation = QuaternionUtil.Slerp(Transform.Rotation, goalRotation, rotationSpeed * dt);
    }

    private void Shoot()
    {
        // Without a pool or a free bullet no shot leaves, but the flash, recoil and sound still
        // play.
        var bullet = globalPools?.RequestBulletUnit(BulletsPoolId);
        if (bullet is not null)
        {
            var from = shootingPointL ?? Transform;
            bullet.Transform.SetPositionAndRotation(from.Position, from.Rotation);
            bullet.Initialize(damage is null ? 0 : (int)damage.GetValue(), targetEnemy, null, true, false);
        }

        muzzlePS?.Play();
        // A recoil still running is stopped first, or two routines would fight over the mesh
        // position.
        StopRoutine(recoilEnum);
        recoilEnum = mesh is not null && GameObject.ActiveInHierarchy ? StartRoutine(Recoil()) : null;
        if (shootingSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(shootingSFX);
        }
    }

    private IEnumerator Recoil()
    {
        var start = Time.GameTime;
        while (true)
        {
            var t = recoilDuration <= 0f ? 1f : MathUtil.Clamp01((Time.GameTime - start) / recoilDuration);
            // A curve value of 0 is the normal position and 1 the recoiled one. Nothing resets the
            // mesh afterwards, so the curve has to end at 0 for it to come back to rest.
            mesh!.LocalPosition = meshNormalPos + (recoilCurve.Evaluate(t) * (meshRecoiledPos - meshNormalPos));
            if (t >= 1f)
            {
                recoilEnum = null;
                yield break;
            }

            yield return null;
        }
    }
}
