using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A region of a <see cref="Rendering.Texture"/> that images draw, with an optional 9-slice
/// border (left, bottom, right, top, in texels) for sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect ?? new RectF(0f, 0f, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Name = name ?? $"sprite {texture.Id}";
    }

    public Texture Texture { get; }

    /// <summary>Region in texels, origin at the texture's top-left.</summary>
    public RectF Rect { get; }

    /// <summary>Slice border in texels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>Size in texels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
