/*
 * Lets a RectTransform or an Image start its own tween in one call. The scale, move and rotate
 * forms pass on rect.Transform, so they share the transform builders; the adapt and image forms go
 * to the UI builders of ZTweener. A null tween makes a new one, while a given tween is reused and
 * restarted.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ColorTween = VelkinKit.ZTweeners.ZTweenColor;

namespace VelkinKit.ZTweeners;

public static partial class ZTweenerExtentions
{
    public static ZTweenVector3 ZTweenScale(this RectTransform rect, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.Scale(tween, rect.Transform, target, duration, player);

    public static ZTweenVector3 ZTweenMove(this RectTransform rect, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.Move(tween, rect.Transform, target, duration, player);

    public static ZTweenVector3 ZTweenMoveLocal(this RectTransform rect, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.MoveLocal(tween, rect.Transform, target, duration, player);

    public static ZTweenQuaternion ZTweenRotate(this RectTransform rect, ZTweenQuaternion? tween, Quaternion target, float duration, Component? player = null) =>
        ZTweener.Rotate(tween, rect.Transform, target, duration, player);

    public static ZTweenQuaternion ZTweenRotateLocal(this RectTransform rect, ZTweenQuaternion? tween, Quaternion target, float duration, Component? player = null) =>
        ZTweener.RotateLocal(tween, rect.Transform, target, duration, player);

    /// <summary>
    /// The target's size is taken once at the call, but its position, scale and rotation are read
    /// at each step; a dead rect or target logs an error and nothing moves.
    /// </summary>
    public static ZTweenRect ZTweenAdaptRect(this RectTransform rect, ZTweenRect? tween, RectTransform target, float duration, Component? player = null) =>
        ZTweener.RTAdaptRect(tween, rect, target, duration, player);

    public static ColorTween ZTweenImageColor(this Image image, ColorTween? tween, Color target, float duration, Component? player = null) =>
        ZTweener.ChangeImageColor(tween, image, target, duration, player);
}
