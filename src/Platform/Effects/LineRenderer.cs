using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A polyline of camera-facing segments through a list of points, its width and colour blended
/// from start to end. Points are in world space, or in the object's space when
/// <see cref="useWorldSpace"/> is off; <see cref="loop"/> closes the line.
/// </summary>
public sealed class LineRenderer : Component
{
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;
    public bool loop;

    [SerializeField]
    private Vector3[] points = [];
    [SerializeField]
    private int pointCount;

    internal int Slot { get; set; } = -1;

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => pointCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (var i = pointCount; i < value; i++)
            {
                points[i] = Vector3.Zero;
            }

            pointCount = value;
        }
    }

    /// <summary>Sets one width for the whole line.</summary>
    public float WidthMultiplier
    {
        set
        {
            startWidth = value;
            endWidth = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, pointCount);
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, pointCount);
        return points[index];
    }

    /// <summary>Replaces all points (and the count) with <paramref name="positions"/>.</summary>
    [OverloadResolutionPriority(1)]
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(points);
        pointCount = positions.Length;
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    public void SetPositions(List<Vector3> positions) => SetPositions(CollectionsMarshal.AsSpan(positions));

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, pointCount);
        points.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    internal void AddTo(RenderFrame frame)
    {
        var n = pointCount;
        if (n < 2)
        {
            return;
        }

        var segments = loop ? n : n - 1;
        var world = useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var previous = Vector3.Transform(points[0], world);
        for (var i = 0; i < segments; i++)
        {
            var next = Vector3.Transform(points[(i + 1) % n], world);
            var t = (i + 0.5f) / segments;
            frame.Lines.Add(new LineDraw
            {
                From = previous,
                To = next,
                Width = startWidth + (endWidth - startWidth) * t,
                Color = Color.Lerp(startColor, endColor, t),
            });
            previous = next;
        }
    }

    protected override void OnEnable() => EffectsSystem.Current.AddLine(this);

    protected override void OnDisable() => EffectsSystem.Current.RemoveLine(this);

    private void EnsureCapacity(int n)
    {
        if (points.Length < n)
        {
            var grown = new Vector3[Math.Max(n, points.Length * 2)];
            points.AsSpan(0, pointCount).CopyTo(grown);
            points = grown;
        }
    }
}
