/*
 * Builds the pieces the award screens share: the card, the full-screen menu, the pill button and
 * the table of badge icons and tints. Each builder creates nested rectangles in drawing order, so
 * what is added later lies on top, and then hands back the part its caller needs. Card leaves its
 * title and description empty and stores references to its parts in an AwardSlot, through which
 * they can be filled later. Menu returns its root for the caller's content and gives out the view
 * that shows and hides it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit.UI;

namespace SkullSiege.Content;

/// <summary>
/// The award menus' look: a dimmed, paused arena under a title ribbon and wide cards, each with
/// the award's icon on a badge-coloured tile, its title, its description and its badge.
/// </summary>
public static class AwardsUi
{
    public const string ChooseTitle = "选择一项升级";
    public const string UnlockedTitle = "新奖励已解锁!";
    public const string ExtraTitle = "额外升级";
    public const string WatchText = "免费领取";
    public const string CancelText = "不用了";
    public const string NewText = "新";

    /// <summary>
    /// Also sets the width of the level's slot holder. The positions and text widths inside the
    /// card are fixed numbers, so a change here means checking them too.
    /// </summary>
    public static readonly Vector2 CardSize = new(940f, 250f);
    public static readonly Color CardColor = Color.Hex("#3a2418");
    public static readonly Color TileColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Badges.None has no entry. The enum needs its global prefix because inside this class the
    /// plain name in an expression means this method.
    /// </summary>
    public static BadgeValue[] Badges() =>
    [
        Value(global::Badges.Damage, IconKind.Sword, "#6a2519"),
        Value(global::Badges.Range, IconKind.Ring, "#1a4560"),
        Value(global::Badges.Speed, IconKind.ArrowUp, "#24521f"),
        Value(global::Badges.Time, IconKind.Clock, "#442f66"),
        Value(global::Badges.New, IconKind.Star, "#6a4c10"),
        Value(global::Badges.PlayerUpgrade, IconKind.Shield, "#5c2344"),
    ];

    /// <summary>One card; its button is the whole card.</summary>
    public static AwardSlot Card(string name, RectTransform parent)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, Vector2.Zero, CardSize);
        // Added before the face and 10 units lower, so it shows as a strip along the card's lower
        // edge.
        var shadow = Ui.Rect("Shadow", rt, Ui.Center, new Vector2(0f, -10f), CardSize);
        Ui.Image(shadow, new Color(0f, 0f, 0f, 0.4f), cornerRadius: 48f);
        var face = Ui.Fill("Face", rt);
        // The face is made the raycast target because the root, which carries the button, has no
        // graphic of its own to be hit.
        var faceImg = Ui.Image(face, CardColor, cornerRadius: 48f, raycastTarget: true);
        var rim = Ui.Rect("Rim", face, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(CardSize.X - 60f, 6f));
        Ui.Image(rim, new Color(1f, 0.9f, 0.7f, 0.18f), cornerRadius: 3f);

        // The badge colours the icon's tile; the card itself keeps the menu's dark wood.
        var tile = Ui.Rect("Tile", face, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(190f, 190f));
        var slotImg = Ui.Image(tile, TileColor, cornerRadius: 40f);
        // At 220 against the tile's 190, the glow spills 15 units past each side.
        var glow = Ui.Rect("Glow", tile, Ui.Center, Vector2.Zero, new Vector2(220f, 220f));
        Ui.Image(glow, new Color(1f, 0.85f, 0.5f, 0.18f)).sprite = IconFactory.Get(IconKind.SoftCircle, 128);
        var icon = Ui.Image(Ui.Rect("Icon", tile, Ui.Center, Vector2.Zero, new Vector2(130f, 130f)), Color.White);
        icon.preserveAspect = true;

        // With pivots at their anchors, the tile ends at 40 + 190 = 230, the text runs from 270 to
        // 790, and the badge disc starts at 940 - 40 - 96 = 804. A wider text box would run under
        // the badge.
        var title = Ui.Label(face, "", 64f, HudPalette.Gold, new Vector2(0f, 0.5f), new Vector2(270f, 42f), new Vector2(520f, 90f), TextAnchor.MiddleLeft);
        title.bold = true;
        title.shadow = true;
        var description = Ui.Label(face, "", 42f, HudPalette.Soft, new Vector2(0f, 0.5f), new Vector2(270f, -46f), new Vector2(520f, 80f), TextAnchor.MiddleLeft);

        var disc = Ui.Rect("Badge Disc", face, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(96f, 96f));
        // A radius of half the 96 unit side turns the square into a disc.
        Ui.Image(disc, new Color(0f, 0f, 0f, 0.3f), cornerRadius: 48f);
        var badge = Ui.Rect("Badge", disc, Ui.Center, Vector2.Zero, new Vector2(58f, 58f));
        var badgeImg = Ui.Image(badge, HudPalette.Soft);
        badgeImg.preserveAspect = true;

        var ribbon = Ui.Rect("New", face, new Vector2(0f, 1f), new Vector2(70f, -16f), new Vector2(110f, 60f));
        Ui.Image(ribbon, HudPalette.Death, cornerRadius: 30f);
        var newLabel = Ui.Label(ribbon, NewText, 40f, Color.White, Ui.Center, Vector2.Zero, new Vector2(110f, 60f));
        newLabel.bold = true;
        // The ribbon starts hidden and is handed to the slot as newBadge, so a card shows it only
        // once something switches it on.
        ribbon.GameObject.SetActive(false);

        var button = rt.GameObject.AddComponent<ZButton>();
        button.targetGraphic = faceImg;
        // The button does not restyle the face by state, so display cards whose button is switched
        // off look the same as cards that can be tapped.
        button.transition = SelectableTransition.None;
        var view = rt.GameObject.AddComponent<UIView>();
        // Built anew for each card because the selector's SetDelay writes a card's own delays into
        // it. The slide sets the length: a third card with a delay of 0.3 is in place after 0.65
        // seconds.
        view.showAnimation = new UIAnimation
        {
            fade = new UIFadePart { enabled = true, duration = 0.25f },
            slide = new UISlidePart { enabled = true, edge = SlideEdge.Custom, offset = new Vector2(600f, 0f), duration = 0.35f, ease = UIEase.OutCubic },
        };
        // Leaving has no slide: the card shrinks to 85% while it fades, both over 0.2 seconds
        // after the card's own delay.
        view.hideAnimation = new UIAnimation
        {
            fade = new UIFadePart { enabled = true, duration = 0.2f },
            scale = new UIScalePart { enabled = true, scale = new Vector2(0.85f), duration = 0.2f, ease = UIEase.OutQuad },
        };

        var slot = rt.GameObject.AddComponent<AwardSlot>();
        slot.slotImg = slotImg;
        slot.plainSlotColor = TileColor;
        slot.iconImg = icon;
        slot.titleTxt = title;
        slot.descriptionTxt = description;
        slot.badge_s = badgeImg;
        slot.newBadge = ribbon.GameObject;
        slot.myUIE = view;
        slot.selectionBtn = button;
        return slot;
    }

    /// <summary>A full-screen menu: dim, title ribbon, the menu's fade and pop.</summary>
    public static RectTransform Menu(RectTransform canvas, string title, float titleY, out UIView view)
    {
        var root = Ui.Fill("Menu", canvas);
        // The dim comes first, so it lies under all later content, and as a raycast target it
        // catches touches that miss the cards and buttons.
        Ui.Image(Ui.Fill("Dim", root), new Color(0.05f, 0.02f, 0.01f, 0.8f), raycastTarget: true);
        var ribbon = Ui.Rect("Title", root, Ui.Center, new Vector2(0f, titleY), new Vector2(1080f, 170f));
        HudBuilder.Band(ribbon, 170f);
        var label = Ui.Label(ribbon, title, 84f, HudPalette.Win, Ui.Center, Vector2.Zero, new Vector2(1040f, 160f));
        label.bold = true;
        label.outline = true;
        label.outlineWidth = 4f;
        view = root.GameObject.AddComponent<UIView>();
        // The menu stays hidden after its canvas is activated, until its owner calls Show.
        view.startVisible = false;
        // Defaults that a caller may replace through the view it gets, as the unlock screen does
        // with its pop.
        view.showAnimation = UIAnimation.Fade(0.2f);
        view.hideAnimation = UIAnimation.Fade(0.25f);
        return root;
    }

    public static ZButton Pill(RectTransform parent, string caption, Vector2 position, Vector2 size, Color face, IconKind? icon)
    {
        // The caption also names the object, so changing the text changes the name in the
        // hierarchy.
        var rt = Ui.Rect(caption, parent, Ui.Center, position, size);
        // The radius follows the height: 150 gives 67.5, a little under the 75 of fully round
        // ends. The face below uses the same factor so that the two outlines match.
        Ui.Image(Ui.Rect("Shadow", rt, Ui.Center, new Vector2(0f, -10f), size), new Color(0f, 0f, 0f, 0.35f), cornerRadius: size.Y * 0.45f);
        var faceRect = Ui.Fill("Face", rt);
        var image = Ui.Image(faceRect, face, cornerRadius: size.Y * 0.45f, raycastTarget: true);
        var button = rt.GameObject.AddComponent<ZButton>();
        button.targetGraphic = image;
        var offset = 0f;
        if (icon is { } kind)
        {
            Ui.Image(Ui.Rect("Icon", faceRect, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.6f, 0f), new Vector2(size.Y * 0.5f, size.Y * 0.5f)), Color.White).sprite = IconFactory.Get(kind, 96);
            // Makes room for the icon on the left: a 160 high pill gets an icon 80 wide and its
            // caption moves 48 to the right. Without an icon the offset stays 0 and the caption is
            // centred.
            offset = size.Y * 0.3f;
        }

        // The label box is as large as the pill, so the offset shifts the centred caption as a
        // whole; the font scales too, about 67 for a height of 160.
        var label = Ui.Label(faceRect, caption, size.Y * 0.42f, Color.White, Ui.Center, new Vector2(offset, 0f), size);
        label.bold = true;
        label.shadow = true;
        return button;
    }

    private static BadgeValue Value(Badges badge, IconKind icon, string tint) => new()
    {
        Badge = badge,
        Icon = IconFactory.Get(icon, 96),
        Tint = Color.Hex(tint),
    };
}
