using Engine.Input;

namespace Engine.UI;

/// <summary>The five looks of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    None,
    /// <summary>The target graphic's tint fades to the state's colour of <see cref="Selectable.colors"/>.</summary>
    ColorTint,
}

/// <summary>Tint per visual state, times <see cref="colorMultiplier"/>, reached in <see cref="fadeDuration"/> real seconds.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// Base of the controls. Its state is Disabled when not interactable (itself or through a canvas
/// group above), else Pressed while the pointer is held on it, else Selected when it was the last
/// control pressed, else Highlighted while the pointer is over it, else Normal. Every change goes
/// through <see cref="DoStateTransition"/> (override it to add motions; call the base for the
/// colour tint) and raises <see cref="OnStateChanged"/>.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    [SerializeField]
    private bool interactable = true;

    private SelectionState state;
    private bool hasState;

    internal int Slot { get; set; } = -1;

    /// <summary>Raised with the new state and whether the change is instant.</summary>
    public event Action<SelectionState, bool>? OnStateChanged;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value && EventSystem.Current.CurrentSelected == GameObject)
            {
                EventSystem.Current.SetSelectedGameObject(null);
            }

            RefreshState(false);
        }
    }

    public SelectionState CurrentState => ComputeState();

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection => ReferenceEquals(EventSystem.Current.CurrentSelected, GameObject);

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(RectTransform);

    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Makes this the selected control.</summary>
    public void Select()
    {
        if (IsInteractable())
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable())
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }

        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    /// <summary>Shows a state: the colour tint of <see cref="colors"/> on <see cref="targetGraphic"/>, then <see cref="OnStateChanged"/>.</summary>
    protected virtual void DoStateTransition(SelectionState newState, bool instant)
    {
        if (transition == SelectableTransition.ColorTint && targetGraphic is { IsAlive: true } g)
        {
            var c = colors.For(newState) * colors.colorMultiplier;
            g.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
        }

        OnStateChanged?.Invoke(newState, instant);
    }

    /// <summary>Shows the current state again, even when it did not change.</summary>
    protected void ShowCurrentState(bool instant)
    {
        state = ComputeState();
        hasState = true;
        DoStateTransition(state, instant);
    }

    internal void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var now = ComputeState();
        if (hasState && now == state)
        {
            return;
        }

        state = now;
        hasState = true;
        DoStateTransition(now, instant);
    }

    protected override void OnEnable()
    {
        targetGraphic ??= GetComponent<Graphic>();
        EventSystem.Current.AddSelectable(this);
        hasState = false;
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        EventSystem.Current.RemoveSelectable(this);
        IsPointerDown = false;
        IsPointerInside = false;
        hasState = false;
        if (transition == SelectableTransition.ColorTint && targetGraphic is { IsAlive: true } g)
        {
            g.CrossFadeColor(Color.White, 0f, true, true);
        }
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (IsPointerDown)
        {
            return SelectionState.Pressed;
        }

        if (HasSelection)
        {
            return SelectionState.Selected;
        }

        return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when clicked with the primary button.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Press();
    }

    /// <summary>Clicks the button from code: raises <see cref="OnClick"/> when it is active and interactable.</summary>
    public virtual void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}

public enum ToggleTransition
{
    None,
    /// <summary>The check graphic fades in and out.</summary>
    Fade,
}

/// <summary>An on/off control. In a <see cref="ToggleGroup"/> at most one is on (exactly one unless switching off is allowed).</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;

    [SerializeField]
    private bool isOn;
    [SerializeField]
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (isOn)
                {
                    value.NotifyToggleOn(this, true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        IsOn = !IsOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (group is not null && group.IsActiveAndEnabled && IsActive())
        {
            if (isOn || (!group.AnyTogglesOn() && !group.allowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }

        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
        }

        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void PlayEffect(bool instant)
    {
        if (graphic is null || !graphic.IsAlive)
        {
            return;
        }

        graphic.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }
}

/// <summary>Keeps one of its toggles on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                {
                    return toggles[i];
                }
            }

            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle is not null;

    public void SetAllTogglesOff(bool notify = true)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            toggles[i].Set(false, notify);
        }

        allowSwitchOff = old;
    }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], on))
            {
                toggles[i].Set(false, notify);
            }
        }
    }
}
