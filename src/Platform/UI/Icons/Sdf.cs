/*
 * Turns shapes into pixels. Sdf gives the distance from a point to a shape, negative inside, and
 * joins shapes by minimum and maximum; IconCanvas evaluates such a function at every pixel centre
 * and turns the distance into coverage. Paint calls change a float buffer in the order they are
 * made, and ToTexture converts it to bytes at the end. Distances must stay close to canvas units,
 * since the width of the smoothed edge depends on them.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Signed distances to simple shapes (negative inside), for drawing icons in code.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box centred at <paramref name="c"/> with half extents <paramref name="half"/> and rounded corners.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        // The absolute value folds the point into one quadrant. The box is shrunk by the radius
        // here and grown by it at the end, which rounds the corners while the size stays the same,
        // so the radius should not exceed the smaller half extent. With half 0.5 and radius 0.1,
        // the point (0.7, 0) gives q.X = 0.3 and a result of 0.2.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A capsule: the segment a-b thickened by <paramref name="r"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        // The nearest point on the segment as a fraction, held to its ends. If both ends coincide
        // the division is skipped and the shape is a circle around a.
        var h = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A ring of radius <paramref name="r"/> and thickness <paramref name="thickness"/>.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    /// <summary>Part of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = up, clockwise), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float thickness, float fromDeg, float toDeg)
    {
        var d = p - c;
        // X and Y are swapped on purpose, so that 0 is up and angles grow clockwise, as in Polar.
        var angle = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
        if (angle < 0f)
        {
            angle += 360f;
        }

        var from = ((fromDeg % 360f) + 360f) % 360f;
        // The end must be given larger than the start, past 360 if needed: 270 to 450 spans 180
        // across the top. The angle is then measured from the start and wrapped to 0..360; adding
        // 360 is needed because the remainder of a negative number is negative in C#.
        var span = toDeg - fromDeg;
        var rel = ((angle - from) % 360f + 360f) % 360f;
        if (rel <= span)
        {
            return MathF.Abs(d.Length() - r) - thickness * 0.5f;
        }

        // Outside the span the nearest part is one of the two ends, and the distance to it gives
        // the round cap.
        var e0 = c + Polar(r, fromDeg);
        var e1 = c + Polar(r, toDeg);
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
    }

    /// <summary>A point at <paramref name="r"/> in the direction <paramref name="deg"/> (0 = up, clockwise).</summary>
    public static Vector2 Polar(float r, float deg)
    {
        var a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
    }

    /// <summary>A simple polygon (any winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        // Works on squared distances and takes one root at the end. The array must hold vertices,
        // and neighbouring ones must differ: an edge of zero length would divide zero by zero and
        // spoil the whole result.
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            var b = w - e * h;
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // True when a horizontal ray from the point crosses this edge, in either direction; an
            // odd number of crossings means inside. Counting one end of the edge and not the other
            // keeps a shared vertex from being counted twice.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>A heart about the origin, point down, roughly filling -1..1.</summary>
    public static float Heart(Vector2 p)
    {
        const float s = 1.75f;
        // Folds the heart to its right half and moves it to a unit shape with its point at the
        // origin, so the point lies at Y = -0.92 on the canvas. The result is scaled back at the
        // end.
        var q = new Vector2(MathF.Abs(p.X), p.Y + 0.92f) / s;
        float d;
        // Above this diagonal the round lobe is nearest; below it, either the notch at (0, 1) or
        // the straight side along x = y, with the sign telling which side of that line the point
        // is on.
        if (q.Y + q.X > 1f)
        {
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            var a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            var m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            var b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }

        return d * s;
    }

    /// <summary>Rotates a point about the origin by <paramref name="deg"/> degrees (counter-clockwise).</summary>
    public static Vector2 Rotate(Vector2 p, float deg)
    {
        var a = deg * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>The vertices of an n-pointed star.</summary>
    public static Vector2[] StarPoints(int points, float outer, float inner, Vector2 centre)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Even vertices are the points, odd ones the notches, starting straight up. Five
            // points give ten vertices 36 degrees apart.
            var r = i % 2 == 0 ? outer : inner;
            v[i] = centre + Polar(r, i * 180f / points);
        }

        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    public static float SmoothUnion(float a, float b, float k)
    {
        // Beyond a difference of k this equals the plain union; nearer, it dips below it and fills
        // the joint. Where both distances are equal h is 0.5 and the dip is k / 4, so 0.03 for k =
        // 0.12. k must not be zero.
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1f - h);
    }
}

/// <summary>A square RGBA canvas that shapes given as signed distances are painted onto, anti-aliased.</summary>
internal sealed class IconCanvas
{
    private readonly int size;
    /// <summary>
    /// Four floats per pixel, top row first, with colour already multiplied by alpha. It starts as
    /// zeros, which is fully transparent.
    /// </summary>
    private readonly float[] premultiplied;

    public IconCanvas(int size)
    {
        this.size = size;
        premultiplied = new float[size * size * 4];
    }

    /// <summary>Paints a shape (distances in icon units: the canvas spans -1..1, Y up).</summary>
    public void Fill(Func<Vector2, float> sdf, Color color)
    {
        var aa = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The canvas is 2 units wide, so size / 2 converts a distance to pixels. A pixel
                // centre on the edge gets half coverage, one half a pixel inside gets full, half a
                // pixel outside none.
                var cover = Math.Clamp(0.5f - sdf(Point(x, y)) * aa, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                var a = cover * color.A;
                var i = (y * size + x) * 4;
                var keep = 1f - a;
                // Blends the new colour over the old one; premultiplied storage lets the colours
                // use the same formula as alpha.
                premultiplied[i] = color.R * a + premultiplied[i] * keep;
                premultiplied[i + 1] = color.G * a + premultiplied[i + 1] * keep;
                premultiplied[i + 2] = color.B * a + premultiplied[i + 2] * keep;
                premultiplied[i + 3] = a + premultiplied[i + 3] * keep;
            }
        }
    }

    /// <summary>Cuts a shape out of what was painted.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        var aa = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cover = Math.Clamp(0.5f - sdf(Point(x, y)) * aa, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                var keep = 1f - cover;
                var i = (y * size + x) * 4;
                // All four channels shrink together, so a partly erased pixel keeps its colour
                // once alpha is divided out again.
                premultiplied[i] *= keep;
                premultiplied[i + 1] *= keep;
                premultiplied[i + 2] *= keep;
                premultiplied[i + 3] *= keep;
            }
        }
    }

    /// <summary>Paints a colour with a per-point opacity 0..1.</summary>
    public void Shade(Func<Vector2, float> opacity, Color color)
    {
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var a = Math.Clamp(opacity(Point(x, y)), 0f, 1f) * color.A;
                if (a <= 0f)
                {
                    continue;
                }

                var keep = 1f - a;
                var i = (y * size + x) * 4;
                premultiplied[i] = color.R * a + premultiplied[i] * keep;
                premultiplied[i + 1] = color.G * a + premultiplied[i + 1] * keep;
                premultiplied[i + 2] = color.B * a + premultiplied[i + 2] * keep;
                premultiplied[i + 3] = a + premultiplied[i + 3] * keep;
            }
        }
    }

    public Rendering.Texture ToTexture()
    {
        var t = new Rendering.Texture(size, size);
        var px = t.Pixels;
        for (var i = 0; i < size * size; i++)
        {
            var a = premultiplied[i * 4 + 3];
            // Undoes the premultiplication: a stored 0.37 at alpha 0.5 becomes 0.74, byte 189.
            // Nearly empty pixels become black instead of being divided by almost zero.
            var inv = a > 1e-5f ? 1f / a : 0f;
            px[i * 4] = ToByte(premultiplied[i * 4] * inv);
            px[i * 4 + 1] = ToByte(premultiplied[i * 4 + 1] * inv);
            px[i * 4 + 2] = ToByte(premultiplied[i * 4 + 2] * inv);
            px[i * 4 + 3] = ToByte(a);
        }

        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The pixel's centre in icon units. Row 0 is the top, so Y is flipped: at size 128 pixel (0,
    /// 0) maps to about (-0.992, 0.992).
    /// </summary>
    private Vector2 Point(int x, int y) => new((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
