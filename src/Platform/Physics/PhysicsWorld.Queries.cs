using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Queries: overlaps, ray casts and sweeps, all into caller buffers. Before the first query
/// of each frame (and of each physics step) to look at a layer, the world re-reads the moved
/// colliders on it; every
/// candidate is also re-read before its exact test, so results are exact as long as nothing
/// jumped more than <see cref="FatMargin"/> since then (call <see cref="SyncTransforms"/> after teleporting).
/// Casts walk the path in pieces about one cell long and stop early once the nearest hit is
/// behind the piece being read.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int MaxCastPieces = 1 << 16;

    internal int Overlap(in WorldShape query, Collider[]? results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results is { Length: 0 })
        {
            return 0;
        }

        EnsureSynced(layerMask);
        var hitTriggers = HitsTriggers(triggers);
        var buffer = queryCandidates;
        buffer.Clear();
        var pad = new Vector3(ShapeMath.TouchTolerance);
        Gather(query.Min - pad, query.Max + pad, FatMargin, NextStamp(), buffer, layerMask);
        var count = 0;
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = colliders[buffer[i]]!;
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            if (!inStep && c.RefreshShape())
            {
                Refile(c);
            }

            if (!ShapeMath.Overlap(query, c.Shape))
            {
                continue;
            }

            if (results is null)
            {
                count = 1;
                break;
            }

            results[count++] = c;
            if (count == results.Length)
            {
                break;
            }
        }

        buffer.Clear();
        return count;
    }

    /// <summary>
    /// A ray (<paramref name="moving"/> null) or a sweep along the unit direction. Keeps the
    /// nearest hits in <paramref name="results"/> sorted by distance, or only the nearest in
    /// <paramref name="nearest"/> when results is null. Returns the number of hits kept.
    /// </summary>
    internal int Cast(bool isRay, in WorldShape moving, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, RaycastHit[]? results, out RaycastHit nearest)
    {
        nearest = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f) || results is { Length: 0 })
        {
            return 0;
        }

        EnsureSynced(layerMask);
        var dir = direction / len;
        var hitTriggers = HitsTriggers(triggers);
        var startMin = isRay ? origin : moving.Min;
        var startMax = isRay ? origin : moving.Max;
        var mark = NextStamp();
        var buffer = queryCandidates;
        var state = new CastState { Best = float.PositiveInfinity };

        // Everything filed lies within the occupied cells: clip the travel to them.
        var from = 0f;
        var to = maxDistance;
        var walk = grid.HasAny && ClipToGrid(startMin, startMax, dir, ref from, ref to);
        var flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        var pieces = 1;
        if (walk && float.IsFinite(to))
        {
            var p = MathF.Ceiling(flat * (to - from) / grid.CellSize);
            pieces = p < 1f ? 1 : p > MaxCastPieces ? MaxCastPieces : (int)p;
        }

        // Large colliders first (the walk would meet them in its first piece anyway).
        buffer.Clear();
        for (var i = 0; i < large.Count; i++)
        {
            boxes[large[i]].Stamp = mark;
            buffer.Add(large[i]);
        }

        TestCandidates(buffer, isRay, moving, origin, dir, maxDistance, layerMask, hitTriggers, results, ref state);
        for (var k = 0; walk && k < pieces; k++)
        {
            var a = pieces == 1 ? from : from + (to - from) * k / pieces;
            var b = pieces == 1 ? to : from + (to - from) * (k + 1) / pieces;
            PieceBounds(startMin, startMax, dir, a, b, out var min, out var max);
            buffer.Clear();
            Gather(min, max, FatMargin, mark, buffer, layerMask);
            TestCandidates(buffer, isRay, moving, origin, dir, maxDistance, layerMask, hitTriggers, results, ref state);
            if (results is null && state.Best <= b)
            {
                break;
            }
        }

        buffer.Clear();
        nearest = state.Nearest;
        return results is null ? (state.Count > 0 ? 1 : 0) : state.Count;
    }

    private void TestCandidates(CandidateBuffer buffer, bool isRay, in WorldShape moving, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers, RaycastHit[]? results, ref CastState state)
    {
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = colliders[buffer[i]]!;
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            if (!inStep && c.RefreshShape())
            {
                Refile(c);
            }

            var limit = results is null ? MathF.Min(maxDistance, state.Best) : maxDistance;
            float distance;
            Vector3 normal;
            Vector3 point;
            if (isRay)
            {
                if (!ShapeMath.Raycast(c.Shape, origin, dir, limit, out distance, out normal))
                {
                    continue;
                }

                point = origin + dir * distance;
            }
            else if (!ShapeMath.Sweep(moving, dir, limit, c.Shape, out distance, out normal, out point))
            {
                continue;
            }

            var hit = new RaycastHit(c, point, normal, distance);
            if (results is null)
            {
                if (distance < state.Best)
                {
                    state.Best = distance;
                    state.Nearest = hit;
                    state.Count = 1;
                }

                continue;
            }

            Keep(results, ref state.Count, hit);
        }
    }

    /// <summary>Inserts a hit into the distance-sorted buffer, dropping the farthest when it is full.</summary>
    private static void Keep(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        var at = count;
        if (count == results.Length)
        {
            if (hit.Distance >= results[count - 1].Distance)
            {
                return;
            }

            at = count - 1;
        }
        else
        {
            count++;
        }

        while (at > 0 && results[at - 1].Distance > hit.Distance)
        {
            results[at] = results[at - 1];
            at--;
        }

        results[at] = hit;
    }

    /// <summary>Limits the travel [from, to] to where the moving box crosses the occupied cells; false when it never does.</summary>
    private bool ClipToGrid(Vector3 startMin, Vector3 startMax, Vector3 dir, ref float from, ref float to)
    {
        var cs = grid.CellSize;
        var half = (startMax - startMin) * 0.5f;
        var mid = (startMax + startMin) * 0.5f;
        return Slab(mid.X, dir.X, grid.MinX * cs - half.X, (grid.MaxX + 1) * cs + half.X, ref from, ref to)
            && Slab(mid.Z, dir.Z, grid.MinZ * cs - half.Z, (grid.MaxZ + 1) * cs + half.Z, ref from, ref to);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float from, ref float to)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        var t0 = (lo - o) / d;
        var t1 = (hi - o) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        from = MathF.Max(from, t0);
        to = MathF.Min(to, t1);
        return from <= to;
    }

    private static void PieceBounds(Vector3 startMin, Vector3 startMax, Vector3 dir, float a, float b, out Vector3 min, out Vector3 max)
    {
        min = startMin;
        max = startMax;
        for (var i = 0; i < 3; i++)
        {
            var d = dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                continue;
            }

            var da = d * a;
            var db = d * b;
            min[i] += MathF.Min(da, db);
            max[i] += MathF.Max(da, db);
        }
    }

    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.isTrigger) && ((layerMask >> c.Layer) & 1) != 0;

    /// <summary>
    /// In a frame that has had no physics step yet, the first query to look at a layer re-reads
    /// the colliders on it; the others wait for a query that looks at them, or for the step.
    /// A query only ever reads colliders on its own layers, so what it finds is the same as if
    /// every layer had been re-read before it.
    /// </summary>
    private void EnsureSynced(int layerMask)
    {
        if (inStep || syncedFrame == frame)
        {
            return;
        }

        if (queryFrame != frame)
        {
            queryFrame = frame;
            queryLayers = 0;
        }

        var missing = layerMask & ~queryLayers;
        if (missing != 0)
        {
            queryLayers |= missing;
            SyncSlots(missing, false);
        }
    }

    private struct CastState
    {
        public float Best;
        public RaycastHit Nearest;
        public int Count;
    }
}
