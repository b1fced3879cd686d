using System.Numerics;

namespace Engine.Rendering;

public enum Draw2DKind
{
    /// <summary>Filled rectangle; <see cref="Draw2D.Param"/> is the corner radius in pixels.</summary>
    Rect,
    /// <summary>Rectangle outline; <see cref="Draw2D.Param"/> is the line thickness.</summary>
    RectOutline,
    /// <summary>Filled circle inside <see cref="Draw2D.Rect"/> (an ellipse when not square).</summary>
    Circle,
    /// <summary>A ring sector: centre of <see cref="Draw2D.Rect"/>, inner radius <see cref="Draw2D.Param"/>,
    /// outer radius half the rect width, from angle P0.X to P0.Y degrees (0 = up, clockwise).</summary>
    Ring,
    /// <summary>Segment from P0 to P1, thickness <see cref="Draw2D.Param"/>.</summary>
    Line,
    /// <summary>Filled triangle P0, P1, P2.</summary>
    Triangle,
    /// <summary>Text (<see cref="Draw2D.Text"/>) with its top-left at Rect.X, Rect.Y; font size in <see cref="Draw2D.Param"/>.</summary>
    Text,
    /// <summary>A texture region (<see cref="Draw2D.Source"/>, in texels) drawn into Rect, rotated by Param degrees about its centre.</summary>
    Image,
    /// <summary>Starts clipping later commands to Rect (nested clips intersect).</summary>
    PushClip,
    /// <summary>Ends the innermost clip.</summary>
    PopClip,
    /// <summary>Draws a blurred copy of the 3D view into Rect, tinted by Color.</summary>
    BlurredBackdrop,
}

/// <summary>An axis-aligned rectangle in screen pixels (origin top-left, Y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(RectF other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(Right, other.Right);
        var y1 = MathF.Min(Bottom, other.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>One screen-space drawing command.</summary>
public struct Draw2D
{
    public Draw2DKind Kind;
    public RectF Rect;
    public Color Color;
    public float Param;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public string? Text;
    public Texture? Texture;
    public RectF Source;
}
