using System.Numerics;
using Engine;
using Engine.UI;

namespace VelkinKit.ZTweeners;

/// <summary>
/// Adapts a UI rectangle to another: its size to the target's size (taken at construction) and its
/// position, scale and rotation to the target's current ones (read at every step, so it follows a
/// moving target). The pivots may differ: the position lines the two pivots up.
/// </summary>
[Serializable]
public sealed class ZTweenRect : ZValueTween<ZTweenRect>
{
    private const string LoggerName = "ZTweener";

    public RectTransform? myRT;
    public RectTransform? targetRT;

    private Vector2 targetSize;
    private Vector2 startSizeDelta;
    private Vector3 startPosition;
    private Vector3 startLocalScale;
    private Quaternion startRotation = Quaternion.Identity;
    private Vector3 positionDiff;

    public ZTweenRect Construct(RectTransform? rect, RectTransform? target, float seconds, Component? host)
    {
        if (!rect.Alive())
        {
            VelkinDebugger.Log(LoggerName, "You're trying to construct a tween with a null rect transform.", LogType.Error);
            myRT = null;
            return this;
        }

        if (!target.Alive())
        {
            VelkinDebugger.Log(LoggerName, "You're trying to construct a tween with a null target rect transform.", LogType.Error);
            myRT = null;
            return this;
        }

        myRT = rect;
        targetRT = target;
        Prepare(seconds, host);

        var mine = rect!.Transform;
        targetSize = new Vector2(target!.Width, target.Height);
        startSizeDelta = rect.SizeDelta;
        startPosition = mine.Position;
        startLocalScale = mine.LocalScale;
        startRotation = mine.Rotation;
        var scale = mine.LossyScale.X;
        positionDiff = new Vector3(
            (rect.Pivot.X - target.Pivot.X) * target.Width * scale,
            (rect.Pivot.Y - target.Pivot.Y) * target.Height * scale,
            0f);
        return this;
    }

    public override void Scrub(float t)
    {
        if (!myRT.Alive() || !targetRT.Alive())
        {
            return;
        }

        var mine = myRT!.Transform;
        var target = targetRT!.Transform;
        myRT.SizeDelta = startSizeDelta + (targetSize - startSizeDelta) * t;
        mine.Position = startPosition + (target.Position + positionDiff - startPosition) * t;
        mine.LocalScale = startLocalScale + (target.LocalScale - startLocalScale) * t;
        mine.Rotation = ZTweenQuaternion.Nlerp(startRotation, target.Rotation, t);
    }
}
