/*
 * Turns the events of a ConsumableArea into visuals: frame fades, the affordability indicator and
 * the swap of containers at the last level. Subscriptions last from OnEnable to OnDisable, and
 * both do nothing when no area is set. Subclasses fill in Animating, UpdatingUI and UpdateUI,
 * which are empty here. A finished step runs the first two as one routine, while the start of a
 * level calls UpdateUI directly after picking the requirement to show.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Shows an area's state: its frame colours for inside, outside and finished, the
/// "you can afford it" indicator, and an animation after every payment step.
/// </summary>
public class ConsumableAreaBaseAnimator : Component
{
    public const float FrameColorDuration = 0.15f;

    public Color enterColor = Color.White;
    public Color exitColor = new(1f, 1f, 1f, 0.6f);
    public Color maxLevelColor = new(0.4f, 1f, 0.5f, 1f);
    public Image? frameImg;

    /// <summary>A frame drawn in the world (the ring on the floor) rather than on a canvas.</summary>
    public MeshRenderer[] frameRenderers = [];

    public UIView? fulfillmentIndicator;
    public GameObject? requirementContainer;
    public GameObject? maxLevelContainer;

    protected Routine? switchingFrameColorEnum;
    protected Routine? animatingIEnum;
    protected ConsumableArea? consumableArea;
    /// <summary>
    /// Null until a level starts, and again for a level with no requirements, so subclasses must
    /// check it before use.
    /// </summary>
    protected Requirement? currLvlRequirement;

    private Action? entered;
    private Action? exited;
    private Action? levelStarted;
    private Action? stepCompleted;
    private Action? levelCompleted;
    private Action? fulfilled;
    private Action? unfulfilled;
    private Action? maxLevel;

    /// <summary>
    /// The image wins over the renderers, and only the first renderer is read; with neither,
    /// exitColor stands in. Fades start from this value.
    /// </summary>
    public Color FrameColor => frameImg?.color ?? (frameRenderers.Length > 0 ? frameRenderers[0].color : exitColor);

    protected override void Awake() => consumableArea ??= GetComponent<ConsumableArea>();

    protected override void OnEnable()
    {
        if (consumableArea is null)
        {
            return;
        }

        // Each delegate is created on the first enable and kept, so later enables allocate nothing
        // and OnDisable removes the same ones that were added.
        entered ??= OnEntered;
        exited ??= OnExited;
        levelStarted ??= OnLevelStarted;
        stepCompleted ??= OnStepCompleted;
        levelCompleted ??= OnLevelCompleted;
        fulfilled ??= OnRequirementsFulfilled;
        unfulfilled ??= OnRequirementsUnFulfilled;
        maxLevel ??= OnMaxLevelReached;
        consumableArea.OnEntered += entered;
        consumableArea.OnExited += exited;
        consumableArea.OnConsumableAreaLevelStarted += levelStarted;
        consumableArea.OnStepCompleted += stepCompleted;
        consumableArea.OnConsumableAreaCompleted += levelCompleted;
        consumableArea.OnRequirementsFulfilled += fulfilled;
        consumableArea.OnRequirementsUnFulfilled += unfulfilled;
        consumableArea.OnMaxLevelReached += maxLevel;
    }

    protected override void OnDisable()
    {
        if (consumableArea is null)
        {
            return;
        }

        consumableArea.OnEntered -= entered;
        consumableArea.OnExited -= exited;
        consumableArea.OnConsumableAreaLevelStarted -= levelStarted;
        consumableArea.OnStepCompleted -= stepCompleted;
        consumableArea.OnConsumableAreaCompleted -= levelCompleted;
        consumableArea.OnRequirementsFulfilled -= fulfilled;
        consumableArea.OnRequirementsUnFulfilled -= unfulfilled;
        consumableArea.OnMaxLevelReached -= maxLevel;
        // A routine cut short never reaches the line that clears its field. If animatingIEnum
        // stayed set, OnStepCompleted would start no animation after the next enable.
        animatingIEnum = null;
        switchingFrameColorEnum = null;
    }

    protected virtual IEnumerator Animating()
    {
        yield break;
    }

    protected virtual IEnumerator UpdatingUI()
    {
        yield break;
    }

    public virtual void UpdateUI()
    {
    }

    protected virtual void OnLevelStarted()
    {
        var requirements = consumableArea?.GetCurrentLevelRequirements()?.requirements;
        // Only the first requirement of a level is displayed, whatever the length of the array.
        currLvlRequirement = requirements is { Length: > 0 } ? requirements[0] : null;
        UpdateUI();
    }

    protected virtual void OnStepCompleted()
    {
        // A step that ends while an animation is still playing is neither queued nor given a
        // second animation.
        if (animatingIEnum is null && IsActiveAndEnabled)
        {
            animatingIEnum = StartRoutine(Animation());
        }
    }

    protected virtual void OnLevelCompleted()
    {
    }

    protected virtual void OnMaxLevelReached()
    {
        requirementContainer?.SetActive(false);
        maxLevelContainer?.SetActive(true);
        fulfillmentIndicator?.Hide();
        SwitchFrameColor(maxLevelColor);
    }

    protected virtual void OnEntered() => SwitchFrameColor(enterColor);

    protected virtual void OnExited() => SwitchFrameColor(exitColor);

    protected virtual void OnRequirementsFulfilled() => fulfillmentIndicator?.Show();

    protected virtual void OnRequirementsUnFulfilled() => fulfillmentIndicator?.Hide();

    protected void SwitchFrameColor(Color target)
    {
        // The old fade must stop first, or two routines would write different colours to the same
        // frame.
        StopRoutine(switchingFrameColorEnum);
        switchingFrameColorEnum = IsActiveAndEnabled ? StartRoutine(FrameColorTo(target)) : null;
        // With no routine to run the fade, as when the component is disabled, the frame takes the
        // target colour at once.
        if (switchingFrameColorEnum is null)
        {
            ApplyFrameColor(target);
        }
    }

    protected virtual void ApplyFrameColor(Color color)
    {
        if (frameImg is not null)
        {
            frameImg.color = color;
        }

        for (var i = 0; i < frameRenderers.Length; i++)
        {
            frameRenderers[i].color = color;
        }
    }

    private IEnumerator FrameColorTo(Color target)
    {
        // Reading the colour on show lets a fade that replaces an unfinished one carry on without
        // a jump.
        var from = FrameColor;
        var elapsed = 0f;
        while (elapsed < FrameColorDuration)
        {
            // Halfway, at 0.075 s, the fraction is 0.5, so going from exitColor to maxLevelColor
            // gives red 0.7 and alpha 0.8.
            ApplyFrameColor(Color.Lerp(from, target, elapsed / FrameColorDuration));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        // The loop ends before the fraction reaches 1, so the exact target is set here.
        ApplyFrameColor(target);
        switchingFrameColorEnum = null;
    }

    private IEnumerator Animation()
    {
        var a = Animating();
        // Stepping the enumerator by hand passes its waits on to the engine and keeps both phases
        // in one routine; UpdatingUI is not even created until Animating has ended.
        while (a.MoveNext())
        {
            yield return a.Current;
        }

        var u = UpdatingUI();
        while (u.MoveNext())
        {
            yield return u.Current;
        }

        // Lets the next completed step start an animation again.
        animatingIEnum = null;
    }
}
