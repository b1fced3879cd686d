/*
 * Paints each portrait on the CPU as a stack of flat shapes. Fill walks the container and calls
 * Paint for characters with no portrait; Paint picks a recipe by name and lays shapes on a fresh
 * Canvas. A shape is a function giving the signed distance from a point to its edge, built from
 * Sdf and Tri, and Canvas.Fill turns that distance into pixel coverage. Later shapes cover earlier
 * ones, so the order of the calls in a recipe is part of the picture.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Painted head-and-shoulders portraits of the characters for the shop's cards and the end
/// screen, in each model's colours: the gunslinger's hat and bandana, the hunter's hood, the
/// witch's pointed hat, the barbarian's horned helm. A character that has a portrait keeps it.
/// </summary>
public static class CharacterPortraits
{
    public const int Size = 192;

    /// <summary>Gives every character without a portrait the painted one of its name (a plain bust for names it does not know).</summary>
    public static void Fill(PlayableCharactersContainer container)
    {
        var list = container.characters;
        for (var i = 0; i < list.Count; i++)
        {
            // The right side of ??= runs only when the portrait is null, so nothing is painted for
            // a character that has one, and a second call leaves the first call's sprites in
            // place.
            list[i].portrait ??= new Sprite(Paint(list[i].GetName()), name: list[i].GetName() + " Portrait");
        }
    }

    public static Texture Paint(string characterName)
    {
        // The match on the name is exact, case included; a renamed character drops to the default
        // bust until its case label is changed too.
        var c = new Canvas(Size);
        switch (characterName)
        {
            case "Gunslinger":
                Bust(c, Color.Hex("#3d6178"), Color.Hex("#e3ad80"));
                c.Fill(p => Tri(p, new Vector2(-0.3f, -0.32f), new Vector2(0.3f, -0.32f), new Vector2(0f, -0.62f)), Color.Hex("#c23a2c"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.12f), new Vector2(0.13f, 0.025f), 0.02f), Color.Hex("#4a2e1a"));
                Eyes(c, Color.Hex("#221610"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.36f), new Vector2(0.62f, 0.05f), 0.05f), Color.Hex("#4a3022"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.56f), new Vector2(0.3f, 0.2f), 0.12f), Color.Hex("#4a3022"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.43f), new Vector2(0.31f, 0.04f)), Color.Hex("#2a1a0e"));
                break;
            case "Hunter":
                Bust(c, Color.Hex("#2f5a34"), Color.Hex("#d9a07a"));
                // The larger of one distance and another negated cuts the second shape out of the
                // first. The hole reaches 0.36 from its centre and the head at most 0.32, so the
                // ring frames the face without covering it.
                c.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(0f, 0.08f), 0.5f), -Sdf.Circle(p, new Vector2(0f, -0.02f), 0.36f)), Color.Hex("#22422a"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.36f), new Vector2(0.34f, 0.07f), 0.06f), Color.Hex("#b8a46a"));
                Eyes(c, Color.Hex("#1e2a1a"));
                break;
            case "Witch":
                Bust(c, Color.Hex("#5b3a8c"), Color.Hex("#eac6ad"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.08f), new Vector2(0.4f, 0.22f), 0.18f), Color.Hex("#d5d8e0"));
                // The hair box has just covered part of the face, so the head circle is painted
                // again, leaving hair at the sides. Its colour must match the skin passed to Bust.
                c.Fill(p => Sdf.Circle(p, new Vector2(0f, 0f), 0.3f), Color.Hex("#eac6ad"));
                Eyes(c, Color.Hex("#3e2663"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.3f), new Vector2(0.6f, 0.05f), 0.05f), Color.Hex("#2b2238"));
                c.Fill(p => Tri(p, new Vector2(-0.32f, 0.3f), new Vector2(0.32f, 0.3f), new Vector2(0.22f, 0.95f)), Color.Hex("#2b2238"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.37f), new Vector2(0.3f, 0.04f)), Color.Hex("#6b4aa8"));
                c.Fill(p => Sdf.Circle(p, new Vector2(-0.55f, -0.55f), 0.1f), Color.Hex("#8ff0c8"));
                break;
            case "Barbarian":
                Bust(c, Color.Hex("#6b5a48"), Color.Hex("#c98b63"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.3f), new Vector2(0.26f, 0.2f), 0.16f), Color.Hex("#b5512a"));
                Eyes(c, Color.Hex("#1b1b22"));
                c.Fill(p => Sdf.Box(p, new Vector2(0f, 0.02f), new Vector2(0.2f, 0.03f)), Color.Hex("#2f5d9e"));
                // The box removes everything from Y -0.35 to 0.15 and is wider than the circle, so
                // only the dome from 0.15 up to 0.48 remains and the eyes, which end at 0.075,
                // stay clear.
                c.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(0f, 0.12f), 0.36f), -Sdf.Box(p, new Vector2(0f, -0.1f), new Vector2(0.5f, 0.25f))), Color.Hex("#8c929c"));
                c.Fill(p => Tri(p, new Vector2(-0.3f, 0.2f), new Vector2(-0.42f, 0.36f), new Vector2(-0.62f, 0.72f)), Color.Hex("#e6dcc0"));
                c.Fill(p => Tri(p, new Vector2(0.3f, 0.2f), new Vector2(0.42f, 0.36f), new Vector2(0.62f, 0.72f)), Color.Hex("#e6dcc0"));
                break;
            default:
                Bust(c, Color.Hex("#7d7068"), Color.Hex("#e3ad80"));
                Eyes(c, Color.Hex("#221610"));
                break;
        }

        return c.Texture;
    }

    private static void Bust(Canvas c, Color body, Color skin)
    {
        // Body, neck, head, in that order, so the head overlaps the neck. The body spans Y -1.34
        // to -0.5 and is cut off by the canvas edge at -1.
        c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.92f), new Vector2(0.72f, 0.42f), 0.38f), body);
        c.Fill(p => Sdf.Box(p, new Vector2(0f, -0.42f), new Vector2(0.12f, 0.12f)), ScreensShade(skin));
        c.Fill(p => Sdf.Circle(p, new Vector2(0f, 0f), 0.3f), skin);
    }

    private static void Eyes(Canvas c, Color color)
    {
        c.Fill(p => Sdf.Circle(p, new Vector2(-0.11f, 0.03f), 0.045f), color);
        c.Fill(p => Sdf.Circle(p, new Vector2(0.11f, 0.03f), 0.045f), color);
    }

    /// <summary>
    /// Darkens the colour by 18 percent and keeps its alpha, which sets the neck apart from the
    /// head.
    /// </summary>
    private static Color ScreensShade(Color c) => new(c.R * 0.82f, c.G * 0.82f, c.B * 0.82f, c.A);

    /// <summary>Signed distance to a triangle (negative inside).</summary>
    private static float Tri(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // With radius 0 each segment gives the plain distance to that edge; the nearest of the
        // three is the unsigned distance to the outline.
        var d = MathF.Min(Sdf.Segment(p, a, b, 0f), MathF.Min(Sdf.Segment(p, b, c, 0f), Sdf.Segment(p, c, a, 0f)));
        static float Side(Vector2 p, Vector2 u, Vector2 v) => ((v.X - u.X) * (p.Y - u.Y)) - ((v.Y - u.Y) * (p.X - u.X));
        var s1 = Side(p, a, b);
        var s2 = Side(p, b, c);
        var s3 = Side(p, c, a);
        // Accepts both windings: the point is inside when it lies on the same side of all three
        // edges. The barbarian's mirrored horns rely on this, as mirroring reverses the corner
        // order.
        var inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
        return inside ? -d : d;
    }

    /// <summary>Shapes in -1..1 with Y up, laid over one another with smoothed edges.</summary>
    private sealed class Canvas(int size)
    {
        public Texture Texture { get; } = new(size, size);

        public void Fill(Func<Vector2, float> shape, Color color)
        {
            var pixels = Texture.Pixels;
            var texel = 2f / size;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Samples the pixel's centre. Row 0 is the top, so Y is flipped: at size 192
                    // the first pixel maps to about (-0.995, 0.995).
                    var p = new Vector2(((x + 0.5f) * texel) - 1f, 1f - ((y + 0.5f) * texel));
                    // Coverage fades across one pixel: 1 from half a texel inside, 0.5 on the
                    // edge, 0 from half a texel outside. Shapes must therefore return distances in
                    // canvas units, or edges turn blurred or jagged.
                    var cover = Math.Clamp(0.5f - (shape(p) / texel), 0f, 1f);
                    if (cover <= 0f)
                    {
                        continue;
                    }

                    var i = ((y * size) + x) * 4;
                    var a = cover * color.A;
                    var under = pixels[i + 3] / 255f;
                    // Standard "over" blending: 0.5 laid on 0.5 gives 0.75.
                    var outA = a + (under * (1f - a));
                    pixels[i] = Mix(pixels[i], color.R, a, under, outA);
                    pixels[i + 1] = Mix(pixels[i + 1], color.G, a, under, outA);
                    pixels[i + 2] = Mix(pixels[i + 2], color.B, a, under, outA);
                    pixels[i + 3] = (byte)MathF.Round(outA * 255f);
                }
            }

            Texture.MarkChanged();
        }

        /// <summary>
        /// Pixels hold colour not multiplied by alpha, hence the division by outA. Over a fully
        /// transparent pixel the result is the shape's own colour, so soft outer edges get no dark
        /// fringe. The zero check avoids dividing by zero.
        /// </summary>
        private static byte Mix(byte under, float over, float a, float underA, float outA) =>
            outA <= 0f ? (byte)0 : (byte)Math.Clamp(MathF.Round(((over * a) + ((under / 255f) * underA * (1f - a))) / outA * 255f), 0f, 255f);
    }

    /// <summary>Signed distances to simple shapes (negative inside).</summary>
    private static class Sdf
    {
        public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

        public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
        {
            // Shrinks the box by the radius before the last line grows it back, so half is the
            // full extent, corners included. Keep the radius within the smaller half extent.
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
        {
            var pa = p - a;
            var ba = b - a;
            var len = Vector2.Dot(ba, ba);
            // Position of the nearest point along the segment, clamped to its ends; len is the
            // squared length, and a segment of no length counts as point a.
            var h = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
            return (pa - (ba * h)).Length() - r;
        }
    }
}
