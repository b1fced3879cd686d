using Engine;

/// <summary>How a try to buy a character ended.</summary>
public enum CharacterPurchaseResult
{
    Bought,
    AlreadyOwned,

    /// <summary>An earlier character must be bought first.</summary>
    NotNext,
    NotAffordable,
    NoSuchCharacter,

    /// <summary>The character has no saved unlocked value, so a purchase could not be kept.</summary>
    NotForSale,
}

/// <summary>
/// Buying characters with their price (red skulls), in the container's order: only the first
/// character not yet owned can be bought.
/// </summary>
public static class CharacterPurchase
{
    /// <summary>The first character that is not owned yet: the only one that can be bought now; -1 when all are owned.</summary>
    public static int NextPurchasableIndex(PlayableCharactersContainer container)
    {
        var list = container.characters;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsUnlocked())
            {
                return i;
            }
        }

        return -1;
    }

    public static bool CanAfford(PlayableCharacter character)
    {
        var price = character.GetPrice();
        return price is null || price.amount == 0f || price.IsAffordable();
    }

    /// <summary>
    /// Takes the price and unlocks the character. Nothing is taken for one already owned, or out of
    /// order. The price is taken as a positive amount whatever its sign in the data: a price that
    /// is affordable by its size must not pay the buyer instead.
    /// </summary>
    public static CharacterPurchaseResult TryPurchase(PlayableCharactersContainer container, int index)
    {
        var character = container.GetCharacter(index);
        if (character is null)
        {
            return CharacterPurchaseResult.NoSuchCharacter;
        }

        if (character.IsUnlocked())
        {
            return CharacterPurchaseResult.AlreadyOwned;
        }

        if (NextPurchasableIndex(container) != index)
        {
            return CharacterPurchaseResult.NotNext;
        }

        if (character.unlockedSF is null)
        {
            Log.Error($"{character.GetName()}: no saved unlocked value; it cannot be bought.");
            return CharacterPurchaseResult.NotForSale;
        }

        if (!CanAfford(character))
        {
            return CharacterPurchaseResult.NotAffordable;
        }

        var price = character.GetPrice();
        if (price?.type is { } currency && price.amount != 0f && !currency.Deduct(MathF.Abs(price.amount), false))
        {
            return CharacterPurchaseResult.NotAffordable;
        }

        character.SetUnlockedState(true);
        return CharacterPurchaseResult.Bought;
    }
}
