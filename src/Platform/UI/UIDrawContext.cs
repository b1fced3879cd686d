using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What a graphic draws into while the UI is drawn: the element's rectangle and the map from its
/// local space (canvas units around the pivot, Y up) to the screen (pixels, Y down). Every
/// method takes local coordinates, applies the opacity of the canvas groups above, and skips
/// what falls outside the current clip or the window. Rotation applies to images, rectangles
/// without rounded corners, lines and triangles; text and rounded rectangles stay upright.
/// </summary>
public sealed class UIDrawContext
{
    private RenderBuffer<Draw2D> target = null!;
    private Matrix3x2 matrix;
    private bool axisAligned;
    private float scaleX;
    private float scaleY;

    /// <summary>The element's rectangle in local space.</summary>
    public UIRect Rect { get; private set; }

    /// <summary>Opacity of the canvas groups above (multiplied into every colour).</summary>
    public float Alpha { get; private set; }

    public Matrix3x2 Matrix => matrix;

    /// <summary>Screen pixels per local unit along X and Y.</summary>
    public Vector2 Scale => new(scaleX, scaleY);

    internal bool HasClip { get; private set; }

    internal RectF Clip { get; private set; }

    internal float ScreenWidth { get; set; }

    internal float ScreenHeight { get; set; }

    internal void Begin(RenderBuffer<Draw2D> buffer, in Matrix3x2 m, UIRect rect, float alpha, bool hasClip, RectF clip)
    {
        target = buffer;
        matrix = m;
        Rect = rect;
        Alpha = alpha;
        HasClip = hasClip;
        Clip = clip;
        scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        axisAligned = MathF.Abs(m.M12) < 1e-4f * scaleX && MathF.Abs(m.M21) < 1e-4f * scaleY;
    }

    /// <summary>A local point on the screen.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, matrix);

