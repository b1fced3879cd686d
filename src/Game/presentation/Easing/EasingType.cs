namespace VelkinKit;

/// <summary>The easing a designer picks on a component: the curve and its parameters.</summary>
[Serializable]
public sealed class EasingType
{
    public MotionType Easing = MotionType.EaseIn;
    public EasingEquationsParameters Parameters;

    /// <summary>Ease-in with default parameters (used by template copies and data files).</summary>
    public EasingType()
        : this(MotionType.EaseIn, new EasingEquationsParameters())
    {
    }

    public EasingType(MotionType easing, EasingEquationsParameters parameters)
    {
        Easing = easing;
        Parameters = parameters;
    }

    /// <summary>The eased value of progress t.</summary>
    public float Evaluate(float t) => MotionEquations.GetEaseFloat(t, this);
}
