/*
 * Builds the common UI pieces from plain rectangles, images and labels, and returns the component
 * or rectangle the caller wires up further. Buttons share one recipe: a darker base is laid first
 * and shifted down, the face goes over it and becomes the button's target graphic, and the caption
 * or icon comes last. Nothing here keeps state beyond the fixed palette, so each call makes new
 * objects under the given parent, and child order decides what covers what.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>The look shared by the home screen, the splash and the popups: warm browns, cream text, orange and green buttons.</summary>
internal static class ScreensUi
{
    public static readonly Color Panel = Color.Hex("#3b2418");
    public static readonly Color PanelEdge = Color.Hex("#6b3f22");
    public static readonly Color PanelInner = Color.Hex("#2a1810");
    public static readonly Color Cream = Color.Hex("#fff1d6");
    public static readonly Color Gold = Color.Hex("#ffd27a");
    public static readonly Color Orange = Color.Hex("#e5732e");
    public static readonly Color Green = Color.Hex("#5cb447");
    public static readonly Color Grey = Color.Hex("#7d7068");
    public static readonly Color Nightmare = Color.Hex("#8e2a55");
    public static readonly Color Shade = new(0.05f, 0.02f, 0.01f, 0.62f);

    /// <summary>
    /// The size serves twice: as the side of the square rectangle, and through IconTexels as the
    /// choice of sprite resolution.
    /// </summary>
    public static Image Icon(RectTransform parent, IconKind kind, Vector2 anchor, Vector2 position, float size, Color color, string name = "Icon")
    {
        var rt = Ui.Rect(name, parent, anchor, position, new Vector2(size, size));
        var image = Ui.Image(rt, color);
        image.sprite = IconFactory.Get(kind, IconTexels(size));
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A framed panel: a lighter rim under a dark face, both rounded.</summary>
    public static RectTransform Frame(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, float radius = 46f)
    {
        // The rim is returned, so callers place their content beside the face, as later children
        // of the rim. Its raycast target keeps touches on the panel from reaching what lies
        // behind.
        var rim = Ui.Rect(name, parent, anchor, position, size);
        Ui.Image(rim, PanelEdge, cornerRadius: radius, raycastTarget: true);
        var face = Ui.Fill("Face", rim);
        face.Stretch(new Vector2(10f, 10f), new Vector2(10f, 10f));
        // The face sits 10 units inside the rim, so its corners are tighter: the default radius of
        // 46 gives 38 here. A radius under 8 would turn negative.
        Ui.Image(face, Panel, cornerRadius: radius - 8f);
        return rim;
    }

    /// <summary>A chunky button: a darker base under the face gives it depth; the caption has an outline.</summary>
    public static Button Button(RectTransform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color face, IconKind? icon = null, float? fontSize = null)
    {
        var rt = Ui.Rect(caption, parent, anchor, position, size);
        // Rounding follows the height up to a cap: a height of 100 gives 32, while anything above
        // 137.5 stays at 44.
        var radius = MathF.Min(size.Y * 0.32f, 44f);
        var baseRt = Ui.Fill("Base", rt);
        // Opposite insets move the base down by 10 without resizing it, which leaves a dark strip
        // showing below the face.
        baseRt.Stretch(new Vector2(0f, -10f), new Vector2(0f, 10f));
        Ui.Image(baseRt, Darker(face, 0.62f), cornerRadius: radius);
        var image = Ui.Image(Ui.Fill("Face", rt), face, cornerRadius: radius, raycastTarget: true);
        var shine = Ui.Rect("Shine", rt, new Vector2(0.5f, 1f), new Vector2(0f, -size.Y * 0.16f), new Vector2(size.X - 36f, size.Y * 0.2f));
        // The radius is half the shine's own height of size.Y * 0.2, so its ends are fully round.
        Ui.Image(shine, new Color(1f, 1f, 1f, 0.16f), cornerRadius: size.Y * 0.1f);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors.disabledColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        var text = fontSize ?? size.Y * 0.4f;
        var textOffset = 0f;
        if (icon is { } kind)
        {
            // Icon and caption centred together as one group, a small gap between them.
            var iconSize = size.Y * 0.56f;
            var gap = caption.Length > 0 ? size.Y * 0.12f : 0f;
            // The width estimate takes each character as one font size wide, which suits
            // full-width Chinese text; narrower letters leave a wider visible gap. With height 100
            // and four characters, text is 40, icon 56 and gap 12, so width is 228. The icon
            // centre lands at -86 and the caption centre at 34, and the group spans -114 to 114.
            var width = text * caption.Length + iconSize + gap;
            textOffset = (iconSize + gap) * 0.5f;
            Icon(rt, kind, Ui.Center, new Vector2((-width + iconSize) * 0.5f, 0f), iconSize, Color.White);
        }

        // An empty caption makes no label; its gap and text width are zero too, so the icon offset
        // becomes 0 and the icon sits in the centre.
        if (caption.Length > 0)
        {
            var label = Ui.Label(rt, caption, text, Cream, Ui.Center, new Vector2(textOffset, 2f), size);
            label.bold = true;
            label.outline = true;
            // Darker keeps the face's alpha, so the outline's own alpha is set afterwards.
            label.outlineColor = Darker(face, 0.45f) with { A = 0.95f };
            label.outlineWidth = 3f;
        }

        return button;
    }

    /// <summary>A round button showing one icon.</summary>
    public static Button IconButton(RectTransform parent, string name, IconKind icon, Vector2 anchor, Vector2 position, float size, Color face)
    {
        var rt = Ui.Rect(name, parent, anchor, position, new Vector2(size, size));
        var baseRt = Ui.Fill("Base", rt);
        baseRt.Stretch(new Vector2(0f, -8f), new Vector2(0f, 8f));
        // A radius of half the size turns the square into a circle; the face below uses the same
        // value.
        Ui.Image(baseRt, Darker(face, 0.6f), cornerRadius: size * 0.5f);
        var image = Ui.Image(Ui.Fill("Face", rt), face, cornerRadius: size * 0.5f, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.45f);
        Icon(rt, icon, Ui.Center, Vector2.Zero, size * 0.56f, Cream);
        return button;
    }

    /// <summary>An on/off switch row: icon, name and a sliding switch on the right.</summary>
    public static Toggle SwitchRow(RectTransform parent, string caption, IconKind icon, Vector2 position, float width)
    {
        // The row hangs from the parent's top centre, so a negative Y in position moves it down.
        var row = Ui.Rect(caption, parent, new Vector2(0.5f, 1f), position, new Vector2(width, 120f));
        Ui.Image(row, PanelInner, cornerRadius: 34f);
        Icon(row, icon, new Vector2(0f, 0.5f), new Vector2(80f, 0f), 72f, Gold);
        Ui.Label(row, caption, 50f, Cream, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 80f), TextAnchor.MiddleLeft).bold = true;

        var trackRt = Ui.Rect("Switch", row, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(170f, 84f));
        var track = Ui.Image(trackRt, ScreensUi.Green, cornerRadius: 42f, raycastTarget: true);
        // The 70-unit knob at 43 ends at 78 of the track's half width of 85. That leaves 7 units,
        // the same margin as above and below it in the 84-unit height.
        var knob = Ui.Rect("Knob", trackRt, Ui.Center, new Vector2(43f, 0f), new Vector2(70f, 70f));
        Ui.Image(knob, Cream, cornerRadius: 35f);
        var toggle = trackRt.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.toggleTransition = ToggleTransition.None;
        // The row starts in the on state without raising the change event, matching the green
        // track and the knob on the right. A caller with another stored state has to set it.
        toggle.SetIsOnWithoutNotify(true);
        var look = trackRt.GameObject.AddComponent<SwitchToggle>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        // Must equal the knob's starting X above, or the on position would differ from the one
        // built here.
        look.travel = 43f;
        return toggle;
    }

    /// <summary>A full-screen dark veil that catches every touch behind a popup.</summary>
    public static RectTransform Veil(RectTransform parent, Color color)
    {
        var veil = Ui.Fill("Veil", parent);
        Ui.Image(veil, color, raycastTarget: true);
        return veil;
    }

    /// <summary>
    /// Scales red, green and blue and leaves alpha alone: a factor of 0.6 keeps 60 percent of each
    /// channel.
    /// </summary>
    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Picks a texture size above the drawn size, with both limits inclusive: 48 gives 64, 72 and
    /// 100 give 128, and 120 gives 256. Icons drawn larger than 256 are scaled up.
    /// </summary>
    private static int IconTexels(float size) => size <= 48f ? 64 : size <= 100f ? 128 : 256;
}
