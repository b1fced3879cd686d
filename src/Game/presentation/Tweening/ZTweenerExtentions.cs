/*
 * Starts tweens straight from a value or a transform. Each method only reorders its arguments and
 * hands over to a ZTweener builder, which sets the tween up, plays it and returns it. The start is
 * the value passed or the transform's state at the call, so only the target is given.
 */
using System.Numerics;
using Engine;
using ColorTween = VelkinKit.ZTweeners.ZTweenColor;

namespace VelkinKit.ZTweeners;

/// <summary>The <see cref="ZTweener"/> builders with the animated subject first.</summary>
public static partial class ZTweenerExtentions
{
    /// <summary>
    /// Needs an existing tween: with null, FloatChange logs an error and returns null. The float is
    /// passed by value, so results reach the caller only through the tween's CurValue or update
    /// action.
    /// </summary>
    public static ZTweenFloat? ZTweenChange(this float value, ZTweenFloat? tween, float target, float duration, Component? player = null) =>
        ZTweener.FloatChange(tween, value, target, duration, player);

    /// <summary>
    /// Nothing is written back to the colour; read CurColor from the returned tween.
    /// </summary>
    public static ColorTween ZTweenColor(this Color color, ColorTween? tween, Color target, float duration, Component? player = null) =>
        ZTweener.ChangeColor(tween, color, target, duration, player);

    public static ZTweenVector3 ZTweenScale(this Transform transform, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.Scale(tween, transform, target, duration, player);

    public static ZTweenVector3 ZTweenMove(this Transform transform, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.Move(tween, transform, target, duration, player);

    public static ZTweenVector3 ZTweenMoveLocal(this Transform transform, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.MoveLocal(tween, transform, target, duration, player);

    public static ZTweenQuaternion ZTweenRotate(this Transform transform, ZTweenQuaternion? tween, Quaternion target, float duration, Component? player = null) =>
        ZTweener.Rotate(tween, transform, target, duration, player);

    public static ZTweenQuaternion ZTweenRotateLocal(this Transform transform, ZTweenQuaternion? tween, Quaternion target, float duration, Component? player = null) =>
        ZTweener.RotateLocal(tween, transform, target, duration, player);

    /// <summary>
    /// From 350 to 10 degrees an angle runs down through 180, a turn of 340, where ZTweenRotate
    /// takes the shorter 20.
    /// </summary>
    public static ZTweenVector3 ZTweenEuler(this Transform transform, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.Euler(tween, transform, target, duration, player);

    public static ZTweenVector3 ZTweenEulerLocal(this Transform transform, ZTweenVector3? tween, Vector3 target, float duration, Component? player = null) =>
        ZTweener.EulerLocal(tween, transform, target, duration, player);
}
