using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A clock-hand sweep around the centre.</summary>
    Radial360,
}

public enum FillOrigin
{
    /// <summary>Left for horizontal, bottom for vertical, top for radial fills.</summary>
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A sprite, or a solid colour with optional rounded corners (most panels), filling the
/// element's rectangle. Filled images show <see cref="fillAmount"/> of it: horizontally,
/// vertically or as a radial sweep from <see cref="fillOrigin"/> (clockwise by default).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Default;
    public bool fillClockwise = true;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Corner radius of a solid image, canvas units.</summary>
    public float cornerRadius;
    /// <summary>A radial fill without sprite leaves this fraction of the radius open in the middle (a ring).</summary>
    public float radialHole;
    public bool fillCenter = true;
    /// <summary>Divides a sliced sprite's border size (2 draws the corners half as large).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Natural size of the sprite in canvas units (zero without one).</summary>
    public Vector2 NativeSize => sprite is null ? Vector2.Zero : sprite.Size * (100f / sprite.PixelsPerUnit);

    public override void SetNativeSize()
    {
        if (sprite is not null)
        {
            RectTransform.SizeDelta = NativeSize;
        }
    }

    protected internal override void Populate(UIDrawContext ctx)
    {
        var rect = ctx.Rect;
        var c = TintedColor(color);
        if (sprite is null)
        {
            PopulateSolid(ctx, rect, c);
            return;
        }

        if (preserveAspect && type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Size);
        }

        switch (type)
        {
            case ImageType.Sliced when sprite.HasBorder:
                PopulateSliced(ctx, rect, c, sprite);
                break;
            case ImageType.Filled:
                PopulateFilled(ctx, rect, c, sprite);
                break;
            default:
                ctx.Image(sprite.Texture, sprite.Rect, rect, c);
                break;
        }
    }

    private void PopulateSolid(UIDrawContext ctx, UIRect rect, Color c)
    {
        if (type != ImageType.Filled)
        {
            ctx.FillRect(rect, c, cornerRadius);
            return;
        }

        var amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        if (fillMethod == FillMethod.Radial360)
        {
            var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
            var origin = RadialOriginDegrees();
            var sweep = 360f * amount;
            var from = fillClockwise ? origin : origin - sweep;
            ctx.Ring(rect.Center, outer, outer * Math.Clamp(radialHole, 0f, 1f), from, from + sweep, c);
            return;
        }

        ctx.FillRect(LinearPart(rect, amount), c, cornerRadius);
    }

    private void PopulateFilled(UIDrawContext ctx, UIRect rect, Color c, Sprite s)
    {
        var amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        if (fillMethod != FillMethod.Radial360)
        {
            var part = LinearPart(rect, amount);
            var src = s.Rect;
            var origin = LinearOrigin();
            src = origin switch
            {
                FillOrigin.Right => new RectF(src.X + src.Width * (1f - amount), src.Y, src.Width * amount, src.Height),
                FillOrigin.Bottom => new RectF(src.X, src.Y + src.Height * (1f - amount), src.Width, src.Height * amount),
                FillOrigin.Top => new RectF(src.X, src.Y, src.Width, src.Height * amount),
                _ => new RectF(src.X, src.Y, src.Width * amount, src.Height),
            };
            ctx.Image(s.Texture, src, part, c);
            return;
        }

        if (amount >= 1f)
        {
            ctx.Image(s.Texture, s.Rect, rect, c);
            return;
        }

        var originDeg = RadialOriginDegrees();
        var sweepDeg = 360f * amount;
        var start = fillClockwise ? originDeg : originDeg - sweepDeg;
        if (start < 0f)
        {
            start += 360f;
        }

        var end = start + sweepDeg;
        var strips = Math.Clamp((int)(MathF.Max(rect.Width * ctx.Scale.X, rect.Height * ctx.Scale.Y) / 8f), 6, 24);
        for (var q = 0; q < 8; q++)
        {
            var q0 = q * 90f;
            var lo = MathF.Max(start, q0);
            var hi = MathF.Min(end, q0 + 90f);
            if (hi - lo <= 1e-3f)
            {
                continue;
            }

            RadialQuadrant(ctx, rect, c, s, q & 3, lo - q0, hi - q0, strips);
        }
    }

    /// <summary>
    /// Draws the part of one quadrant (0 top-right, 1 bottom-right, 2 bottom-left, 3 top-left,
    /// in clockwise order from up) between the local angles <paramref name="a0"/>..<paramref name="a1"/> degrees,
    /// as thin strips of the sprite.
    /// </summary>
    private static void RadialQuadrant(UIDrawContext ctx, UIRect rect, Color c, Sprite s, int quadrant, float a0, float a1, int strips)
    {
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        // Start axis (angle 0 of the quadrant) and end axis (angle 90), as unit directions.
        Vector2 e0, e1;
        switch (quadrant)
        {
            case 0: e0 = Vector2.UnitY; e1 = Vector2.UnitX; break;
            case 1: e0 = Vector2.UnitX; e1 = -Vector2.UnitY; break;
            case 2: e0 = -Vector2.UnitY; e1 = -Vector2.UnitX; break;
            default: e0 = -Vector2.UnitX; e1 = Vector2.UnitY; break;
        }

        if (a0 <= 1e-3f && a1 >= 90f - 1e-3f)
        {
            Block(ctx, rect, c, s, centre, half, e0, e1, 0f, 1f, 0f, 1f);
            return;
        }

        var tan0 = MathF.Tan(a0 * MathF.PI / 180f);
        var tan1 = a1 >= 90f - 1e-3f ? float.PositiveInfinity : MathF.Tan(a1 * MathF.PI / 180f);
        for (var i = 0; i < strips; i++)
        {
            var u0 = i / (float)strips;
            var u1 = (i + 1) / (float)strips;
            var um = (u0 + u1) * 0.5f;
            // A point at distance um along e1 lies inside the sweep when its e0 coordinate v satisfies um / tan1 <= v <= um / tan0.
            var vLo = float.IsPositiveInfinity(tan1) ? 0f : um / tan1;
            var vHi = tan0 <= 1e-6f ? 1f : um / tan0;
            vLo = Math.Clamp(vLo, 0f, 1f);
            vHi = Math.Clamp(vHi, 0f, 1f);
            if (vHi - vLo > 1e-4f)
            {
                Block(ctx, rect, c, s, centre, half, e0, e1, vLo, vHi, u0, u1);
            }
        }
    }

    /// <summary>Draws the block spanning v0..v1 along e0 and u0..u1 along e1 (fractions of the half size) from the centre.</summary>
    private static void Block(UIDrawContext ctx, UIRect rect, Color c, Sprite s, Vector2 centre, Vector2 half, Vector2 e0, Vector2 e1, float v0, float v1, float u0, float u1)
    {
        var pa = centre + (e0 * v0 + e1 * u0) * half;
        var pb = centre + (e0 * v1 + e1 * u1) * half;
        var local = UIRect.FromMinMax(Vector2.Min(pa, pb), Vector2.Max(pa, pb));
        var src = s.Rect;
        var fx0 = (local.XMin - rect.XMin) / rect.Width;
        var fx1 = (local.XMax - rect.XMin) / rect.Width;
        var fyTop0 = (rect.YMax - local.YMax) / rect.Height;
        var fyTop1 = (rect.YMax - local.YMin) / rect.Height;
        var texels = new RectF(src.X + src.Width * fx0, src.Y + src.Height * fyTop0, src.Width * (fx1 - fx0), src.Height * (fyTop1 - fyTop0));
        ctx.Image(s.Texture, texels, local, c);
    }

    private void PopulateSliced(UIDrawContext ctx, UIRect rect, Color c, Sprite s)
    {
        var b = s.Border / MathF.Max(0.01f, pixelsPerUnitMultiplier) * (100f / s.PixelsPerUnit);
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        var w = MathF.Abs(rect.Width);
        var h = MathF.Abs(rect.Height);
        if (left + right > w && left + right > 0f)
        {
            var k = w / (left + right);
            left *= k;
            right *= k;
        }

        if (top + bottom > h && top + bottom > 0f)
        {
            var k = h / (top + bottom);
            top *= k;
            bottom *= k;
        }

        var src = s.Rect;
        var tb = s.Border;
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMax, rect.YMax - top, rect.YMin + bottom, rect.YMin];
        Span<float> sx = [src.X, src.X + tb.X, src.Right - tb.Z, src.Right];
        Span<float> sy = [src.Y, src.Y + tb.W, src.Bottom - tb.Y, src.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                {
                    continue;
                }

                var local = new UIRect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                if (local.Width <= 0f || local.Height <= 0f)
                {
                    continue;
                }

                var texels = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                ctx.Image(s.Texture, texels, local, c);
            }
        }
    }

    private UIRect LinearPart(UIRect rect, float amount) => LinearOrigin() switch
    {
        FillOrigin.Right => new UIRect(rect.XMax - rect.Width * amount, rect.Y, rect.Width * amount, rect.Height),
        FillOrigin.Bottom => new UIRect(rect.X, rect.Y, rect.Width, rect.Height * amount),
        FillOrigin.Top => new UIRect(rect.X, rect.YMax - rect.Height * amount, rect.Width, rect.Height * amount),
        _ => new UIRect(rect.X, rect.Y, rect.Width * amount, rect.Height),
    };

    private FillOrigin LinearOrigin()
    {
        if (fillMethod == FillMethod.Vertical)
        {
            return fillOrigin == FillOrigin.Top ? FillOrigin.Top : FillOrigin.Bottom;
        }

        return fillOrigin == FillOrigin.Right ? FillOrigin.Right : FillOrigin.Left;
    }

    private float RadialOriginDegrees() => fillOrigin switch
    {
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        FillOrigin.Left => 270f,
        _ => 0f,
    };

    private static UIRect FitAspect(UIRect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = size.X / size.Y;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        var c = rect.Center;
        return new UIRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }
}

