using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>Small builders for the screens' UI trees, so a screen reads as its layout.</summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A root overlay canvas scaled from the 1080 x 1920 reference.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        rt.GameObject.AddComponent<CanvasScaler>();
        rt.GameObject.AddComponent<GraphicRaycaster>();
        return rt;
    }

    /// <summary>A world-space canvas (health bars, floating numbers) drawn at its projected pivot.</summary>
    public static RectTransform WorldCanvas(string name, Vector2 size, float pixelScale = 1f)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldPixelScale = pixelScale;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> with its pivot there too.</summary>
    public static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(anchor, anchor, anchor, position, size);
        return rt;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, RectTransform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f, bool raycastTarget = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static TextLabel Label(RectTransform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect("Text", parent, anchor, position, size).GameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(RectTransform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color textColor, Action onClick)
    {
        var rt = Rect(caption, parent, anchor, position, size);
        var image = Image(rt, face, cornerRadius: size.Y * 0.3f, raycastTarget: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = Label(rt, caption, size.Y * 0.42f, textColor, Center, Vector2.Zero, size);
        label.bold = true;
        return button;
    }

    /// <summary>
    /// A show/hide element on <paramref name="rt"/> with a plain fade both ways (the way out
    /// taking <paramref name="hideDuration"/> when given).
    /// </summary>
    public static UIView FadeView(RectTransform rt, float duration, bool startVisible, float? hideDuration = null)
    {
        var view = rt.GameObject.AddComponent<UIView>();
        view.showAnimation = UIAnimation.Fade(duration);
        view.hideAnimation = UIAnimation.Fade(hideDuration ?? duration);
        view.startVisible = startVisible;
        return view;
    }
}
