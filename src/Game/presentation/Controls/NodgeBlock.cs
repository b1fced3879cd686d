using System.Numerics;

namespace VelkinKit.UI;

/// <summary>Where a control's content sits in each visual state, and how fast it gets there.</summary>
[Serializable]
public sealed class NodgeBlock
{
    public Vector2 normalNodge;
    public Vector2 highlightedNodge;
    public Vector2 pressedNodge = new(0f, -8f);
    public Vector2 selectedNodge;
    public Vector2 disabledNodge;
    public float defaultNodgeDuration = 0.1f;
    public EasingType defaultNodgeEasing = new(MotionType.EaseOut, new EasingEquationsParameters());
    public bool customPressedNodgeProperties;
    public float pressedNodgeDuration = 0.05f;
    public EasingType pressedNodgeEasing = new(MotionType.EaseOut, new EasingEquationsParameters());
}
