using System.Numerics;
using Engine;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>When the icons of a burst start leaving for the counter.</summary>
public enum HideStartBehaviour
{
    AfterSelfShow = 0,
    AfterAllShow = 1,
}

/// <summary>Where an icon ends (kept for the data files; the animation reads <see cref="ConsumableIncreaseAnimationData.MoveToBar"/>).</summary>
public enum HidingPosition
{
    InPlace,
    Bar,
}

/// <summary>How a currency gain bursts on screen and flies into its counter.</summary>
[Serializable]
public sealed class ConsumableIncreaseAnimationData
{
    public int VisualsPer100Units = 10;
    public int MinimumVisualUnits = 1;
    public int MaximumVisualUnits;
    public float ShowingAnimationStartDelay;

    /// <summary>Centre of the burst in screen pixels (top-left origin); none: the canvas centre.</summary>
    public Vector2? ShowingUnitsCustomPosition;
    public Vector3 ShowingUnitsScale = Vector3.One;
    public float ShowingSignleUnitDuration = 0.75f;
    public float ShowingUnitsInterval = 0.07f;
    public float ShowingUnitsRadiusPercentage = 0.2f;
    public EasingType ShowEasingType = new(MotionType.EaseOutElastic, new EasingEquationsParameters(new EaseInOutElasticParameters(0.4f)));
    public HideStartBehaviour UnitsHideStartBehaviour = HideStartBehaviour.AfterSelfShow;
    public float HidingUnitsDelay;
    public float HidingUnitsInterval = 0.07f;
    public bool MoveToBar = true;
    public Vector3 ReachBarUnitsScale = Vector3.One;
    public float HidingUnitsMovementDuration = 0.5f;
    public float HidingSignleUnitDuration;
    public EasingType MoveEasingType = new(MotionType.EaseInBack, new EasingEquationsParameters(new EaseInOutBackParameters(0.9f)));
    public EasingType HideEasingType = new(MotionType.EaseOut, new EasingEquationsParameters());
    public Color BarInreasingColor = new(0.992f, 0.843f, 0.023f, 1f);
    public Vector3 BarUnitIconIncreaseScale = new(1.2f, 1.2f, 1.2f);
    public SFXClip SingleUnitShowAC = UnitSound();
    public SFXClip SingleUnitMoveAC = UnitSound();
    public SFXClip SingleUnitHideAC = UnitSound();
    public int SingleUnitSoundSkips = 1;
    public SFXClip GroupShowAC = GroupSound();
    public SFXClip GroupMoveAC = GroupSound();
    public SFXClip GroupHideAC = GroupSound();

    /// <summary>Icons for a gain: a share per 100 units rounded up, within the minimum and a positive maximum.</summary>
    public int VisualUnitsFor(float addedUnits)
    {
        var count = (int)MathF.Ceiling(addedUnits / 100f * VisualsPer100Units);
        if (count < MinimumVisualUnits)
        {
            count = MinimumVisualUnits;
        }

        if (MaximumVisualUnits > 0 && count > MaximumVisualUnits)
        {
            count = MaximumVisualUnits;
        }

        return count;
    }

    private static SFXClip UnitSound() => new(null, new FloatRange(0.5f, 0.6f), new FloatRange(0.8f, 1.2f));

    private static SFXClip GroupSound() => new(null, new FloatRange(0.8f, 1f), new FloatRange(0.8f, 1.2f));
}
