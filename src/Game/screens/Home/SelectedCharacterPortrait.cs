/*
 * Copies the portrait of the selected character, or of the first one if none is selected, into an
 * image. It refreshes once on enabling, then on each change event until disabled.
 */
using Engine;
using Engine.UI;

/// <summary>Shows the selected character's portrait (on the button that opens the shop), following the selection.</summary>
public sealed class SelectedCharacterPortrait : Component
{
    public PlayableCharactersContainer? charactersContainer;
    public Image? portrait;

    /// <summary>
    /// Takes a bool so that it fits the OnChange delegate; the default lets OnEnable call it
    /// directly.
    /// </summary>
    public void Refresh(bool hidden = false)
    {
        if (portrait is not null && charactersContainer?.GetSelectedOrFirst() is { } selected)
        {
            portrait.sprite = selected.GetPortrait();
        }
    }

    protected override void OnEnable()
    {
        if (charactersContainer?.selectedCharacterSF is { } sf)
        {
            sf.OnChange += Refresh;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (charactersContainer?.selectedCharacterSF is { } sf)
        {
            sf.OnChange -= Refresh;
        }
    }
}