    /// <summary>The screen box around a local rectangle.</summary>
    public RectF ToScreen(UIRect r)
    {
        if (axisAligned)
        {
            var a = Vector2.Transform(r.Min, matrix);
            var b = Vector2.Transform(r.Max, matrix);
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }

        var p0 = Vector2.Transform(new Vector2(r.XMin, r.YMin), matrix);
        var p1 = Vector2.Transform(new Vector2(r.XMin, r.YMax), matrix);
        var p2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), matrix);
        var p3 = Vector2.Transform(new Vector2(r.XMax, r.YMin), matrix);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A filled rectangle, with rounded corners of <paramref name="cornerRadius"/> local units.</summary>
    public void FillRect(UIRect r, Color color, float cornerRadius = 0f)
    {
        color = Fade(color);
        if (color.A <= 0f || r.Width == 0f || r.Height == 0f)
        {
            return;
        }

        if (axisAligned || cornerRadius > 0f)
        {
            var s = axisAligned ? ToScreen(r) : CentredBox(r);
            if (Culled(s))
            {
                return;
            }

            var radius = MathF.Min(cornerRadius * MathF.Min(scaleX, scaleY), MathF.Min(s.Width, s.Height) * 0.5f);
            Add(new Draw2D { Kind = Draw2DKind.Rect, Rect = s, Color = color, Param = MathF.Max(0f, radius) });
            return;
        }

        var p0 = ToScreen(new Vector2(r.XMin, r.YMin));
        var p1 = ToScreen(new Vector2(r.XMin, r.YMax));
        var p2 = ToScreen(new Vector2(r.XMax, r.YMax));
        var p3 = ToScreen(new Vector2(r.XMax, r.YMin));
        if (Culled(ToScreen(r)))
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Triangle, Color = color, P0 = p0, P1 = p1, P2 = p2 });
        Add(new Draw2D { Kind = Draw2DKind.Triangle, Color = color, P0 = p0, P1 = p2, P2 = p3 });
    }

    /// <summary>A rectangle outline <paramref name="thickness"/> local units wide.</summary>
    public void OutlineRect(UIRect r, Color color, float thickness)
    {
        color = Fade(color);
        var s = ToScreen(r);
        if (color.A <= 0f || Culled(s))
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.RectOutline, Rect = s, Color = color, Param = MathF.Max(1f, thickness * scaleY) });
    }

    /// <summary>A filled ellipse inside the rectangle.</summary>
    public void FillCircle(UIRect r, Color color)
    {
        color = Fade(color);
        var s = axisAligned ? ToScreen(r) : CentredBox(r);
        if (color.A <= 0f || Culled(s))
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Circle, Rect = s, Color = color });
    }

    /// <summary>
    /// A ring sector (a pie slice when <paramref name="innerRadius"/> is 0) centred at <paramref name="centre"/>,
    /// from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = up, clockwise on screen).
    /// </summary>
    public void Ring(Vector2 centre, float outerRadius, float innerRadius, float fromDegrees, float toDegrees, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f || outerRadius <= 0f || toDegrees <= fromDegrees)
        {
            return;
        }

        var c = ToScreen(centre);
        var k = MathF.Min(scaleX, scaleY);
        var outer = outerRadius * k;
        var s = new RectF(c.X - outer, c.Y - outer, outer * 2f, outer * 2f);
        if (Culled(s))
        {
            return;
        }

        var spin = RotationDegrees;
        Add(new Draw2D { Kind = Draw2DKind.Ring, Rect = s, Color = color, Param = MathF.Max(0f, innerRadius * k), P0 = new Vector2(fromDegrees + spin, toDegrees + spin) });
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f)
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Line, Color = color, P0 = ToScreen(from), P1 = ToScreen(to), Param = MathF.Max(1f, thickness * MathF.Min(scaleX, scaleY)) });
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f)
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Triangle, Color = color, P0 = ToScreen(a), P1 = ToScreen(b), P2 = ToScreen(c) });
    }

    /// <summary>
    /// Draws the texels <paramref name="source"/> (origin top-left) of a texture into a local
    /// rectangle: the source's top row lands on the rectangle's top edge.
    /// </summary>
    public void Image(Texture texture, RectF source, UIRect r, Color color)
    {
        color = Fade(color);
        if (color.A <= 0f || r.Width == 0f || r.Height == 0f || source.Width == 0f || source.Height == 0f)
        {
            return;
        }

        if (axisAligned)
        {
            var s = ToScreen(r);
            if (Culled(s))
            {
                return;
            }

            // A mirrored element flips the source instead of the destination.
            var flipX = (matrix.M11 < 0f) != (r.Width < 0f);
            var flipY = (matrix.M22 > 0f) != (r.Height < 0f);
            var src = new RectF(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
            Add(new Draw2D { Kind = Draw2DKind.Image, Rect = s, Color = color, Texture = texture, Source = src });
            return;
        }

        var box = CentredBox(r);
        if (Culled(ToScreen(r)))
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Image, Rect = box, Color = color, Texture = texture, Source = source, Param = RotationDegrees });
    }

    /// <summary>Text with its top-left at a local point, <paramref name="size"/> local units per em, kept upright.</summary>
    public void Text(string text, Vector2 topLeft, float size, Color color, float width = 0f)
    {
        color = Fade(color);
        if (color.A <= 0f || text.Length == 0)
        {
            return;
        }

        var p = ToScreen(topLeft);
        var px = size * scaleY;
        if (px < 0.5f)
        {
            return;
        }

        var s = new RectF(p.X, p.Y, width * scaleX, px * 1.4f);
        if (Culled(s))
        {
            return;
        }

        Add(new Draw2D { Kind = Draw2DKind.Text, Rect = s, Color = color, Param = px, Text = text });
    }

    /// <summary>A blurred copy of the 3D view inside the rectangle, tinted.</summary>
    /// <summary>The blurred 3D view behind a rectangle, tinted, with rounded corners of <paramref name="cornerRadius"/> local units.</summary>
    public void BlurredBackdrop(UIRect r, Color tint, float cornerRadius = 0f)
    {
        tint = Fade(tint);
        var s = ToScreen(r);
        if (tint.A <= 0f || Culled(s))
        {
            return;
        }

        var radius = MathF.Min(cornerRadius * MathF.Min(scaleX, scaleY), MathF.Min(s.Width, s.Height) * 0.5f);
        Add(new Draw2D { Kind = Draw2DKind.BlurredBackdrop, Rect = s, Color = tint, Param = MathF.Max(0f, radius) });
    }

    /// <summary>Counter-clockwise turn of the local X axis as seen on screen, in the backend's clockwise degrees.</summary>
    private float RotationDegrees => MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);

    private RectF CentredBox(UIRect r)
    {
        var c = ToScreen(r.Center);
        var w = MathF.Abs(r.Width) * scaleX;
        var h = MathF.Abs(r.Height) * scaleY;
        return new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    private Color Fade(Color c) => Alpha >= 1f ? c : c.WithAlpha(c.A * Alpha);

    private bool Culled(RectF s)
    {
        if (s.Right < 0f || s.Bottom < 0f || s.X > ScreenWidth || s.Y > ScreenHeight)
        {
            return true;
        }

        if (!HasClip)
        {
            return false;
        }

        var c = Clip;
        return s.Right < c.X || s.Bottom < c.Y || s.X > c.Right || s.Y > c.Bottom;
    }

    private void Add(in Draw2D cmd) => target.Add(cmd);
}
