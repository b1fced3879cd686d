/*
 * Drives one transform's scale with two motions, one for showing and one for hiding. Awake
 * initialises both, after which Show and Hide each stop the other motion before playing their own.
 * isVisible records the latest request, not whether the animation has finished.
 */
using System.Numerics;
using Engine;

namespace VelkinKit;

/// <summary>Shows and hides its object with a scale pop; a hidden object stays active at the hidden scale.</summary>
public class ScaleMotionControl : Component, IAdRewardShowHide
{
    public bool prewarm = true;
    public bool startVisible;
    /// <summary>
    /// The final true makes Initialize replace Vector3.One with the object's own scale.
    /// </summary>
    public ScaleMotion showMotion = new(0f, 0.3f, new EasingType(MotionType.EaseOutBack, new EasingEquationsParameters()), true, Vector3.One);
    public ScaleMotion hideMotion = new(0f, 0.2f, new EasingType(MotionType.EaseIn, new EasingEquationsParameters()), false, Vector3.Zero);
    public bool isVisible;

    public void Show(bool immediate)
    {
        // Activated before playing, because ScaleMotion skips the animation on an inactive object.
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        // Both motions write the same scale, so two running together would fight over it.
        if (hideMotion.IsPlaying())
        {
            hideMotion.Stop();
        }

        showMotion.Play(immediate);
        isVisible = true;
    }

    public void Hide(bool immediate)
    {
        if (showMotion.IsPlaying())
        {
            showMotion.Stop();
        }

        hideMotion.Play(immediate);
        isVisible = false;
    }

    public void SwitchVisibility(bool immediate)
    {
        if (isVisible)
        {
            Hide(immediate);
        }
        else
        {
            Show(immediate);
        }
    }

    protected override void Awake()
    {
        // Must precede Hide(true) below, which would otherwise leave zero to be captured as the
        // shown scale.
        showMotion.Initialize(this, Transform);
        hideMotion.Initialize(this, Transform);
        if (!prewarm)
        {
            return;
        }

        if (startVisible)
        {
            Show(true);
        }
        else
        {
            Hide(true);
        }
    }
}
