/*
 * Answers geometric queries on pairs of WorldShape values, or on one shape and a ray, choosing the
 * formula by Kind. Overlap and Penetration reject on bounds first, then send box pairs to the axis
 * loop in BoxBox and pairs with a round shape to the segment distance methods. Sweep has its own
 * axis loop for box pairs and otherwise calls Gap repeatedly on moved copies of the shape, while
 * Raycast solves for the entry distance directly. Nothing is stored between calls, so they can
 * come in any order; results come back through out parameters.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Exact tests between the three shapes: overlap, penetration (minimum translation), ray
/// casts and sweeps.
///
/// Round shapes (spheres and capsules) reduce to segment distances; a round shape against a box
/// uses the exact segment-to-box distance (piecewise quadratic, solved per piece) and, when the
/// segment itself enters the box, separating axes; box against box uses the 15 separating axes.
/// Sweeps of boxes against boxes solve the separating axes over time (exact for boxes);
/// every other sweep advances along the path by the exact gap with secant steps, which never
/// steps past the first contact because the gap is convex along a straight path.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Shapes closer than this count as touching (and touching counts as overlapping).</summary>
    public const float TouchTolerance = 1e-5f;

    /// <summary>A sweep stops when the gap to the target is below this.</summary>
    public const float SweepTolerance = 1e-4f;

    /// <summary>
    /// Compared mostly with squared lengths, so it stands for a length of about 1e-6.
    /// </summary>
    private const float Tiny = 1e-12f;

    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the ends. With a = (0,0,0), b =
    /// (4,0,0) and p = (6,1,0), t is 24 / 16 = 1.5, clamped to 1, and the result is b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment whose ends coincide has no direction, and the division below would be by
        // almost zero.
        if (len2 < Tiny)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Minimises the distance between p1 + d1·s and p2 + d2·t over s and t in 0..1. Segments
        // shrunk to points are handled apart, because a or e would then be a zero divisor.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom falls to zero for parallel segments, where many pairs are equally close; s
                // = 0 is then a valid start because the steps below correct it. For
                // (0,0,0)-(4,0,0) and (6,1,0)-(10,1,0), s = 0 gives t = -1.5, so t becomes 0 and s
                // becomes 1, with squared distance 5.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t alone would leave s matched to a point off the second segment, so s
                // is solved again for the end that t was clamped to.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Closest points of a segment and a box; returns their squared distance (0 when the
    /// segment touches or enters the box). Exact: the squared distance along the segment is a
    /// convex piecewise quadratic whose pieces end where the segment crosses a face plane.
    /// </summary>
    public static float SegmentBox(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // In the box frame the box spans -h to h on each axis and the segment is a + u·s. The
        // returned distance is measured here, so it relies on ToLocal keeping lengths.
        var a = box.ToLocal(p0);
        var u = box.ToLocal(p1) - a;
        var h = box.HalfExtents;
        // Room for both ends of the segment plus two face crossings on each of three axes.
        Span<float> breaks = stackalloc float[8];
        var count = 0;
        breaks[count++] = 0f;
        breaks[count++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var ui = u[i];
            // A segment parallel to this pair of faces crosses neither plane, and dividing by ui
            // would give huge or undefined values.
            if (MathF.Abs(ui) < 1e-9f)
            {
                continue;
            }

            var s1 = (-h[i] - a[i]) / ui;
            var s2 = (h[i] - a[i]) / ui;
            if (s1 > 0f && s1 < 1f)
            {
                breaks[count++] = s1;
            }

            if (s2 > 0f && s2 < 1f)
            {
                breaks[count++] = s2;
            }
        }

        var used = breaks[..count];
        // The pieces below are neighbouring pairs, so the crossings must be in order. Equal values
        // only make a piece of zero length, which does no harm.
        used.Sort();
        var bestS = 0f;
        var best = float.PositiveInfinity;
        for (var k = 0; k + 1 < count; k++)
        {
            var lo = used[k];
            var hi = used[k + 1];
            // No face plane is crossed inside a piece, so its midpoint tells which side of each
            // face pair the whole piece is on. Axes where it lies between the faces add nothing to
            // the distance.
            var mid = (lo + hi) * 0.5f;
            float qa = 0f, qb = 0f;
            for (var i = 0; i < 3; i++)
            {
                var x = a[i] + mid * u[i];
                if (x > h[i])
                {
                    var o = a[i] - h[i];
                    qa += u[i] * u[i];
                    qb += 2f * u[i] * o;
                }
                else if (x < -h[i])
                {
                    var o = a[i] + h[i];
                    qa += u[i] * u[i];
                    qb += 2f * u[i] * o;
                }
            }

            // Lowest point of qa·s² + qb·s within the piece; without a quadratic term the lower
            // end is picked by the sign of qb. For a = (-5,3,0), u = (8,0,0) and h = (1,1,1), the
            // first piece is 0..0.5 with qa = 64 and qb = -64, so s = 0.5 and the squared distance
            // is 4.
            var s = qa > Tiny ? Math.Clamp(-qb / (2f * qa), lo, hi) : qb > 0f ? lo : hi;
            var d2 = PointBoxLocalSq(a + u * s, h);
            if (d2 < best)
            {
                best = d2;
                bestS = s;
                // No later piece can beat zero, so the first touching piece supplies the points.
                if (d2 <= 0f)
                {
                    break;
                }
            }
        }

        var localSeg = a + u * bestS;
        onSegment = p0 + (p1 - p0) * bestS;
        onBox = box.ToWorld(Vector3.Clamp(localSeg, -h, h));
        return best;
    }

    /// <summary>
    /// Clamping to the extents gives the nearest point of the box, which is the point itself when
    /// it is inside, so the result is then 0.
    /// </summary>
    private static float PointBoxLocalSq(Vector3 local, Vector3 h) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -h, h));

    /// <summary>
    /// Gap between two shapes (negative or zero when they touch or overlap), and their
    /// closest points on the segments (round) or on the box. Box against box is not handled here.
    /// </summary>
    public static float Gap(in WorldShape a, in WorldShape b, out Vector3 pa, out Vector3 pb)
    {
        // Radii come off the distance only; the points returned for round shapes stay on their
        // segments. Once a segment enters a box the result stays at minus the radius however deep
        // it goes, so it can't serve as a penetration depth.
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            var d2 = SegmentSegment(a.P0, a.P1, b.P0, b.P1, out pa, out pb);
            return MathF.Sqrt(d2) - a.Radius - b.Radius;
        }

        if (a.Kind == ShapeKind.Round)
        {
            var d2 = SegmentBox(a.P0, a.P1, b, out pa, out pb);
            return MathF.Sqrt(d2) - a.Radius;
        }

        // Here a is the box, so the out arguments are swapped to keep pa on a and pb on b.
        var e2 = SegmentBox(b.P0, b.P1, a, out pb, out pa);
        return MathF.Sqrt(e2) - b.Radius;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The bounds are widened by the tolerance so that pairs separated by less than it still
        // reach the exact test.
        if (!a.BoundsOverlap(b.Min - new Vector3(TouchTolerance), b.Max + new Vector3(TouchTolerance)))
        {
            return false;
        }

        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out _, out _);
        }

        return Gap(a, b, out _, out _) <= TouchTolerance;
    }

    /// <summary>
    /// Minimum translation that separates <paramref name="a"/> from <paramref name="b"/>: move a by
    /// normal × depth. False when they do not touch.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Read normal and depth only when the result is true: a false result can leave defaults or
        // values from a partly finished axis loop, even an infinite depth.
        normal = Vector3.UnitY;
        depth = 0f;
        if (!a.BoundsOverlap(b.Min, b.Max))
        {
            return false;
        }

        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out normal, out depth);
        }

        if (a.Kind == ShapeKind.Box)
        {
            // The code below expects the round shape first. The swapped call yields the move that
            // takes b out of a, so its normal is reversed; it can't swap again because its first
            // shape is round.
            var hit = Penetration(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }

        if (b.Kind == ShapeKind.Round)
        {
            var d2 = SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var sum = a.Radius + b.Radius;
            if (d2 > sum * sum)
            {
                return false;
            }

            var d = MathF.Sqrt(d2);
            depth = sum - d;
            // Dividing by d makes the normal unit length, which is impossible when the segments
            // meet. Radii 1 and 0.5 with closest points 1.2 apart give a depth of 0.3 along the
            // line from b to a.
            normal = d > 1e-6f ? (ca - cb) / d : FallbackNormal(a, b);
            return true;
        }

        var dist2 = SegmentBox(a.P0, a.P1, b, out var onSeg, out var onBox);
        // Below a distance of about 1e-5 the two closest points no longer give a reliable
        // direction, so the axis test takes over.
        if (dist2 > 1e-10f)
        {
            if (dist2 > a.Radius * a.Radius)
            {
                return false;
            }

            var d = MathF.Sqrt(dist2);
            depth = a.Radius - d;
            normal = (onSeg - onBox) / d;
            return true;
        }

        return RoundBoxAxes(a, b, out normal, out depth);
    }

    /// <summary>
    /// Picks a direction when two round shapes have meeting segments. Crossing segments separate
    /// along the perpendicular to both, signed toward a; parallel segments or spheres use the
    /// horizontal offset of the centres, or straight up when there is none.
    /// </summary>
    private static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        var cross = Vector3.Cross(a.P1 - a.P0, b.P1 - b.P0);
        if (cross.LengthSquared() > 1e-10f)
        {
            cross = Vector3.Normalize(cross);
            return Vector3.Dot(cross, a.Center - b.Center) < 0f ? -cross : cross;
        }

        var away = a.Center - b.Center;
        away.Y = 0f;
        return away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
    }

    /// <summary>Separating axes of a round shape whose segment enters a box: the box faces and the segment crossed with each face axis.</summary>
    private static bool RoundBoxAxes(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        var seg = round.P1 - round.P0;
        var hasSeg = seg.LengthSquared() > 1e-10f;
        for (var k = 0; k < 6; k++)
        {
            Vector3 axis;
            if (k < 3)
            {
                axis = box.Axis(k);
            }
            else
            {
                // A sphere has no segment direction to cross with, so the three face axes are
                // enough.
                if (!hasSeg)
                {
                    break;
                }

                axis = Vector3.Cross(seg, box.Axis(k - 3));
                var len2 = axis.LengthSquared();
                // A segment nearly parallel to the box axis gives a cross product with no usable
                // direction; normalising it would magnify rounding errors.
                if (len2 < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);
            }

            var cb = Vector3.Dot(box.Center, axis);
            var rb = box.BoxRadiusOn(axis);
            var s0 = Vector3.Dot(round.P0, axis);
            var s1 = Vector3.Dot(round.P1, axis);
            var smin = MathF.Min(s0, s1) - round.Radius;
            var smax = MathF.Max(s0, s1) + round.Radius;
            // plus is how far the round shape must move along the axis to clear the box, minus how
            // far against it. A box spanning -1..1 and a round shape spanning 0.5..1.5 give 0.5
            // and 2.5, so it leaves along +axis by 0.5.
            var plus = cb + rb - smin;
            var minus = smax - (cb - rb);
            if (plus < 0f || minus < 0f)
            {
                return false;
            }

            var overlap = MathF.Min(plus, minus);
            // Cross axes must win by a margin, so near ties keep the face normal instead of
            // flipping between almost equal axes.
            if (overlap < depth - (k < 3 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = plus < minus ? axis : -axis;
            }
        }

        return true;
    }

    /// <summary>Separating axes of two boxes. normal × depth moves a out of b.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.PositiveInfinity;
        var between = b.Center - a.Center;
        // Three face axes of a, three of b, then nine edge pairs: k = 11 gives 5 / 3 = 1 and 5 % 3
        // = 2, so axis 1 of a is crossed with axis 2 of b.
        for (var k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3)
            {
                axis = a.Axis(k);
            }
            else if (k < 6)
            {
                axis = b.Axis(k - 3);
            }
            else
            {
                axis = Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
                var len2 = axis.LengthSquared();
                // Nearly parallel edges give no usable cross direction, so the pair is skipped.
                if (len2 < 1e-6f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);
            }

            var dist = Vector3.Dot(between, axis);
            var overlap = a.BoxRadiusOn(axis) + b.BoxRadiusOn(axis) - MathF.Abs(dist);
            // One axis with a clear gap proves the boxes apart. Gaps within the tolerance pass as
            // touching, which can leave a negative depth; the final Max turns that into 0.
            if (overlap < -TouchTolerance)
            {
                return false;
            }

            if (overlap < depth - (k < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                // between runs from a to b, so a positive dist means a must move against the axis.
                normal = dist > 0f ? -axis : axis;
            }
        }

        depth = MathF.Max(0f, depth);
        return true;
    }

    /// <summary>
    /// Ray (unit direction) against a shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        if (s.Kind == ShapeKind.Box)
        {
            return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        }

        var r = s.Radius;
        // The comparison is strict, so an origin exactly on the surface still goes through the
        // tests below.
        if (Vector3.DistanceSquared(ClosestOnSegment(s.P0, s.P1, origin), origin) < r * r)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var bestNormal = -dir;
        if (RaySphere(origin, dir, s.P0, r, out var t0) && t0 < best)
        {
            best = t0;
            bestNormal = (origin + dir * t0 - s.P0) / MathF.Max(r, 1e-9f);
        }

        var axis = s.P1 - s.P0;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            if (RaySphere(origin, dir, s.P1, r, out var t1) && t1 < best)
            {
                best = t1;
                bestNormal = (origin + dir * t1 - s.P1) / MathF.Max(r, 1e-9f);
            }

            // Removing the parts along w turns the side of the capsule into a circle seen end on.
            // For a capsule (0,0,0)-(0,2,0) of radius 1 and a ray from (3,1,0) toward -X, qa = 1,
            // qb = -3 and qc = 8, so t = 2 and y = 1.
            var w = axis / length;
            var oa = origin - s.P0;
            var op = oa - w * Vector3.Dot(oa, w);
            var dp = dir - w * Vector3.Dot(dir, w);
            var qa = dp.LengthSquared();
            // A ray parallel to the capsule's axis can't enter through the side, only through the
            // end spheres.
            if (qa > Tiny)
            {
                var qb = Vector3.Dot(op, dp);
                var qc = op.LengthSquared() - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    var y = Vector3.Dot(oa + dir * t, w);
                    // Side hits count only between the two ends; beyond them the surface belongs
                    // to the end spheres. The nearest entry of the three candidates wins.
                    if (t >= 0f && y >= 0f && y <= length && t < best)
                    {
                        best = t;
                        var radial = op + dp * t;
                        bestNormal = radial.LengthSquared() > Tiny ? Vector3.Normalize(radial) : -dir;
                    }
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Finds the entry point only and needs a unit dir, since the quadratic's leading term is taken
    /// as 1. A centre 5 ahead with radius 1 gives b = -5, c = 24 and t = 4. An entry behind the
    /// origin, as when starting inside, returns false.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, dir);
        var c = oc.LengthSquared() - r * r;
        var disc = b * b - c;
        t = 0f;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        // A direction is only projected on the axes; ToLocal is for positions.
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.HalfExtents;
        distance = 0f;
        normal = -dir;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z)
        {
            return false;
        }

        // near is the latest entry and far the earliest exit over the face pairs. Starting them at
        // 0 and maxDistance limits the test to the ray's reach.
        var near = 0f;
        var far = maxDistance;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d[i];
            var t0 = (-h[i] - o[i]) * inv;
            var t1 = (h[i] - o[i]) * inv;
            var sign = -1f;
            // A ray travelling in the negative direction meets the +h face first, so the times
            // swap and the normal's sign flips. With o = 5, h = 1 and d = -1, the times 6 and 4
            // become 4 and 6, and the normal points to +axis.
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }

            if (t0 > near)
            {
                near = t0;
                enterAxis = i;
                enterSign = sign;
            }

            far = MathF.Min(far, t1);
            if (near > far)
            {
                return false;
            }
        }

        if (enterAxis < 0)
        {
            // On the surface already and moving along it or inward.
            return false;
        }

        distance = near;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>
    /// Sweeps <paramref name="moving"/> along the unit direction. A target the shape already
    /// touches or overlaps at the start is not hit. point is on the target's surface, normal
    /// points from the target toward the moving shape.
    /// </summary>
    public static bool Sweep(in WorldShape moving, Vector3 dir, float maxDistance, in WorldShape target, out float distance, out Vector3 normal, out Vector3 point)
    {
        if (moving.Kind == ShapeKind.Box && target.Kind == ShapeKind.Box)
        {
            return SweepBoxBox(moving, dir, maxDistance, target, out distance, out normal, out point);
        }

        distance = 0f;
        normal = -dir;
        point = moving.Center;
        var fPrev = Gap(moving, target, out _, out _);
        if (fPrev <= 0f)
        {
            return false;
        }

        var tPrev = 0f;
        // Moving by the current gap can't pass the target, because the gap shrinks by no more than
        // the distance travelled.
        var t = fPrev;
        for (var iteration = 0; iteration < 64; iteration++)
        {
            if (t > maxDistance)
            {
                return false;
            }

            var at = moving.Moved(dir * t);
            var f = Gap(at, target, out var pa, out var pb);
            if (f <= SweepTolerance)
            {
                distance = t;
                // These points lie on the segments or box, not on round surfaces, so with a round
                // shape they stay about a radius apart and still give a direction when the gap is
                // almost closed.
                var between = pa - pb;
                var len = between.Length();
                normal = len > 1e-6f ? between / len : -dir;
                point = target.Kind == ShapeKind.Round ? pb + normal * target.Radius : pb;
                return true;
            }

            // The gap is convex along the path, so once it stops shrinking it can't shrink again
            // and the sweep misses.
            if (f >= fPrev)
            {
                return false;
            }

            // The closing rate can only fall from here, so stepping by the last measured rate
            // doesn't overshoot. If the gap goes from 3 to 1.5 over a move of 3, the slope is 0.5
            // and the next step is 1.5 / 0.5 = 3.
            var slope = MathF.Min(1f, (fPrev - f) / (t - tPrev));
            tPrev = t;
            fPrev = f;
            t += f / slope;
        }

        // Running out of iterations counts as a miss.
        return false;
    }

    private static bool SweepBoxBox(in WorldShape a, Vector3 dir, float maxDistance, in WorldShape b, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = -dir;
        point = a.Center;
        // Starting below zero lets an axis that already overlaps record its negative entry time,
        // which the final check uses to refuse boxes that overlap at the start.
        var first = float.NegativeInfinity;
        var last = float.PositiveInfinity;
        var gap0 = b.Center - a.Center;
        for (var k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3)
            {
                axis = a.Axis(k);
            }
            else if (k < 6)
            {
                axis = b.Axis(k - 3);
            }
            else
            {
                axis = Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
                var len2 = axis.LengthSquared();
                if (len2 < 1e-6f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);
            }

            var reach = a.BoxRadiusOn(axis) + b.BoxRadiusOn(axis);
            var g = Vector3.Dot(gap0, axis);
            var v = Vector3.Dot(dir, axis);
            // With no motion along this axis its gap never changes: either it separates the boxes
            // for the whole sweep or it sets no limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(g) > reach)
                {
                    return false;
                }

                continue;
            }

            // Times at which the projections start and stop overlapping. A centre offset g = 5,
            // reach 2 and speed v = 1 give 3 and 7; a negative v reverses the order, hence the
            // swap.
            var t1 = (g - reach) / v;
            var t2 = (g + reach) / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The boxes touch only once they overlap on all axes, so the latest entry sets the
            // contact time and its axis, turned against the motion, the normal.
            if (t1 > first)
            {
                first = t1;
                normal = v > 0f ? -axis : axis;
            }

            last = MathF.Min(last, t2);
            // One axis separates again before another begins to overlap, so the boxes pass without
            // touching.
            if (first > last)
            {
                return false;
            }
        }

        if (first <= 0f || first > maxDistance || last < 0f)
        {
            return false;
        }

        distance = first;
        // A single point stands for what may be a whole edge or face of contact, taken from b
        // using a's centre at the time of impact.
        point = b.ClosestPoint(a.Center + dir * first);
        return true;
    }
}
