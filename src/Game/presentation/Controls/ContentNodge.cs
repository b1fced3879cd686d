/*
 * Picks the offset, duration and easing for a visual state and starts a local move of the content
 * to that offset. The caller owns the tween: it passes in the one it holds and must keep the one
 * returned, which is created here on the first move.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit.ZTweeners;

namespace VelkinKit.UI;

/// <summary>Nudges a control's content to the offset of its visual state (shared by the kit's selectables and buttons).</summary>
internal static class ContentNodge
{
    public static ZTweenVector3? Apply(ZTweenVector3? tween, bool nodge, RectTransform? content, NodgeBlock? block, SelectionState state, bool instant, Component host)
    {
        if (!nodge || !content.Alive() || block is null)
        {
            return tween;
        }

        var offset = state switch
        {
            SelectionState.Normal => block.normalNodge,
            SelectionState.Highlighted => block.highlightedNodge,
            SelectionState.Pressed => block.pressedNodge,
            SelectionState.Selected => block.selectedNodge,
            SelectionState.Disabled => block.disabledNodge,
            _ => Vector2.Zero,
        };
        // The separate timing applies only to Pressed; with the block's default durations that
        // means 0.05 s instead of 0.1 s, and instant overrides both with 0.
        var custom = state == SelectionState.Pressed && block.customPressedNodgeProperties;
        var duration = instant ? 0f : custom ? block.pressedNodgeDuration : block.defaultNodgeDuration;
        var easing = custom ? block.pressedNodgeEasing : block.defaultNodgeEasing;

        tween ??= new ZTweenVector3();
        tween.easingType = easing;
        tween.useUnscaledTime = true;
        ZTweener.MoveLocal(tween, content!.Transform, new Vector3(offset.X, offset.Y, 0f), duration, host);
        tween.easingType = easing;
        tween.useUnscaledTime = true;
        return tween;
    }
}
