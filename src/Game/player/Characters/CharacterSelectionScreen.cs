using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The character shop of the home screen: one slot per character, and under the model on the
/// turntable the buy, select or selected button of the character on display. Tapping a slot shows
/// that character; an owned one is selected at once, one not owned shows its price on the buy
/// button, which pulses when it can be bought now.
/// </summary>
public sealed class CharacterSelectionScreen : Component
{
    public UIView? myUIEG;
    public PlayableCharactersContainer? charactersContainer;

    /// <summary>A character index to open on, -1 for none.</summary>
    public ScriptableFloat? directedCharacterSF;

    public HomeCharacterController? homeCharacterController;
    public CharacterSlot[] characterSlots = [];
    public GameObject? purchaseButton;
    public ScaleToScaleMotion? purchaseSTSMotion;
    public TextLabel? purchaseCostTXT;
    public GameObject? selectedButton;
    public GameObject? selectButton;
    public ScriptableFloat? redSkulls;

    /// <summary>Tells that some character can be bought with the red skulls held.</summary>
    public UIView? btnHighlighter;

    public int displayedCharacterIndex = -1;
    public int selectedCharacterIndex = -1;

    private readonly List<CharacterSlotState> states = [];
    private bool pulsing;

    public event Action? OnCharacterDirected;

    public void DisplayCharacter(int index)
    {
        var character = charactersContainer?.GetCharacter(index);
        if (character is null)
        {
            Log.Warning($"CharacterSelectionScreen: there is no character {index} to display.");
            return;
        }

        homeCharacterController?.ReplaceSpawnedCharacter(index, true);
        if (displayedCharacterIndex != index)
        {
            Slot(displayedCharacterIndex)?.SetDisplayedState(false);
        }

        displayedCharacterIndex = index;
        Slot(index)?.SetDisplayedState(true);
        if (character.IsUnlocked())
        {
            homeCharacterController?.SelectDisplayedCharacter();
        }

        UpdateStates();
    }

    public void SelectCharacter(int index)
    {
        if (index >= 0)
        {
            DisplayCharacter(index);
        }

        homeCharacterController?.SelectDisplayedCharacter();
        UpdateStates();
    }

    public void PurchaseCharacter(int index)
    {
        if (index >= 0)
        {
            DisplayCharacter(index);
        }

        if (homeCharacterController is { } display && display.PurchaseDisplayedCharacter())
        {
            display.SelectDisplayedCharacter();
        }

        UpdateStates();
    }

    /// <summary>The buy, select and selected buttons of the character on display, and every slot's state.</summary>
    public void UpdateStates()
    {
        if (charactersContainer is null)
        {
            return;
        }

        if (charactersContainer.GetCharacter(displayedCharacterIndex) is { } shown)
        {
            var locked = !shown.IsUnlocked();
            var selected = ReferenceEquals(shown, charactersContainer.GetSelectedCharacter());
            purchaseButton?.SetActive(locked);
            selectedButton?.SetActive(!locked && selected);
            selectButton?.SetActive(!locked && !selected);
            if (locked && purchaseCostTXT is not null)
            {
                purchaseCostTXT.text = CharacterSlot.PriceText(shown);
            }

            // Only the next character in line can be bought: the pulse never invites a purchase
            // that would be refused.
            var buyable = locked
                && CharacterPurchase.NextPurchasableIndex(charactersContainer) == displayedCharacterIndex
                && CharacterPurchase.CanAfford(shown);
            Pulse(buyable);
        }

        CharacterSlotStates.Compute(charactersContainer, states);
        for (var i = 0; i < characterSlots.Length && i < states.Count; i++)
        {
            characterSlots[i].SetState(states[i]);
        }
    }

    /// <summary>Shows the buy highlight while the red skulls held pay for a character not owned yet.</summary>
    public void UpdateBtnHighlighterState(bool hidden)
    {
        if (btnHighlighter is null || charactersContainer is null)
        {
            return;
        }

        btnHighlighter.ChangeVisibility(CharacterSlotStates.ShowsBuyHighlight(charactersContainer, redSkulls), false);
    }

    protected override void OnEnable()
    {
        if (myUIEG is not null)
        {
            myUIEG.OnShowStarted += OnScreenShown;
            myUIEG.OnHidden += OnScreenHidden;
        }

        if (redSkulls is not null)
        {
            redSkulls.OnChange += UpdateBtnHighlighterState;
        }
    }

    protected override void OnDisable()
    {
        if (myUIEG is not null)
        {
            myUIEG.OnShowStarted -= OnScreenShown;
            myUIEG.OnHidden -= OnScreenHidden;
        }

        if (redSkulls is not null)
        {
            redSkulls.OnChange -= UpdateBtnHighlighterState;
        }
    }

    protected override void Start()
    {
        var count = charactersContainer?.characters.Count ?? 0;
        for (var i = 0; i < characterSlots.Length; i++)
        {
            if (i < count)
            {
                characterSlots[i].SetCharacter(charactersContainer!.characters[i], this, i);
            }
            else
            {
                // More cards than characters: the spare ones would tap through to nothing.
                characterSlots[i].GameObject.SetActive(false);
            }
        }

        if (directedCharacterSF is not null && directedCharacterSF.GetValue() > -1f)
        {
            var index = (int)directedCharacterSF.GetValue();
            DisplayCharacter(index);
            SelectCharacter(index);
            directedCharacterSF.Set(-1f, false);
            OnCharacterDirected?.Invoke();
        }

        UpdateBtnHighlighterState(false);
    }

    private void OnScreenShown()
    {
        var index = homeCharacterController?.GetDisplayedCharacterIndex() ?? displayedCharacterIndex;
        if (displayedCharacterIndex != index)
        {
            Slot(displayedCharacterIndex)?.SetDisplayedState(false);
        }

        Slot(index)?.SetDisplayedState(true);
        displayedCharacterIndex = index;
        UpdateStates();
    }

    private void OnScreenHidden()
    {
        homeCharacterController?.SpawnSelectedCharacter();
        UpdateBtnHighlighterState(false);
    }

    private CharacterSlot? Slot(int index) => index >= 0 && index < characterSlots.Length ? characterSlots[index] : null;

    private void Pulse(bool on)
    {
        if (purchaseSTSMotion is null)
        {
            return;
        }

        if (on)
        {
            if (!pulsing || !purchaseSTSMotion.IsPlaying())
            {
                purchaseSTSMotion.Play();
            }
        }
        else
        {
            purchaseSTSMotion.Stop();
            purchaseSTSMotion.GoToNormalState();
        }

        pulsing = on;
    }
}
