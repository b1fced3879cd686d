/*
 * Provides the canvas and building blocks shared by the desktop dialog, toasts and other panels.
 * Root makes the canvas on first use and makes it again if it has been destroyed. Rect is the base
 * of Panel and Label, and Button combines those two, so a change to Rect reaches all of them.
 * Stretch is separate and serves layers that cover their whole parent.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The desktop channel's own screen layer: one kept overlay canvas above every game screen, and
/// the few builders its panels are made of.
/// </summary>
public static class DesktopUI
{
    /// <summary>
    /// Canvases with a higher order draw on top, so a game screen has to stay below this value to
    /// remain under the dialogs and toasts.
    /// </summary>
    public const int SortingOrder = 10_000;

    public static readonly Color Ink = Color.Hex("#fff6e6");
    public static readonly Color Muted = Color.Hex("#c9bca8");
    public static readonly Color Card = Color.Hex("#2a2033");
    public static readonly Color CardEdge = Color.Hex("#4a3a58");
    public static readonly Color Accent = Color.Hex("#ffb02e");
    public static readonly Color Danger = Color.Hex("#e4574a");

    private static Canvas? root;

    /// <summary>The kept canvas the desktop panels live on, made on first use.</summary>
    public static RectTransform Root
    {
        get
        {
            // The reference can outlive the engine object it points to, so both null and a
            // destroyed canvas lead to a rebuild.
            if (root is null || !root.Alive())
            {
                var go = new GameObject("Desktop Channel UI");
                root = go.AddComponent<Canvas>();
                root.sortingOrder = SortingOrder;
                go.AddComponent<CanvasScaler>();
                // Keeps the canvas through scene loads, so an open dialog or toast is not lost
                // when the level changes.
                EngineObject.DontDestroyOnLoad(go);
            }

            return root.RectTransform;
        }
    }

    /// <summary>
    /// Only forgets the canvas and does not destroy it. The next use of Root makes a new one.
    /// </summary>
    public static void ResetStatics() => root = null;

    /// <summary>
    /// Anchors to the parent's opposite corners with no extra size, so the element follows the
    /// parent when the window is resized.
    /// </summary>
    public static RectTransform Stretch(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>A centre-anchored element at an offset from the parent's centre (Y up).</summary>
    public static RectTransform Rect(string name, RectTransform parent, Vector2 offset, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static Image Panel(string name, RectTransform parent, Vector2 offset, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var image = Rect(name, parent, offset, size).GameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// Text is always bold here; a caller that wants otherwise changes the returned label, as the
    /// dialog does with its line spacing.
    /// </summary>
    public static TextLabel Label(string name, RectTransform parent, string text, Vector2 offset, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(name, parent, offset, size).GameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = true;
        return label;
    }

    public static Button Button(string name, RectTransform parent, string text, Vector2 offset, Vector2 size, Color fill, Color textColor, float fontSize = 44f)
    {
        // A radius of half the height gives fully rounded ends: a button 104 high gets 52.
        var image = Panel(name, parent, offset, size, fill, size.Y * 0.5f);
        var button = image.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The label is as large as the button and centred on it, so the text stays in the middle
        // at any size.
        Label("Label", image.RectTransform, text, Vector2.Zero, size, fontSize, textColor);
        return button;
    }
}
