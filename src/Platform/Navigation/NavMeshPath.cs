using System.Numerics;

namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested target.</summary>
    PathComplete,

    /// <summary>The target cannot be reached; the path ends at the reachable point closest to it.</summary>
    PathPartial,

    /// <summary>No path: the source is not on the walkable area or nothing was planned.</summary>
    PathInvalid,
}

/// <summary>A planned route as a list of corner points, from the source to the end of the path.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = [];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount => points.Count;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> on per-frame paths).</summary>
    public Vector3[] Corners => [.. points];

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < points.Count; i++)
            {
                length += Vector3.Distance(points[i - 1], points[i]);
            }

            return length;
        }
    }

    public Vector3 GetCorner(int index) => points[index];

    /// <summary>Copies as many corners as fit into results; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var count = Math.Min(results.Length, points.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = points[i];
        }

        return count;
    }

    public void ClearCorners()
    {
        points.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
