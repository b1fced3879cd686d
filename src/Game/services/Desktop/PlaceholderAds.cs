/*
 * Builds fake sponsor panels under the desktop UI root and remembers each panel's root object in
 * one static dictionary keyed by placement. Each opening method first calls Replace, which closes
 * whatever that placement showed and registers a new root; it then positions the root and fills it
 * with panels and labels. Close takes the entry out and destroys the object. An object can also
 * die without Close, so lookups test that it is alive as well as that it is registered.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The desktop forms of the banner, the native message advert and the cross-promotion strip:
/// small sponsor panels drawn in the rectangle the game asks for, one per placement.
/// </summary>
public static class PlaceholderAds
{
    public const float BannerHeight = 150f;

    /// <summary>
    /// Holds at most one root per placement; keys are compared ordinally, so case matters. An entry
    /// may outlast its object until the next Close, Replace or ResetStatics.
    /// </summary>
    private static readonly Dictionary<string, GameObject> Open = new(StringComparer.Ordinal);

    /// <summary>
    /// Paired by index with PromotedColors: the strip loops over this array's length, so a name
    /// added without a colour would throw. Names must not be empty, as the first character becomes
    /// the tile's letter.
    /// </summary>
    private static readonly string[] PromotedGames = ["沙丘守卫", "骷髅快跑", "星际矿工", "金字塔谜"];
    private static readonly Color[] PromotedColors = [Color.Hex("#e8863a"), Color.Hex("#7a5bd6"), Color.Hex("#2fa39a"), Color.Hex("#d9b13b")];

    public static bool IsOpen(string placement) => Open.TryGetValue(placement, out var go) && go.Alive();

    /// <summary>
    /// Forgets the entries without destroying their objects; use Close to take a panel off the
    /// screen.
    /// </summary>
    public static void ResetStatics() => Open.Clear();

    /// <summary>The banner along the bottom edge of the window.</summary>
    public static void OpenBanner(string placement)
    {
        var rt = Replace(placement, "Banner");
        // Anchored from the bottom left to the bottom right corner, so the width follows the
        // parent (size 0 adds nothing) and only the height is fixed.
        rt.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BannerHeight));
        var strip = rt.GameObject.AddComponent<Image>();
        strip.color = Color.Hex("#1d1626");
        // A fixed width of 1000 keeps offsets such as -420 and 380 valid however wide the strip
        // becomes.
        var content = DesktopUI.Rect("Content", rt, Vector2.Zero, new Vector2(1000f, BannerHeight));
        DesktopUI.Panel("Icon", content, new Vector2(-420f, 0f), new Vector2(110f, 110f), Color.Hex("#e8863a"), 26f);
        DesktopUI.Label("Icon Text", content, "沙", new Vector2(-420f, 0f), new Vector2(110f, 110f), 60f, DesktopUI.Ink);
        DesktopUI.Label("Title", content, "沙丘守卫", new Vector2(-110f, 25f), new Vector2(500f, 60f), 44f, DesktopUI.Ink, TextAnchor.MiddleLeft);
        DesktopUI.Label("Subtitle", content, "全新塔防冒险，立即体验", new Vector2(-110f, -30f), new Vector2(500f, 50f), 32f, DesktopUI.Muted, TextAnchor.MiddleLeft);
        var more = DesktopUI.Panel("More", content, new Vector2(380f, 0f), new Vector2(220f, 80f), DesktopUI.Accent, 40f).RectTransform;
        DesktopUI.Label("More Text", more, "了解更多", Vector2.Zero, new Vector2(220f, 80f), 34f, DesktopUI.Card);
        Tag(rt, new Vector2(8f, -8f));
    }

    /// <summary>A native message advert over a rectangle given in the root canvas's units, y from the top edge.</summary>
    public static void OpenNative(string placement, RectF area)
    {
        var rt = Replace(placement, "Native Advert");
        Place(rt, area);
        var card = rt.GameObject.AddComponent<Image>();
        card.color = Color.Hex("#2a2033");
        card.cornerRadius = MathF.Min(28f, area.Height * 0.2f);
        var size = new Vector2(area.Width, area.Height);
        var inner = DesktopUI.Rect("Content", rt, Vector2.Zero, size);
        // The icon takes 70% of the height, up to 140: a height of 160 gives 112, and from 200 on
        // it stays at 140.
        var icon = MathF.Min(size.Y * 0.7f, 140f);
        var iconAt = new Vector2(-size.X * 0.5f + icon * 0.5f + 24f, 0f);
        DesktopUI.Panel("Icon", inner, iconAt, new Vector2(icon, icon), Color.Hex("#2fa39a"), icon * 0.25f);
        DesktopUI.Label("Icon Text", inner, "星", iconAt, new Vector2(icon, icon), icon * 0.5f, DesktopUI.Ink);
        // 24 units of margin before the icon and 24 after it. With width 900 and icon 140 the text
        // starts at 188 and is 688 wide, leaving 24 on the right; the floor of 10 keeps the width
        // positive in a narrow area.
        var textX = icon + 48f;
        var textWidth = MathF.Max(10f, size.X - textX - 24f);
        DesktopUI.Label("Title", inner, "星际矿工", new Vector2(-size.X * 0.5f + textX + textWidth * 0.5f, size.Y * 0.14f), new Vector2(textWidth, size.Y * 0.35f), MathF.Min(44f, size.Y * 0.26f), DesktopUI.Ink, TextAnchor.MiddleLeft);
        DesktopUI.Label("Subtitle", inner, "挖矿、建造、探索宇宙", new Vector2(-size.X * 0.5f + textX + textWidth * 0.5f, -size.Y * 0.18f), new Vector2(textWidth, size.Y * 0.3f), MathF.Min(32f, size.Y * 0.2f), DesktopUI.Muted, TextAnchor.MiddleLeft);
        Tag(rt, new Vector2(8f, -8f));
    }

    /// <summary>The cross-promotion strip over a rectangle given in the root canvas's units, y from the top edge.</summary>
    public static void OpenCrossPromotion(string placement, RectF area)
    {
        var rt = Replace(placement, "Cross Promotion");
        Place(rt, area);
        var strip = rt.GameObject.AddComponent<Image>();
        strip.color = new Color(0.11f, 0.08f, 0.15f, 0.85f);
        strip.cornerRadius = MathF.Min(24f, area.Height * 0.2f);
        var count = PromotedGames.Length;
        var cell = area.Width / count;
        // Leaves 24 units between tiles and 70 of height for the name. An area of 1000 by 200
        // gives cells of 250 and a tile of min(226, 130) = 130.
        var tile = MathF.Max(8f, MathF.Min(cell - 24f, area.Height - 70f));
        for (var i = 0; i < count; i++)
        {
            // Centre of cell i, measured from the strip's middle: for width 1000 these are -375,
            // -125, 125 and 375.
            var x = -area.Width * 0.5f + cell * (i + 0.5f);
            DesktopUI.Panel("Game " + i, rt, new Vector2(x, 18f), new Vector2(tile, tile), PromotedColors[i], tile * 0.22f);
            DesktopUI.Label("Game Initial " + i, rt, PromotedGames[i][..1], new Vector2(x, 18f), new Vector2(tile, tile), tile * 0.5f, DesktopUI.Ink);
            DesktopUI.Label("Game Name " + i, rt, PromotedGames[i], new Vector2(x, -tile * 0.5f - 8f), new Vector2(cell, 44f), 28f, DesktopUI.Ink);
        }
    }

    public static void Close(string placement)
    {
        // Removal comes before the alive test, so an entry with a dead object is dropped too, and
        // closing an unknown placement does nothing.
        if (Open.Remove(placement, out var go) && go.Alive())
        {
            EngineObject.Destroy(go);
        }
    }

    private static RectTransform Replace(string placement, string name)
    {
        // Must come before the assignment below, which would otherwise overwrite the only
        // reference to the old panel and leave it on screen.
        Close(placement);
        var rt = RectTransform.Create(name, DesktopUI.Root);
        Open[placement] = rt.GameObject;
        return rt;
    }

    /// <summary>
    /// Turns a rectangle measured down from the top left corner into a centre position with y
    /// pointing up: X 100, Y 200, width 300, height 80 becomes (250, -240).
    /// </summary>
    private static void Place(RectTransform rt, RectF area) =>
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(area.X + area.Width * 0.5f, -(area.Y + area.Height * 0.5f)), new Vector2(area.Width, area.Height));

    // The small "advert" mark every advert carries.
    private static void Tag(RectTransform parent, Vector2 inset)
    {
        var tag = RectTransform.Create("Ad Mark", parent);
        tag.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), inset, new Vector2(64f, 34f));
        var image = tag.GameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0.45f);
        image.cornerRadius = 8f;
        DesktopUI.Label("Ad Mark Text", tag, "广告", Vector2.Zero, new Vector2(64f, 34f), 22f, DesktopUI.Muted);
    }
}
