using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A ribbon left behind a moving object: a new point whenever the object has moved
/// <see cref="minVertexDistance"/> from the last one, each point fading out over
/// <see cref="time"/> game seconds, the newest end following the object. Drawn as camera-facing
/// segments whose width and colour go from the start values (at the object) to the end values
/// (at the oldest point). Turn <see cref="emitting"/> off to let the trail run out; call
/// <see cref="Clear"/> after teleporting a pooled object.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lasts.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    private TrailPoint[] ring = new TrailPoint[16];
    private int oldest;
    private int count;
    private Vector3 lastLaid;
    private bool hasLastLaid;

    internal int Slot { get; set; } = -1;

    /// <summary>Points laid so far and not yet expired (without the live end at the object).</summary>
    public int PositionCount => count;

    /// <summary>Removes every point; the trail starts afresh from where the object is.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
        hasLastLaid = false;
    }

    /// <summary>The <paramref name="index"/>-th point, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return ring[(oldest + index) % ring.Length].Position;
    }

    internal void Step(double now)
    {
        var life = MathF.Max(0.001f, time);
        while (count > 0 && now - ring[oldest].Born > life)
        {
            oldest = (oldest + 1) % ring.Length;
            count--;
        }

        if (!emitting)
        {
            return;
        }

        // A point is laid once the object has moved far enough from the last one, even if
        // that one has expired since (a resting object lays nothing).
        var position = Transform.Position;
        var min = MathF.Max(1e-4f, minVertexDistance);
        if (hasLastLaid && Vector3.DistanceSquared(lastLaid, position) < min * min)
        {
            return;
        }

        lastLaid = position;
        hasLastLaid = true;
        if (count == ring.Length)
        {
            Grow();
        }

        ring[(oldest + count) % ring.Length] = new TrailPoint { Position = position, Born = now };
        count++;
    }

    internal void AddTo(RenderFrame frame, double now)
    {
        if (count == 0)
        {
            return;
        }

        var life = MathF.Max(0.001f, time);
        var previous = ring[oldest];
        for (var i = 1; i <= count; i++)
        {
            TrailPoint next;
            if (i < count)
            {
                next = ring[(oldest + i) % ring.Length];
            }
            else if (emitting)
            {
                next = new TrailPoint { Position = Transform.Position, Born = now };
            }
            else
            {
                break;
            }

            if (Vector3.DistanceSquared(previous.Position, next.Position) > 1e-10f)
            {
                // 0 at the object, 1 at the end of the trail.
                var age = (float)Math.Clamp((now - (previous.Born + next.Born) * 0.5) / life, 0d, 1d);
                frame.Lines.Add(new LineDraw
                {
                    From = previous.Position,
                    To = next.Position,
                    Width = startWidth + (endWidth - startWidth) * age,
                    Color = Color.Lerp(startColor, endColor, age),
                });
            }

            previous = next;
        }
    }

    protected override void OnEnable()
    {
        Clear();
        EffectsSystem.Current.AddTrail(this);
    }

    protected override void OnDisable() => EffectsSystem.Current.RemoveTrail(this);

    private void Grow()
    {
        var grown = new TrailPoint[ring.Length * 2];
        for (var i = 0; i < count; i++)
        {
            grown[i] = ring[(oldest + i) % ring.Length];
        }

        ring = grown;
        oldest = 0;
    }

    private struct TrailPoint
    {
        public Vector3 Position;
        public double Born;
    }
}
