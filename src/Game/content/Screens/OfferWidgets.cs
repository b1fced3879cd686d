using System.Numerics;
using Engine;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>The pieces every in-level advert offer shares: a popping panel, the video badge and the time-left bar.</summary>
public static class OfferWidgets
{
    /// <summary>A panel that pops in and out, built inactive so its parts can be added first.</summary>
    public static RectTransform PoppingPanel(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Ui.Rect(name, parent, anchor, position, size);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<UIView>();
        view.startVisible = false;
        view.showAnimation = UIAnimation.PopIn();
        view.hideAnimation = UIAnimation.PopOut();
        return rt;
    }

    /// <summary>The red disc with a play sign that marks an offer paid for with an advert.</summary>
    public static void VideoBadge(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        var badge = Ui.Rect("Video", parent, anchor, position, new Vector2(size, size));
        Ui.Image(badge, Color.Hex("#e0573a")).sprite = IconFactory.Get(IconKind.Circle);
        var play = size / 2f;
        Ui.Image(Ui.Rect("Play", badge, Ui.Center, new Vector2(3f, 0f), new Vector2(play, play)), Color.White).sprite = IconFactory.Get(IconKind.Video);
    }

    /// <summary>A thin read-only bar along the panel's foot that shows how long the offer stays.</summary>
    public static Slider TimeLeftBar(RectTransform panel, float lift, float width)
    {
        var track = Ui.Rect("Time Left", panel, new Vector2(0.5f, 0f), new Vector2(0f, lift), new Vector2(width, 18f));
        Ui.Image(track, new Color(0f, 0f, 0f, 0.55f), cornerRadius: 9f);
        var fill = Ui.Fill("Fill", track);
        Ui.Image(fill, Color.Hex("#ffd27a"), cornerRadius: 9f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.Interactable = false;
        slider.Value = 1f;
        return slider;
    }
}
