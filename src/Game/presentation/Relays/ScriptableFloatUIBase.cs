using System.Collections;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The base of displays of a saved value: follows its change events (a hidden change is left
/// for an animation to bring the display to) and counts up or down to a value over time.
/// </summary>
public class ScriptableFloatUIBase : Component
{
    public ScriptableFloat? scriptableFloat;

    /// <summary>Where flying currency icons aim at.</summary>
    public RectTransform? iconRT;
    public float displayedValue;
    // Each copy of a template sets itself up again.
    [NonSerialized]
    public bool initialized;

    protected Routine? animatingToCurValueEnum;

    private ScriptableFloat? listenedTo;

    public void SetScriptableFloat(ScriptableFloat? value)
    {
        initialized = false;
        scriptableFloat = value;
        Initialization();
    }

    public ScriptableFloat? GetScriptableFloat() => scriptableFloat;

    public void RefreshDisplayedValue()
    {
        if (scriptableFloat is not null)
        {
            ChangeDisplayedValue(scriptableFloat.GetValue());
        }
    }

    public virtual void AnimateToCurrentValue(float duration)
    {
        if (scriptableFloat is not null)
        {
            AnimateToValue(scriptableFloat.GetValue(), duration);
        }
    }

    public virtual void AnimateToValue(float value, float duration)
    {
        StopRoutine(animatingToCurValueEnum);
        animatingToCurValueEnum = null;
        if (!GameObject.ActiveInHierarchy)
        {
            // Nothing counts on a hidden display; it shows the value when it comes back.
            ChangeDisplayedValue(value);
            return;
        }

        animatingToCurValueEnum = StartRoutine(AnimatingToValue(value, duration));
    }

    public virtual float GetDisplayedValue() => displayedValue;

    public RectTransform? GetIconRT() => iconRT;

    /// <summary>The value changed; a hidden change waits for an animation.</summary>
    public virtual void OnValueChanged(bool hidden)
    {
        if (!hidden && scriptableFloat is not null)
        {
            ChangeDisplayedValue(scriptableFloat.GetValue());
        }
    }

    /// <summary>The count routine; the base shows nothing.</summary>
    protected virtual IEnumerator AnimatingToValue(float value, float duration)
    {
        yield break;
    }

    /// <summary>Shows a value; the base shows nothing.</summary>
    protected virtual void ChangeDisplayedValue(float newValue)
    {
    }

    protected void Initialization()
    {
        // A display follows one value only: the one it was last bound to.
        Unlisten();
        if (scriptableFloat is null)
        {
            return;
        }

        scriptableFloat.OnChange += OnValueChanged;
        listenedTo = scriptableFloat;
        initialized = true;
    }

    protected override void Awake() => Initialization();

    // Saved values outlive scenes: a display that is gone must stop hearing them.
    protected override void OnDestroy() => Unlisten();

    private void Unlisten()
    {
        if (listenedTo is not null)
        {
            listenedTo.OnChange -= OnValueChanged;
            listenedTo = null;
        }
    }
}
