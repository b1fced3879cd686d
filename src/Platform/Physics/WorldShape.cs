using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A sphere or a capsule: every point within <see cref="WorldShape.Radius"/> of the segment P0-P1.</summary>
    Round,

    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>
/// A collision shape placed in the world. Spheres and capsules are both "round" shapes (a
/// segment with a radius; a sphere's segment has no length); boxes carry their centre, unit
/// axes and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = MathF.Max(0f, radius),
        };
        shape.UpdateBounds();
        return shape;
    }

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            HalfExtents = Vector3.Abs(halfExtents),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        shape.UpdateBounds();
        return shape;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public readonly WorldShape Moved(Vector3 offset)
    {
        var s = this;
        s.Center += offset;
        s.P0 += offset;
        s.P1 += offset;
        s.Min += offset;
        s.Max += offset;
        return s;
    }

    /// <summary>World point into the box's own axes (relative to its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>Projection radius of the box onto a unit axis.</summary>
    public readonly float BoxRadiusOn(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis))
        + HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis))
        + HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    public void UpdateBounds()
    {
        if (Kind == ShapeKind.Round)
        {
            var r = new Vector3(Radius);
            Min = Vector3.Min(P0, P1) - r;
            Max = Vector3.Max(P0, P1) + r;
            return;
        }

        var e = new Vector3(
            HalfExtents.X * MathF.Abs(AxisX.X) + HalfExtents.Y * MathF.Abs(AxisY.X) + HalfExtents.Z * MathF.Abs(AxisZ.X),
            HalfExtents.X * MathF.Abs(AxisX.Y) + HalfExtents.Y * MathF.Abs(AxisY.Y) + HalfExtents.Z * MathF.Abs(AxisZ.Y),
            HalfExtents.X * MathF.Abs(AxisX.Z) + HalfExtents.Y * MathF.Abs(AxisY.Z) + HalfExtents.Z * MathF.Abs(AxisZ.Z));
        Min = Center - e;
        Max = Center + e;
    }

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        if (Kind == ShapeKind.Box)
        {
            var local = ToLocal(point);
            return ToWorld(Vector3.Clamp(local, -HalfExtents, HalfExtents));
        }

        var onSegment = ShapeMath.ClosestOnSegment(P0, P1, point);
        var d = point - onSegment;
        var len = d.Length();
        return len <= Radius ? point : onSegment + d * (Radius / len);
    }
}