/// <summary>A texture (or a region of it, in 0..1 coordinates with the origin at the top-left) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public RectF uvRect = new(0f, 0f, 1f, 1f);

    public override void SetNativeSize()
    {
        if (texture is not null)
        {
            RectTransform.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
        }
    }

    protected internal override void Populate(UIDrawContext ctx)
    {
        if (texture is null)
        {
            return;
        }

        var src = new RectF(uvRect.X * texture.Width, uvRect.Y * texture.Height, uvRect.Width * texture.Width, uvRect.Height * texture.Height);
        ctx.Image(texture, src, ctx.Rect, TintedColor(color));
    }
}

/// <summary>
/// A translucent panel showing a blurred copy of the 3D view behind it, tinted by its colour.
/// The copy is taken from the frame being drawn, so <see cref="Refresh"/> and
/// <see cref="SetSource"/> only record what the caller asked for.
/// </summary>
public sealed class BlurredBackdrop : Graphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;

    public BlurredBackdrop() => color = new Color(1f, 1f, 1f, 0.85f);

    /// <summary>The blur source last given (kept for callers that hand one over).</summary>
    public object? Source { get; private set; }

    public int RefreshCount { get; private set; }

    public void SetSource(object? source) => Source = source;

    public void Refresh() => RefreshCount++;

    protected internal override void Populate(UIDrawContext ctx) => ctx.BlurredBackdrop(ctx.Rect, TintedColor(color), cornerRadius);
}
