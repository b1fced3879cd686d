/*
 * Draws the UI icons at run time instead of loading them from image files. Get clamps the size and
 * looks in the cache kept by the current run's UISystem; on a miss it calls Render, which makes an
 * IconCanvas, lets Paint lay down the shapes for the kind, and turns the result into a texture.
 * Shapes are distance functions in a square spanning -1..1 with Y up, so one description serves
 * every size. The order of paint calls matters: a Fill covers what lies below it, and an Erase
 * cuts only what is already there.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The icons drawn in code. All are white (tint them with the image colour) except <see cref="RedSkull"/>.</summary>
public enum IconKind
{
    /// <summary>
    /// A new kind also needs a case in Paint; a value without one draws nothing and yields a fully
    /// transparent texture.
    /// </summary>
    Skull,
    RedSkull,
    Gem,
    Heart,
    Coin,
    Lock,
    Star,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Play,
    Pause,
    Gear,
    Home,
    Close,
    Check,
    Plus,
    Minus,
    Lightning,
    Shield,
    Sword,
    Gun,
    Drone,
    Rocket,
    Flame,
    Fan,
    Spider,
    Meteor,
    Tornado,
    Mine,
    HealCross,
    Wave,
    Clock,
    Video,
    Gift,
    Calendar,
    Trophy,
    SpeakerOn,
    SpeakerOff,
    MusicNote,
    Vibration,
    /// <summary>A filled disc.</summary>
    Circle,
    /// <summary>A filled square with rounded corners.</summary>
    RoundedSquare,
    /// <summary>An open ring.</summary>
    Ring,
    /// <summary>A disc fading out towards its edge (glows, shadows).</summary>
    SoftCircle,
    /// <summary>A hand pointing up with its index finger, white with a dark outline (tutorial pointers).</summary>
    PointingHand,
}

/// <summary>
/// Flat game icons drawn from signed-distance shapes into textures at the size asked for,
/// anti-aliased, cached per run (a kind at a size is drawn once).
/// </summary>
public static class IconFactory
{
    /// <summary>
    /// A light grey for inner marks. Since a tint multiplies, these marks stay about three quarters
    /// as bright as the white parts under whatever tint is used.
    /// </summary>
    private static readonly Color detail = new(0.74f, 0.74f, 0.76f);
    /// <summary>
    /// Baked into the pixels, so an image tint multiplies on top of it; leave the image white to
    /// see this red.
    /// </summary>
    private static readonly Color skullRed = Color.Hex("#e0342b");

    /// <summary>The icon as a sprite <paramref name="size"/> texels square, drawn on first use in this run.</summary>
    public static Sprite Get(IconKind kind, int size = 128)
    {
        // Clamped before it becomes part of the key, so out-of-range requests share an entry:
        // sizes 3 and 8 both give the 8-texel icon, and 5000 gives the 1024 one.
        size = Math.Clamp(size, 8, 1024);
        // The cache belongs to the current run, so this method needs a running engine, and a new
        // run starts with its own sprites.
        var cache = EngineRuntime.Current.GetOrAddSystem<UISystem>().Icons;
        if (!cache.TryGetValue((kind, size), out var sprite))
        {
            // Callers asking for the same kind and size receive this same sprite, so changing it
            // or its texture changes it for all of them.
            sprite = new Sprite(Render(kind, size), name: $"{kind} {size}");
            cache[(kind, size)] = sprite;
        }

        return sprite;
    }

    /// <summary>Draws the icon into a new texture (not cached).</summary>
    public static Texture Render(IconKind kind, int size)
    {
        // Clamped again because this method can be called directly. Such a caller gets a separate
        // texture on each call and should hold on to it rather than call per frame.
        var c = new IconCanvas(Math.Clamp(size, 8, 1024));
        Paint(c, kind);
        return c.ToTexture();
    }

    /// <summary>
    /// Maps a kind to its paint steps. Shapes of a few calls stand inline, longer ones have their
    /// own method. Lambdas are static where they capture nothing; vertex arrays are built outside
    /// the lambda because it runs once per pixel, 16384 times at size 128.
    /// </summary>
    private static void Paint(IconCanvas c, IconKind kind)
    {
        var white = Color.White;
        switch (kind)
        {
            case IconKind.Skull:
                SkullShape(c, white);
                break;
            case IconKind.RedSkull:
                SkullShape(c, skullRed);
                break;
            case IconKind.Gem:
                Gem(c);
                break;
            case IconKind.Heart:
                c.Fill(static p => Sdf.Heart(p), white);
                // A glint on the upper left lobe. At 0.55 opacity over white its red channel ends
                // at 0.45 + 0.74 * 0.55, about 0.86, so it is softer than a full detail mark.
                c.Fill(static p => Sdf.Circle(p, new Vector2(-0.42f, 0.38f), 0.13f), detail with { A = 0.55f });
                break;
            case IconKind.Coin:
                c.Fill(static p => Sdf.Circle(p, Vector2.Zero, 0.9f), white);
                // The rim line covers radii 0.64 to 0.72, well inside the disc's 0.9 and clear of
                // the star, whose points end at 0.4.
                c.Fill(static p => Sdf.Ring(p, Vector2.Zero, 0.68f, 0.08f), detail);
                var star = Sdf.StarPoints(5, 0.4f, 0.17f, Vector2.Zero);
                c.Fill(p => Sdf.Polygon(p, star), detail);
                break;
            case IconKind.Lock:
                // The shackle runs clockwise from left (270) over the top to right. The end is
                // written 450 and not 90 because Arc takes the span as end minus start, and 90 -
                // 270 would be negative and leave just the two end caps.
                c.Fill(static p => Sdf.Arc(p, new Vector2(0f, 0.22f), 0.36f, 0.17f, 270f, 450f), white);
                // The two legs continue the arc's ends at x = -0.36 and 0.36. Their radius 0.085
                // is half the arc's thickness 0.17, so the widths match, and they end at -0.05,
                // inside the body whose top is at 0.12.
                c.Fill(static p => Sdf.Segment(p, new Vector2(-0.36f, 0.22f), new Vector2(-0.36f, -0.05f), 0.085f), white);
                c.Fill(static p => Sdf.Segment(p, new Vector2(0.36f, 0.22f), new Vector2(0.36f, -0.05f), 0.085f), white);
                c.Fill(static p => Sdf.Box(p, new Vector2(0f, -0.38f), new Vector2(0.62f, 0.5f), 0.14f), white);
                // The keyhole is cut after the body is painted, so the background shows through
                // it.
                c.Erase(static p => Sdf.Union(Sdf.Circle(p, new Vector2(0f, -0.28f), 0.12f), Sdf.Box(p, new Vector2(0f, -0.48f), new Vector2(0.05f, 0.16f), 0.03f)));
                break;
            case IconKind.Star:
                var starPoints = Sdf.StarPoints(5, 0.9f, 0.4f, new Vector2(0f, -0.04f));
                // Subtracting from a distance grows the shape by that amount and rounds its outer
                // corners. The top point at 0.9 - 0.04 therefore reaches 0.91. The other polygon
                // icons use the same trick.
                c.Fill(p => Sdf.Polygon(p, starPoints) - 0.05f, white);
                break;
            case IconKind.ArrowRight:
                Arrow(c, 0f);
                break;
            case IconKind.ArrowUp:
                Arrow(c, 90f);
                break;
            case IconKind.ArrowLeft:
                Arrow(c, 180f);
                break;
            case IconKind.ArrowDown:
                Arrow(c, 270f);
                break;
            case IconKind.Play:
                var play = new[] { new Vector2(-0.38f, 0.62f), new Vector2(0.66f, 0f), new Vector2(-0.38f, -0.62f) };
                // The 0.1 growth rounds the corners strongly; the triangle then spans x from -0.48
                // to 0.76, set to the right so that its visual weight looks centred.
                c.Fill(p => Sdf.Polygon(p, play) - 0.1f, white);
                break;
            case IconKind.Pause:
                // Each bar is 0.34 wide, leaving a gap of 0.26 between x = -0.13 and 0.13.
                c.Fill(static p => Sdf.Union(Sdf.Box(p, new Vector2(-0.3f, 0f), new Vector2(0.17f, 0.68f), 0.08f), Sdf.Box(p, new Vector2(0.3f, 0f), new Vector2(0.17f, 0.68f), 0.08f)), white);
                break;
            case IconKind.Gear:
                c.Fill(static p => Gear(p), white);
                c.Erase(static p => Sdf.Circle(p, Vector2.Zero, 0.26f));
                break;
            case IconKind.Home:
                Home(c);
                break;
            case IconKind.Close:
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.58f, -0.58f), new Vector2(0.58f, 0.58f), 0.16f), Sdf.Segment(p, new Vector2(-0.58f, 0.58f), new Vector2(0.58f, -0.58f), 0.16f)), white);
                break;
            case IconKind.Check:
                // Both strokes share the point (-0.22, -0.46), so their round ends merge into a
                // smooth corner there.
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.66f, 0.02f), new Vector2(-0.22f, -0.46f), 0.15f), Sdf.Segment(p, new Vector2(-0.22f, -0.46f), new Vector2(0.7f, 0.52f), 0.15f)), white);
                break;
            case IconKind.Plus:
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.68f, 0f), new Vector2(0.68f, 0f), 0.16f), Sdf.Segment(p, new Vector2(0f, -0.68f), new Vector2(0f, 0.68f), 0.16f)), white);
                break;
            case IconKind.Minus:
                c.Fill(static p => Sdf.Segment(p, new Vector2(-0.68f, 0f), new Vector2(0.68f, 0f), 0.16f), white);
                break;
            case IconKind.Lightning:
                var bolt = new[]
                {
                    new Vector2(-0.02f, 0.95f), new Vector2(0.5f, 0.95f), new Vector2(0.14f, 0.22f), new Vector2(0.55f, 0.22f),
                    new Vector2(-0.32f, -0.95f), new Vector2(-0.06f, -0.1f), new Vector2(-0.48f, -0.1f),
                };
                c.Fill(p => Sdf.Polygon(p, bolt) - 0.02f, white);
                break;
            case IconKind.Shield:
                Shield(c);
                break;
            case IconKind.Sword:
                Sword(c);
                break;
            case IconKind.Gun:
                Gun(c);
                break;
            case IconKind.Drone:
                Drone(c);
                break;
            case IconKind.Rocket:
                Rocket(c);
                break;
            case IconKind.Flame:
                c.Fill(static p => Flame(p, 1f, Vector2.Zero), white);
                // The inner flame is the same shape at 0.52 scale, moved down so that the two
                // nearly share a base: the outer circle ends at -0.92, the inner at -0.42 - 0.52 *
                // 0.92, about -0.90.
                c.Fill(static p => Flame(p, 0.52f, new Vector2(0f, -0.42f)), detail);
                break;
            case IconKind.Fan:
                Fan(c);
                break;
            case IconKind.Spider:
                Spider(c);
                break;
            case IconKind.Meteor:
                Meteor(c);
                break;
            case IconKind.Tornado:
                Tornado(c);
                break;
            case IconKind.Mine:
                c.Fill(static p => Mine(p), white);
                // The hole has radius 0.2 and the dot painted afterwards 0.12, which leaves a
                // clear ring between them. Erasing after the dot would remove it.
                c.Erase(static p => Sdf.Circle(p, Vector2.Zero, 0.2f));
                c.Fill(static p => Sdf.Circle(p, Vector2.Zero, 0.12f), detail);
                break;
            case IconKind.HealCross:
                c.Fill(static p => Sdf.Union(Sdf.Box(p, Vector2.Zero, new Vector2(0.27f, 0.8f), 0.12f), Sdf.Box(p, Vector2.Zero, new Vector2(0.8f, 0.27f), 0.12f)), white);
                break;
            case IconKind.Wave:
                c.Fill(static p => Sdf.Circle(p, Vector2.Zero, 0.2f), white);
                c.Fill(static p => Sdf.Ring(p, Vector2.Zero, 0.5f, 0.13f), white);
                // The outer ring is fainter so that the wave seems to die away. The rings do not
                // touch, so no opacity adds up between them.
                c.Fill(static p => Sdf.Ring(p, Vector2.Zero, 0.82f, 0.1f), white with { A = 0.7f });
                break;
            case IconKind.Clock:
                c.Fill(static p => Sdf.Ring(p, Vector2.Zero, 0.78f, 0.15f), white);
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, Vector2.Zero, new Vector2(0f, 0.5f), 0.08f), Sdf.Segment(p, Vector2.Zero, new Vector2(0.36f, -0.18f), 0.08f)), white);
                break;
            case IconKind.Video:
                c.Fill(static p => Sdf.Box(p, Vector2.Zero, new Vector2(0.88f, 0.64f), 0.2f), white);
                var tri = new[] { new Vector2(-0.2f, 0.3f), new Vector2(0.34f, 0f), new Vector2(-0.2f, -0.3f) };
                // The play triangle is a hole, not a grey mark, so it takes the colour of whatever
                // lies behind the icon.
                c.Erase(p => Sdf.Polygon(p, tri) - 0.04f);
                break;
            case IconKind.Gift:
                Gift(c);
                break;
            case IconKind.Calendar:
                Calendar(c);
                break;
            case IconKind.Trophy:
                Trophy(c);
                break;
            case IconKind.SpeakerOn:
                Speaker(c);
                // Arc angles run clockwise from up, so 45 to 135 is centred on the right, where
                // the speaker opens. The wider arc shares the centre and spans slightly more.
                c.Fill(static p => Sdf.Arc(p, new Vector2(0.05f, 0f), 0.38f, 0.11f, 45f, 135f), white);
                c.Fill(static p => Sdf.Arc(p, new Vector2(0.05f, 0f), 0.68f, 0.11f, 40f, 140f), white);
                break;
            case IconKind.SpeakerOff:
                Speaker(c);
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(0.38f, 0.28f), new Vector2(0.86f, -0.2f), 0.09f), Sdf.Segment(p, new Vector2(0.38f, -0.2f), new Vector2(0.86f, 0.28f), 0.09f)), white);
                break;
            case IconKind.MusicNote:
                var beam = new[] { new Vector2(-0.27f, 0.48f), new Vector2(0.72f, 0.64f), new Vector2(0.72f, 0.88f), new Vector2(-0.27f, 0.72f) };
                c.Fill(p => Sdf.Polygon(p, beam), white);
                c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.2f, -0.55f), new Vector2(-0.2f, 0.6f), 0.07f), Sdf.Segment(p, new Vector2(0.65f, -0.4f), new Vector2(0.65f, 0.76f), 0.07f)), white);
                // The note heads are ellipses: scaling Y by 1.3 before a circle test squashes the
                // circle to a half height of 0.24 / 1.3, about 0.18. Turning the point by -20
                // degrees tilts the head by +20, so its right side is raised towards the stem.
                c.Fill(static p => Sdf.Union(Sdf.Circle(Sdf.Rotate(p - new Vector2(-0.4f, -0.58f), -20f) * new Vector2(1f, 1.3f), Vector2.Zero, 0.24f), Sdf.Circle(Sdf.Rotate(p - new Vector2(0.45f, -0.43f), -20f) * new Vector2(1f, 1.3f), Vector2.Zero, 0.24f)), white);
                break;
            case IconKind.Vibration:
                c.Fill(static p => Sdf.Box(p, Vector2.Zero, new Vector2(0.34f, 0.64f), 0.11f), white);
                // The screen is cut out of the phone, moved up by 0.03 so the lower bezel is
                // thicker than the upper one.
                c.Erase(static p => Sdf.Box(p, new Vector2(0f, 0.03f), new Vector2(0.22f, 0.46f), 0.04f));
                c.Fill(static p => Zigzag(p, 0.58f), white);
                c.Fill(static p => Zigzag(p, -0.58f), white);
                // The outer pair of zigzags is fainter, like the outer ring of the wave icon.
                c.Fill(static p => Zigzag(p, 0.82f), white with { A = 0.7f });
                c.Fill(static p => Zigzag(p, -0.82f), white with { A = 0.7f });
                break;
            case IconKind.Circle:
                // Radius 0.95 leaves a margin of 0.05, about 3 texels at size 128, so the smoothed
                // edge is not cut off by the texture border.
                c.Fill(static p => Sdf.Circle(p, Vector2.Zero, 0.95f), white);
                break;
            case IconKind.RoundedSquare:
                c.Fill(static p => Sdf.Box(p, Vector2.Zero, new Vector2(0.94f), 0.3f), white);
                break;
            case IconKind.Ring:
                c.Fill(static p => Sdf.Ring(p, Vector2.Zero, 0.84f, 0.16f), white);
                break;
            case IconKind.PointingHand:
                // The outline is part of the icon: the hand has to read on light and dark ground alike.
                c.Fill(static p => Hand(p) - 0.07f, Color.Hex("#1d1f27"));
                // Painted over the dark shape, which is the same hand grown by 0.07, so a dark rim
                // of that width stays visible. The order must not be swapped.
                c.Fill(static p => Hand(p), white);
                c.Fill(static p => Sdf.Subtract(Sdf.Segment(p, new Vector2(0.115f, 0.03f), new Vector2(0.115f, -0.12f), 0.012f), Hand(p) + 0.03f), detail);
                c.Fill(static p => Sdf.Subtract(Sdf.Segment(p, new Vector2(0.33f, 0.0f), new Vector2(0.33f, -0.14f), 0.012f), Hand(p) + 0.03f), detail);
                // The band is 0.03 wider per side than the cuff inside Hand, so it covers part of
                // the dark rim there and leaves about 0.04 of it showing.
                c.Fill(static p => Sdf.Box(p, new Vector2(0.04f, -0.86f), new Vector2(0.33f, 0.09f), 0.04f), detail);
                break;
            case IconKind.SoftCircle:
                // Shade is used because Fill would give an edge about one texel wide. The opacity
                // follows a smoothstep of the distance from the centre: 1 in the middle, 0.5 at
                // radius 0.5 (0.25 * 2), and 0 from radius 1 out, so the corners stay clear.
                c.Shade(static p =>
                {
                    var t = 1f - p.Length();
                    return t <= 0f ? 0f : t * t * (3f - 2f * t);
                }, white);
                break;
        }
    }

    /// <summary>
    /// Shared by the white and the red skull. The head and jaw are blended into one outline first;
    /// eyes, nose and teeth are then holes, so they show the background in both versions.
    /// </summary>
    private static void SkullShape(IconCanvas c, Color color)
    {
        c.Fill(static p => Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(0f, 0.16f), 0.74f), Sdf.Box(p, new Vector2(0f, -0.5f), new Vector2(0.42f, 0.32f), 0.14f), 0.12f), color);
        c.Erase(static p => Sdf.Union(Sdf.Circle(p, new Vector2(-0.3f, 0.06f), 0.21f), Sdf.Circle(p, new Vector2(0.3f, 0.06f), 0.21f)));
        var nose = new[] { new Vector2(0f, -0.1f), new Vector2(-0.1f, -0.3f), new Vector2(0.1f, -0.3f) };
        c.Erase(p => Sdf.Polygon(p, nose) - 0.02f);
        // Three slots between the teeth. They start at -0.86, below the jaw's bottom edge at
        // -0.82, so they open through the edge instead of ending as closed holes.
        c.Erase(static p => Sdf.Union(
            Sdf.Segment(p, new Vector2(-0.15f, -0.86f), new Vector2(-0.15f, -0.58f), 0.04f),
            Sdf.Union(Sdf.Segment(p, new Vector2(0f, -0.86f), new Vector2(0f, -0.58f), 0.04f), Sdf.Segment(p, new Vector2(0.15f, -0.86f), new Vector2(0.15f, -0.58f), 0.04f))));
    }

    /// <summary>
    /// Paints the full outline in white, then four shaded facets over it. The upper middle and the
    /// central triangle are left uncovered and stay white, and the facets darken from 0.88 at the
    /// upper left to 0.68 at the lower right, as if lit from the left.
    /// </summary>
    private static void Gem(IconCanvas c)
    {
        var outline = new[] { new Vector2(-0.55f, 0.55f), new Vector2(0.55f, 0.55f), new Vector2(0.92f, 0.12f), new Vector2(0f, -0.88f), new Vector2(-0.92f, 0.12f) };
        // The outline is grown by 0.02 while the facets use the same outer corners ungrown, which
        // leaves a thin white rim around them.
        c.Fill(p => Sdf.Polygon(p, outline) - 0.02f, Color.White);
        var leftTop = new[] { new Vector2(-0.55f, 0.55f), new Vector2(-0.28f, 0.12f), new Vector2(-0.92f, 0.12f) };
        var rightTop = new[] { new Vector2(0.55f, 0.55f), new Vector2(0.92f, 0.12f), new Vector2(0.28f, 0.12f) };
        var leftLow = new[] { new Vector2(-0.92f, 0.12f), new Vector2(-0.28f, 0.12f), new Vector2(0f, -0.88f) };
        var rightLow = new[] { new Vector2(0.28f, 0.12f), new Vector2(0.92f, 0.12f), new Vector2(0f, -0.88f) };
        c.Fill(p => Sdf.Polygon(p, leftTop), new Color(0.88f, 0.88f, 0.9f));
        c.Fill(p => Sdf.Polygon(p, rightTop), new Color(0.8f, 0.8f, 0.83f));
        c.Fill(p => Sdf.Polygon(p, leftLow), new Color(0.84f, 0.84f, 0.87f));
        c.Fill(p => Sdf.Polygon(p, rightLow), new Color(0.68f, 0.68f, 0.72f));
    }

    /// <summary>
    /// Draws a right-pointing arrow turned counter-clockwise by the given degrees, so 90 points up
    /// and 180 left.
    /// </summary>
    private static void Arrow(IconCanvas c, float degrees)
    {
        var head = new[] { new Vector2(0.02f, 0.6f), new Vector2(0.8f, 0f), new Vector2(0.02f, -0.6f) };
        c.Fill(p =>
        {
            // Turning the sample point backwards turns the shape forwards. For the up arrow the
            // point (0, 0.8) becomes (0.8, 0), which is the tip of the head.
            var q = Sdf.Rotate(p, -degrees);
            return Sdf.Union(Sdf.Box(q, new Vector2(-0.32f, 0f), new Vector2(0.46f, 0.17f), 0.07f), Sdf.Polygon(q, head) - 0.06f);
        }, Color.White);
    }

    /// <summary>
    /// Distance to a gear with eight teeth, without its centre hole, which the caller erases. Just
    /// one tooth is tested: the point is turned into the sector of the nearest tooth.
    /// </summary>
    private static float Gear(Vector2 p)
    {
        var body = Sdf.Circle(p, Vector2.Zero, 0.6f);
        var angle = MathF.Atan2(p.X, p.Y) * (180f / MathF.PI);
        // Snaps the clockwise angle from up to the nearest multiple of 45. The point (0.8, 0) has
        // angle 90, so it is rotated back by 90 to (0, 0.8) and tested against the tooth at the
        // top.
        var sector = MathF.Round(angle / 45f) * 45f;
        var q = Sdf.Rotate(p, sector);
        // The tooth spans Y from 0.52 to 0.92 and so starts inside the body's radius of 0.6;
        // without that overlap a gap could show at its foot.
        var tooth = Sdf.Box(q, new Vector2(0f, 0.72f), new Vector2(0.15f, 0.2f), 0.05f);
        return Sdf.Union(body, tooth);
    }

    /// <summary>
    /// Returns a distance rather than painting, because the caller needs the same hand twice: grown
    /// for the outline and as it is for the fill. A change here moves both.
    /// </summary>
    private static float Hand(Vector2 p)
    {
        var finger = Sdf.Segment(p, new Vector2(-0.13f, -0.05f), new Vector2(-0.13f, 0.78f), 0.125f);
        var palm = Sdf.Box(p, new Vector2(0.05f, -0.36f), new Vector2(0.36f, 0.34f), 0.17f);
        var folded = Sdf.Union(
            Sdf.Union(Sdf.Segment(p, new Vector2(0.115f, -0.04f), new Vector2(0.115f, 0.1f), 0.11f), Sdf.Segment(p, new Vector2(0.33f, -0.06f), new Vector2(0.33f, 0.05f), 0.1f)),
            Sdf.Segment(p, new Vector2(0.43f, -0.12f), new Vector2(0.43f, -0.03f), 0.085f));
        var thumb = Sdf.Segment(p, new Vector2(-0.3f, -0.36f), new Vector2(-0.56f, -0.06f), 0.115f);
        var cuff = Sdf.Box(p, new Vector2(0.04f, -0.86f), new Vector2(0.3f, 0.1f), 0.04f);
        // Folded fingers and thumb are joined with a plain union, which keeps creases between the
        // fingers; the joints to the palm are blended more widely (0.06 and 0.05) than the cuff
        // (0.02), which should look like a separate piece.
        return Sdf.SmoothUnion(Sdf.SmoothUnion(Sdf.SmoothUnion(finger, palm, 0.06f), Sdf.Union(folded, thumb), 0.05f), cuff, 0.02f);
    }

    private static void Home(IconCanvas c)
    {
        var roof = new[] { new Vector2(-0.92f, 0.06f), new Vector2(0f, 0.86f), new Vector2(0.92f, 0.06f) };
        // Roof, walls and chimney form one union, so they are blended onto the canvas as a single
        // shape. The chimney spans x from 0.4 to 0.6 and its foot is hidden in the roof.
        c.Fill(p => Sdf.Union(Sdf.Polygon(p, roof) - 0.05f, Sdf.Union(Sdf.Box(p, new Vector2(0f, -0.38f), new Vector2(0.62f, 0.5f), 0.06f), Sdf.Box(p, new Vector2(0.5f, 0.58f), new Vector2(0.1f, 0.22f), 0.02f))), Color.White);
        // The door reaches down to -0.90, just past the wall's bottom at -0.88, so it is open
        // below.
        c.Erase(static p => Sdf.Box(p, new Vector2(0f, -0.58f), new Vector2(0.17f, 0.32f), 0.06f));
    }

    private static void Shield(IconCanvas c)
    {
        var outer = new[]
        {
            new Vector2(0f, 0.95f), new Vector2(0.8f, 0.68f), new Vector2(0.74f, -0.05f), new Vector2(0.44f, -0.56f),
            new Vector2(0f, -0.95f), new Vector2(-0.44f, -0.56f), new Vector2(-0.74f, -0.05f), new Vector2(-0.8f, 0.68f),
        };
        var inner = new Vector2[outer.Length];
        for (var i = 0; i < outer.Length; i++)
        {
            // The inner panel is the outline at 62 percent, raised slightly: the top point at 0.95
            // lands at about 0.61.
            inner[i] = outer[i] * 0.62f + new Vector2(0f, 0.02f);
        }

        c.Fill(p => Sdf.Polygon(p, outer) - 0.04f, Color.White);
        // Minus X is negative on the right side, so the intersection keeps the right half of the
        // panel and gives a two-tone shield.
        c.Fill(p => Sdf.Intersect(Sdf.Polygon(p, inner), -p.X), detail);
    }

    private static void Sword(IconCanvas c)
    {
        var blade = new[] { new Vector2(-0.13f, -0.28f), new Vector2(0.13f, -0.28f), new Vector2(0.13f, 0.72f), new Vector2(0f, 0.98f), new Vector2(-0.13f, 0.72f) };
        c.Fill(p =>
        {
            // The sword is described upright; turning the point by +45 makes it lean clockwise,
            // towards the upper right. Multiplying by 0.95 enlarges it, since the tip at 0.98 is
            // reached at 0.98 / 0.95, about 1.03 from the centre along the diagonal, where the
            // square has room.
            var q = Sdf.Rotate(p, 45f) * 0.95f;
            var d = Sdf.Polygon(q, blade);
            d = Sdf.Union(d, Sdf.Box(q, new Vector2(0f, -0.33f), new Vector2(0.38f, 0.07f), 0.04f));
            d = Sdf.Union(d, Sdf.Box(q, new Vector2(0f, -0.6f), new Vector2(0.065f, 0.24f), 0.02f));
            return Sdf.Union(d, Sdf.Circle(q, new Vector2(0f, -0.86f), 0.11f));
        }, Color.White);
        // The groove must use the same rotation and scale as the blade, or it would slide off it.
        c.Fill(static p => Sdf.Segment(Sdf.Rotate(p, 45f) * 0.95f, new Vector2(0f, -0.18f), new Vector2(0f, 0.74f), 0.03f), detail);
    }

    private static void Gun(IconCanvas c)
    {
        var grip = new[] { new Vector2(-0.62f, 0.16f), new Vector2(-0.18f, 0.16f), new Vector2(-0.32f, -0.78f), new Vector2(-0.76f, -0.78f) };
        c.Fill(p => Sdf.Union(Sdf.Box(p, new Vector2(0.08f, 0.32f), new Vector2(0.76f, 0.2f), 0.06f), Sdf.Polygon(p, grip) - 0.05f), Color.White);
        // The trigger guard: from right (90) through down (180) to left (270), so the lower half
        // of a ring.
        c.Fill(static p => Sdf.Arc(p, new Vector2(-0.02f, 0.02f), 0.17f, 0.07f, 90f, 270f), Color.White);
        c.Fill(static p => Sdf.Box(p, new Vector2(0.2f, 0.42f), new Vector2(0.56f, 0.035f)), detail);
    }

    private static void Drone(IconCanvas c)
    {
        c.Fill(static p =>
        {
            var d = Sdf.Box(p, Vector2.Zero, new Vector2(0.3f, 0.22f), 0.12f);
            d = Sdf.Union(d, Sdf.Segment(p, new Vector2(-0.58f, 0.5f), new Vector2(0.58f, -0.5f), 0.07f));
            d = Sdf.Union(d, Sdf.Segment(p, new Vector2(-0.58f, -0.5f), new Vector2(0.58f, 0.5f), 0.07f));
            return d;
        }, Color.White);
        for (var i = 0; i < 4; i++)
        {
            // Walks the corners: the lowest bit of i picks left or right, the first two are the
            // upper rotors. This gives upper left, upper right, lower left, lower right. Fill runs
            // the lambda at once, and each pass has its own centre.
            var centre = new Vector2(i % 2 == 0 ? -0.6f : 0.6f, i < 2 ? 0.52f : -0.52f);
            c.Fill(p => Sdf.Ring(p, centre, 0.27f, 0.08f), Color.White);
            c.Fill(p => Sdf.Circle(p, centre, 0.08f), Color.White);
        }

        c.Erase(static p => Sdf.Circle(p, Vector2.Zero, 0.08f));
    }

    private static void Rocket(IconCanvas c)
    {
        var nose = new[] { new Vector2(-0.27f, 0.38f), new Vector2(0.27f, 0.38f), new Vector2(0f, 0.98f) };
        var finL = new[] { new Vector2(-0.26f, -0.12f), new Vector2(-0.56f, -0.62f), new Vector2(-0.26f, -0.5f) };
        var finR = new[] { new Vector2(0.26f, -0.12f), new Vector2(0.56f, -0.62f), new Vector2(0.26f, -0.5f) };
        var flame = new[] { new Vector2(-0.16f, -0.68f), new Vector2(0.16f, -0.68f), new Vector2(0f, -0.98f) };
        c.Fill(p =>
        {
            // As with the sword, the rocket is described upright and leans to the upper right. The
            // factor 1.05 shrinks it, so its nose at 0.98 ends about 0.93 from the centre. The
            // window and flame below repeat this transform and must change with it.
            var q = Sdf.Rotate(p, 45f) * 1.05f;
            var d = Sdf.SmoothUnion(Sdf.Segment(q, new Vector2(0f, -0.45f), new Vector2(0f, 0.38f), 0.27f), Sdf.Polygon(q, nose), 0.1f);
            return Sdf.Union(d, Sdf.Union(Sdf.Polygon(q, finL), Sdf.Polygon(q, finR)));
        }, Color.White);
        c.Erase(static p => Sdf.Circle(Sdf.Rotate(p, 45f) * 1.05f, new Vector2(0f, 0.16f), 0.12f));
        // The flame starts at -0.68, just above the hull's lowest point at -0.72, and is painted
        // last so that it overlaps the hull without a gap.
        c.Fill(p => Sdf.Polygon(Sdf.Rotate(p, 45f) * 1.05f, flame) - 0.03f, detail);
    }

    private static float Flame(Vector2 p, float scale, Vector2 offset)
    {
        var q = (p - offset) / scale;
        var tip = new[] { new Vector2(-0.5f, -0.15f), new Vector2(0.5f, -0.15f), new Vector2(0.08f, 0.96f) };
        var d = Sdf.SmoothUnion(Sdf.Circle(q, new Vector2(0f, -0.36f), 0.56f), Sdf.Polygon(q, tip), 0.3f);
        // The point was divided by the scale, so the distance is multiplied back into canvas
        // units. Without this the 0.52 flame would report distances nearly twice too large and its
        // edge would be harder than the outer one. The scale must be above zero.
        return d * scale;
    }

    private static void Fan(IconCanvas c)
    {
        c.Fill(static p =>
        {
            var d = Sdf.Circle(p, Vector2.Zero, 0.2f);
            for (var i = 0; i < 3; i++)
            {
                var q = Sdf.Rotate(p, -i * 120f);
                // Multiplying X by 1.9 makes the circle a narrow blade: 0.22 half wide, from 0.10
                // to 0.94 high, and slightly to one side of its spoke so the fan seems to turn.
                // Dividing the result by 1.9 brings the sideways distances back to canvas units.
                var blade = Sdf.Circle(new Vector2(q.X * 1.9f, q.Y) - new Vector2(0.18f, 0.52f), Vector2.Zero, 0.42f) / 1.9f;
                d = Sdf.Union(d, blade);
            }

            return d;
        }, Color.White);
        c.Erase(static p => Sdf.Circle(p, Vector2.Zero, 0.08f));
    }

    private static void Spider(IconCanvas c)
    {
        c.Fill(static p =>
        {
            var d = Sdf.Union(Sdf.Circle(p, new Vector2(0f, -0.18f), 0.34f), Sdf.Circle(p, new Vector2(0f, 0.3f), 0.2f));
            // Folding X onto the right side lets four legs be described and eight be drawn. The
            // body above uses the unfolded point.
            var q = new Vector2(MathF.Abs(p.X), p.Y);
            for (var i = 0; i < 4; i++)
            {
                // Legs go from front to back: hips at 0.2, 0, -0.2 and -0.4. The knee rises less
                // and the foot drops further with each one, so the last foot ends at -0.83.
                var y = 0.2f - i * 0.2f;
                var hip = new Vector2(0.22f, y);
                var knee = new Vector2(0.6f, y + 0.32f - i * 0.04f);
                var foot = new Vector2(0.86f, y - 0.28f - i * 0.05f);
                d = Sdf.Union(d, Sdf.Union(Sdf.Segment(q, hip, knee, 0.05f), Sdf.Segment(q, knee, foot, 0.045f)));
            }

            return d;
        }, Color.White);
        c.Erase(static p => Sdf.Union(Sdf.Circle(p, new Vector2(-0.08f, 0.33f), 0.05f), Sdf.Circle(p, new Vector2(0.08f, 0.33f), 0.05f)));
    }

    private static void Meteor(IconCanvas c)
    {
        c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.12f, 0.2f), new Vector2(-0.75f, 0.83f), 0.08f), Sdf.Segment(p, new Vector2(0.22f, 0.28f), new Vector2(-0.3f, 0.8f), 0.06f)), Color.White with { A = 0.75f });
        c.Fill(static p => Sdf.Segment(p, new Vector2(-0.2f, -0.1f), new Vector2(-0.84f, 0.32f), 0.06f), Color.White with { A = 0.75f });
        c.Fill(static p => Sdf.Circle(p, new Vector2(0.25f, -0.25f), 0.55f), Color.White);
        // Craters come after the rock, since an opaque fill over them would hide them.
        c.Fill(static p => Sdf.Union(Sdf.Circle(p, new Vector2(0.4f, -0.1f), 0.12f), Sdf.Union(Sdf.Circle(p, new Vector2(0.1f, -0.45f), 0.1f), Sdf.Circle(p, new Vector2(0.45f, -0.5f), 0.07f))), detail);
    }

    private static void Tornado(IconCanvas c)
    {
        c.Fill(static p =>
        {
            // The largest float is the neutral start for a union, which takes the minimum, so the
            // first band replaces it.
            var d = float.MaxValue;
            for (var i = 0; i < 6; i++)
            {
                var y = 0.74f - i * 0.29f;
                // Bands narrow from 0.82 to 0.17 half width. The ends are pulled in by 0.1 because
                // the round caps add 0.095 back. A seventh band would have 0.04, less than the
                // caps, and its ends would cross over.
                var half = 0.82f - i * 0.13f;
                var x = MathF.Sin(i * 1.1f) * 0.1f + i * 0.02f;
                d = Sdf.Union(d, Sdf.Segment(p, new Vector2(x - half + 0.1f, y), new Vector2(x + half - 0.1f, y), 0.095f));
            }

            return d;
        }, Color.White);
    }

    /// <summary>
    /// A disc with eight spikes as capsules from the centre; they reach 0.84 + 0.08 = 0.92, so 0.36
    /// of each stands out of the disc.
    /// </summary>
    private static float Mine(Vector2 p)
    {
        var d = Sdf.Circle(p, Vector2.Zero, 0.56f);
        for (var i = 0; i < 8; i++)
        {
            var tip = Sdf.Polar(0.84f, i * 45f);
            d = Sdf.Union(d, Sdf.Segment(p, Vector2.Zero, tip, 0.08f));
        }

        return d;
    }

    private static void Gift(IconCanvas c)
    {
        c.Fill(static p => Sdf.Union(Sdf.Box(p, new Vector2(0f, -0.38f), new Vector2(0.7f, 0.48f), 0.06f), Sdf.Box(p, new Vector2(0f, 0.24f), new Vector2(0.84f, 0.17f), 0.05f)), Color.White);
        // The vertical ribbon runs over both box and lid; the thin horizontal line lies at the
        // lid's lower edge, near Y = 0.07, and separates two parts that are both white.
        c.Fill(static p => Sdf.Union(Sdf.Box(p, new Vector2(0f, -0.2f), new Vector2(0.12f, 0.64f)), Sdf.Box(p, new Vector2(0f, 0.06f), new Vector2(0.7f, 0.025f))), detail);
        c.Fill(static p => Sdf.Union(Sdf.Ring(p, new Vector2(-0.26f, 0.6f), 0.18f, 0.1f), Sdf.Ring(p, new Vector2(0.26f, 0.6f), 0.18f, 0.1f)), Color.White);
    }

    private static void Calendar(IconCanvas c)
    {
        c.Fill(static p => Sdf.Box(p, new Vector2(0f, -0.1f), new Vector2(0.82f, 0.76f), 0.14f), Color.White);
        // A slit across the whole width separates the header from the page. The day squares below
        // are holes too, in columns at -0.42, 0 and 0.42 and rows at 0.02 and -0.40.
        c.Erase(static p => Sdf.Box(p, new Vector2(0f, 0.36f), new Vector2(0.82f, 0.025f)));
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var centre = new Vector2(-0.42f + col * 0.42f, 0.02f - row * 0.42f);
                c.Erase(p => Sdf.Box(p, centre, new Vector2(0.12f), 0.03f));
            }
        }

        c.Fill(static p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.4f, 0.6f), new Vector2(-0.4f, 0.92f), 0.08f), Sdf.Segment(p, new Vector2(0.4f, 0.6f), new Vector2(0.4f, 0.92f), 0.08f)), Color.White);
    }

    private static void Trophy(IconCanvas c)
    {
        c.Fill(static p =>
        {
            // The last term is negative below Y = 0.86 and so cuts the cup off flat at the rim;
            // the circle under the box gives the round bottom.
            var bowl = Sdf.Intersect(Sdf.Union(Sdf.Box(p, new Vector2(0f, 0.58f), new Vector2(0.52f, 0.3f)), Sdf.Circle(p, new Vector2(0f, 0.3f), 0.52f)), p.Y - 0.86f);
            // Angles run clockwise from up: 180 to 360 is the left half of a ring, 0 to 180 the
            // right half, so the handles bulge outwards.
            var handles = Sdf.Union(Sdf.Arc(p, new Vector2(-0.5f, 0.5f), 0.22f, 0.09f, 180f, 360f), Sdf.Arc(p, new Vector2(0.5f, 0.5f), 0.22f, 0.09f, 0f, 180f));
            var stem = Sdf.Box(p, new Vector2(0f, -0.36f), new Vector2(0.1f, 0.22f));
            var foot = Sdf.Box(p, new Vector2(0f, -0.74f), new Vector2(0.46f, 0.13f), 0.05f);
            return Sdf.Union(Sdf.Union(bowl, handles), Sdf.Union(stem, foot));
        }, Color.White);
        var star = Sdf.StarPoints(5, 0.24f, 0.1f, new Vector2(0f, 0.46f));
        c.Fill(p => Sdf.Polygon(p, star), detail);
    }

    /// <summary>
    /// The body shared by both speaker icons. It ends at x = 0.07 after growing, leaving the right
    /// side free for the sound arcs or the cross.
    /// </summary>
    private static void Speaker(IconCanvas c)
    {
        var body = new[] { new Vector2(-0.78f, 0.24f), new Vector2(-0.42f, 0.24f), new Vector2(0.02f, 0.64f), new Vector2(0.02f, -0.64f), new Vector2(-0.42f, -0.24f), new Vector2(-0.78f, -0.24f) };
        c.Fill(p => Sdf.Polygon(p, body) - 0.05f, Color.White);
    }

    private static float Zigzag(Vector2 p, float x)
    {
        // Taking the sign of x mirrors the line between the two sides: at 0.58 the corners
        // alternate between 0.53 and 0.63, at -0.58 between -0.53 and -0.63.
        var s = MathF.Sign(x) * 0.05f;
        var a = new Vector2(x - s, 0.36f);
        var b = new Vector2(x + s, 0.12f);
        var c2 = new Vector2(x - s, -0.12f);
        var d = new Vector2(x + s, -0.36f);
        return Sdf.Union(Sdf.Segment(p, a, b, 0.045f), Sdf.Union(Sdf.Segment(p, b, c2, 0.045f), Sdf.Segment(p, c2, d, 0.045f)));
    }
}
