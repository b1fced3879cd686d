using Engine;
using Engine.UI;

namespace VelkinKit.ZTweeners;

public static partial class ZTweener
{
    /// <summary>Adapts a UI rectangle to a target rectangle (see <see cref="ZTweenRect"/>).</summary>
    public static ZTweenRect RTAdaptRect(ZTweenRect? tween, RectTransform? rect, RectTransform? target, float duration, Component? player = null)
    {
        tween ??= new ZTweenRect();
        tween.Construct(rect, target, duration, player);
        PlayTween(tween);
        return tween;
    }

    /// <summary>Tweens an image's colour from its current one.</summary>
    public static ZTweenColor ChangeImageColor(ZTweenColor? tween, Image image, Color target, float duration, Component? player = null)
    {
        var t = tween ?? new ZTweenColor();
        t.Construct(image.color, target, duration, player);
        t.OnUpdated += () =>
        {
            if (SubjectAlive(t, image))
            {
                image.color = t.CurColor;
            }
        };
        PlayTween(t);
        return t;
    }
}
