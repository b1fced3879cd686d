using System.Numerics;

namespace Engine;

/// <summary>Vector helpers for movement, aiming and steering. Angles are in degrees unless named otherwise.</summary>
public static class VectorUtil
{
    private const float MinNormalizeLength = 1e-5f;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var sqrDistance = toTarget.LengthSquared();
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + toTarget / MathF.Sqrt(sqrDistance) * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var sqrDistance = toTarget.LengthSquared();
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + toTarget / MathF.Sqrt(sqrDistance) * maxDistanceDelta;
    }

    /// <summary>Critically damped spring towards target; maxSpeed limits the whole vector's speed. Never overshoots.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>Critically damped spring towards target; maxSpeed limits the whole vector's speed. Never overshoots.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var velocity3 = new Vector3(velocity, 0f);
        var result = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref velocity3, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(velocity3.X, velocity3.Y);
        return new Vector2(result.X, result.Y);
    }

    /// <summary>The vector shortened to at most maxLength (zero when maxLength is not positive).</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        if (maxLength <= 0f)
        {
            return Vector3.Zero;
        }

        var sqrLength = vector.LengthSquared();
        return sqrLength > maxLength * maxLength ? vector * (maxLength / MathF.Sqrt(sqrLength)) : vector;
    }

    /// <summary>The vector shortened to at most maxLength (zero when maxLength is not positive).</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        if (maxLength <= 0f)
        {
            return Vector2.Zero;
        }

        var sqrLength = vector.LengthSquared();
        return sqrLength > maxLength * maxLength ? vector * (maxLength / MathF.Sqrt(sqrLength)) : vector;
    }

    /// <summary>Unsigned angle between two vectors in degrees (0..180); 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var cross = Vector3.Cross(from, to).Length();
        var dot = Vector3.Dot(from, to);
        if (cross == 0f && dot == 0f)
        {
            return 0f;
        }

        return MathF.Atan2(cross, dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Unsigned angle between two vectors in degrees (0..180); 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>
    /// Angle from one vector to another in degrees (-180..180), positive when the turn is a positive
    /// rotation about axis: clockwise seen from the axis tip, like yawing right about +Y.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Angle from one 2D vector to another in degrees (-180..180), positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = Vector2.Dot(from, to);
        if (cross == 0f && dot == 0f)
        {
            return 0f;
        }

        return MathF.Atan2(cross, dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Projection of vector onto the line along onNormal (zero for a zero normal).</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqrLength = onNormal.LengthSquared();
        return sqrLength < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sqrLength);
    }

    /// <summary>Projection of vector onto the line along onNormal (zero for a zero normal).</summary>
    public static Vector2 Project(Vector2 vector, Vector2 onNormal)
    {
        var sqrLength = onNormal.LengthSquared();
        return sqrLength < 1e-15f ? Vector2.Zero : onNormal * (Vector2.Dot(vector, onNormal) / sqrLength);
    }

    /// <summary>The vector with its component along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// Spherical interpolation (t clamped): the direction turns at constant angular speed and the length
    /// goes linearly from a's to b's. Opposite vectors turn about an arbitrary perpendicular axis.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < MinNormalizeLength || lengthB < MinNormalizeLength)
        {
            return a + (b - a) * t;
        }

        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var length = lengthA + (lengthB - lengthA) * t;
        return TurnTowards(dirA, dirB, t, null) * length;
    }

    /// <summary>
    /// Turns current towards target by at most maxRadiansDelta while its length moves towards the
    /// target's by at most maxMagnitudeDelta. Falls back to <see cref="MoveTowards(Vector3, Vector3, float)"/> for zero vectors.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var lengthCurrent = current.Length();
        var lengthTarget = target.Length();
        if (lengthCurrent < MinNormalizeLength || lengthTarget < MinNormalizeLength)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var dirCurrent = current / lengthCurrent;
        var dirTarget = target / lengthTarget;
        var length = MathUtil.MoveTowards(lengthCurrent, lengthTarget, maxMagnitudeDelta);
        return TurnTowards(dirCurrent, dirTarget, 1f, maxRadiansDelta) * length;
    }

    /// <summary>The vector with y set to 0 (movement on the ground plane).</summary>
    public static Vector3 Flat(Vector3 vector) => new(vector.X, 0f, vector.Z);

    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float SqrDistance(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    /// <summary>The unit vector along vector, or zero when it is too short to have a direction.</summary>
    public static Vector3 NormalizedOrZero(Vector3 vector)
    {
        var length = vector.Length();
        return length > MinNormalizeLength ? vector / length : Vector3.Zero;
    }

    /// <summary>The unit vector along vector, or zero when it is too short to have a direction.</summary>
    public static Vector2 NormalizedOrZero(Vector2 vector)
    {
        var length = vector.Length();
        return length > MinNormalizeLength ? vector / length : Vector2.Zero;
    }

    /// <summary>Any unit vector perpendicular to the given unit vector.</summary>
    public static Vector3 AnyPerpendicular(Vector3 direction)
    {
        var helper = MathF.Abs(direction.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, direction));
    }

    // Turns unit vector from towards unit vector to, by the fraction t of the angle between them, or by
    // at most maxRadians when given (then never past to).
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float t, float? maxRadians)
    {
        var dot = MathUtil.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var perpendicular = to - from * dot;
        var perpendicularLength = perpendicular.Length();
        var angle = MathF.Atan2(perpendicularLength, dot);
        if (angle < 1e-6f)
        {
            return Vector3.Normalize(from + (to - from) * t);
        }

        perpendicular = perpendicularLength > 1e-6f ? perpendicular / perpendicularLength : AnyPerpendicular(from);
        var turn = angle * t;
        if (maxRadians is { } max)
        {
            turn = MathF.Min(angle, max);
        }

        return from * MathF.Cos(turn) + perpendicular * MathF.Sin(turn);
    }
}
