/// <summary>What a character's slot on the selection screen shows.</summary>
public enum CharacterSlotState
{
    Selected = 0,
    Purchased = 1,

    /// <summary>Can be bought now.</summary>
    Unlocked = 2,

    /// <summary>Must wait for an earlier character to be bought.</summary>
    Locked = 3,
}

/// <summary>The selection screen's rules for slot states and the buy highlight, apart from its widgets.</summary>
public static class CharacterSlotStates
{
    /// <summary>
    /// The state of every character's slot, in order: the selected one is Selected, other owned
    /// ones Purchased; of the ones not owned only the first can be bought (Unlocked), the rest wait (Locked).
    /// </summary>
    public static void Compute(PlayableCharactersContainer container, List<CharacterSlotState> into)
    {
        into.Clear();
        var selected = container.GetSelectedCharacter();
        var earlierLocked = false;
        var list = container.characters;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ReferenceEquals(c, selected))
            {
                into.Add(CharacterSlotState.Selected);
            }
            else if (c.IsUnlocked())
            {
                into.Add(CharacterSlotState.Purchased);
            }
            else
            {
                into.Add(earlierLocked ? CharacterSlotState.Locked : CharacterSlotState.Unlocked);
                earlierLocked = true;
            }
        }
    }

    /// <summary>
    /// Whether the buy highlight shows: some character not owned yet has a price within the red
    /// skulls held (any of them, not only the next to buy).
    /// </summary>
    public static bool ShowsBuyHighlight(PlayableCharactersContainer container, VelkinKit.ScriptableFloat? redSkulls)
    {
        var held = redSkulls?.GetValue() ?? 0f;
        var list = container.characters;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsUnlocked() && c.GetPrice() is { } price && MathF.Abs(price.amount) <= held)
            {
                return true;
            }
        }

        return false;
    }
}
