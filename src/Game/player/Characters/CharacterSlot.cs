using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// One character's card on the selection screen: its portrait (black while it must wait), its
/// price while it can be bought, a lock while it waits, a check mark when selected and a frame
/// while it is the one on display. Its tap actions forward to the screen with its index.
/// </summary>
public sealed class CharacterSlot : Component
{
    public Image? portrait;
    public GameObject? selectedFrame;
    public GameObject? selectedCheckMark;
    public GameObject? purchaseContent;
    public GameObject? lockedContent;
    public TextLabel? priceTXT;
    public CharacterSelectionScreen? characterScreen;
    public int myIndex;

    public CharacterSlotState State { get; private set; } = CharacterSlotState.Locked;

    /// <summary>The price as the screen writes it: the amount to pay, without a sign or decimals it does not have.</summary>
    public static string PriceText(PlayableCharacter? character) =>
        MathF.Abs(character?.GetPrice()?.amount ?? 0f).ToString(CultureInfo.InvariantCulture);

    public void SetCharacter(PlayableCharacter character, CharacterSelectionScreen screen, int index)
    {
        characterScreen = screen;
        myIndex = index;
        if (portrait is not null)
        {
            portrait.sprite = character.GetPortrait();
        }

        if (priceTXT is not null)
        {
            priceTXT.text = PriceText(character);
        }
    }

    public void SetState(CharacterSlotState state)
    {
        State = state;
        if (portrait is not null)
        {
            portrait.color = state == CharacterSlotState.Locked ? Color.Black : Color.White;
        }

        lockedContent?.SetActive(state == CharacterSlotState.Locked);
        selectedCheckMark?.SetActive(state == CharacterSlotState.Selected);
        purchaseContent?.SetActive(state == CharacterSlotState.Unlocked);
    }

    public void SetDisplayedState(bool displayed) => selectedFrame?.SetActive(displayed);

    public void DisplayCharacter() => characterScreen?.DisplayCharacter(myIndex);

    public void SelectCharacter() => characterScreen?.SelectCharacter(myIndex);

    public void PurchaseCharacter() => characterScreen?.PurchaseCharacter(myIndex);
}
