using Engine;

namespace VelkinKit;

/// <summary>The designer's own curve for <see cref="MotionType.Custom"/>.</summary>
[Serializable]
public sealed class CustomParameters
{
    /// <summary>Evaluated at the progress; a straight line from (0, 0) to (1, 1) by default.</summary>
    public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
}

/// <summary>The power of the ease-in, ease-out and ease-in-out curves.</summary>
[Serializable]
public sealed class EaseInOutParameters
{
    public int EasingPower = 2;

    public EaseInOutParameters()
    {
    }

    public EaseInOutParameters(int easingPower)
    {
        EasingPower = easingPower;
    }
}

/// <summary>How far the back curves overshoot.</summary>
[Serializable]
public sealed class EaseInOutBackParameters
{
    public float BackPower = 1.5f;

    public EaseInOutBackParameters()
    {
    }

    public EaseInOutBackParameters(float backPower)
    {
        BackPower = backPower;
    }
}

/// <summary>The elasticity of the elastic curves (their period is 1 - elasticity).</summary>
[Serializable]
public sealed class EaseInOutElasticParameters
{
    public float ElasticityPower = 0.5f;

    public EaseInOutElasticParameters()
    {
    }

    public EaseInOutElasticParameters(float elasticityPower)
    {
        ElasticityPower = elasticityPower;
    }
}
