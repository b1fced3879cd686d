/*
 * Blends the object's local scale between two values from a progress number, swapping the ends
 * when inverted, and puts back the resting scale recorded on first use.
 */
using System.Numerics;
using Engine;

namespace VelkinKit;

/// <summary>Pulses the local scale between two scales.</summary>
public class ScaleToScaleMotion : ObjectMotion
{
    public Vector3 scaleA = Vector3.One;
    public Vector3 scaleB = new(1.2f);
    public Vector3 normalLocalScale = Vector3.One;
    // Each copy of a template sets itself up again.
    [NonSerialized]
    public bool initialized;

    public void Initialize()
    {
        // Must be read before a motion changes the scale, or a blended size would be kept as the
        // normal one.
        normalLocalScale = Transform.LocalScale;
        initialized = true;
    }

    public override void ApplyMotion(float t, bool inverted)
    {
        var from = inverted ? scaleB : scaleA;
        var to = inverted ? scaleA : scaleB;
        // With the default scales, t = 0.5 gives 1.1 on each axis.
        Transform.LocalScale = from + (to - from) * MathUtil.Clamp01(t);
    }

    public override void GoToNormalState()
    {
        if (!initialized)
        {
            Initialize();
        }

        Transform.LocalScale = normalLocalScale;
    }

    protected override void Awake()
    {
        if (!initialized)
        {
            Initialize();
        }
    }
}
