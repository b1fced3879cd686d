using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle in a UI element's local space: units of its canvas, Y up, (X, Y) the
/// bottom-left corner. Screen-space drawing uses <see cref="Rendering.RectF"/> (Y down) instead.
/// </summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
