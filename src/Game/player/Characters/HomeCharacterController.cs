using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>
/// The character standing on the home screen's turntable: the selected one, or while the shop is
/// open the one the player is looking at. Display models are made once per character and kept,
/// so flipping back and forth only switches them on and off. Buying and selecting go through here.
/// </summary>
public sealed class HomeCharacterController : Component
{
    public const string NotEnoughText = "你没有足够的钻石.";

    /// <summary>Said when a character is bought before the one ahead of it; the order is the game's rule.</summary>
    public const string NotNextText = "请先解锁前一个角色。";

    public const string OkLabel = "好的";
    public const string CancelLabel = "Cancel";

    public PlayableCharactersContainer? charactersContainer;
    public UIView? shopUIEG;
    public Transform? spawnPoint;
    public Dictionary<int, GameObject> loadedCharacters = [];
    public int displayedCharacterIndex = -1;
    public GameObject? displayedCharacter;
    public PlayableCharacter? displayedCharacterData;

    public int GetDisplayedCharacterIndex() => displayedCharacterIndex;

    /// <summary>
    /// Shows character <paramref name="index"/>: its kept display model, or a new one made under the
    /// spawn point. Returns none, changing nothing, for an index with no character.
    /// </summary>
    public GameObject? SpawnCharacter(int index, bool animateSpawn)
    {
        var character = charactersContainer?.GetCharacter(index);
        if (character is null)
        {
            Log.Warning($"HomeCharacterController: there is no character {index} to show.");
            return null;
        }

        displayedCharacterIndex = index;
        displayedCharacterData = character;
        if (loadedCharacters.TryGetValue(index, out var kept) && kept.Alive())
        {
            kept.SetActive(true);
            displayedCharacter = kept;
            if (animateSpawn)
            {
                PlaySpawn(kept);
            }

            return kept;
        }

        // A character without a display model of its own stands there in its playing rig.
        var template = character.GetCharacterSelectionGO() ?? character.GetPlayableRig();
        if (template is null)
        {
            Log.Warning($"HomeCharacterController: {character.GetName()} has nothing to show.");
            displayedCharacter = null;
            return null;
        }

        var copy = Instantiate(template, spawnPoint ?? Transform);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (animateSpawn)
        {
            PlaySpawn(copy);
        }

        loadedCharacters[index] = copy;
        displayedCharacter = copy;
        return copy;
    }

    public void DespawnLoadedCharacter() => displayedCharacter?.SetActive(false);

    public void ReplaceSpawnedCharacter(int index, bool animateSpawn)
    {
        // An index with no character keeps the one on show rather than leaving the turntable empty.
        if (index == displayedCharacterIndex || charactersContainer?.GetCharacter(index) is null)
        {
            return;
        }

        DespawnLoadedCharacter();
        SpawnCharacter(index, animateSpawn);
    }

    /// <summary>Takes the price of the character on display and unlocks it. False when it was not bought.</summary>
    public bool PurchaseDisplayedCharacter()
    {
        var character = displayedCharacterData;
        if (charactersContainer is null || character is null || character.IsUnlocked())
        {
            return false;
        }

        if (!CharacterPurchase.CanAfford(character))
        {
            RefuseNotAffordable(character);
            return false;
        }

        switch (CharacterPurchase.TryPurchase(charactersContainer, displayedCharacterIndex))
        {
            case CharacterPurchaseResult.Bought:
                MD.AddMd("hero", "hero", HeroAttribute(character.GetName(), displayedCharacterIndex));
                return true;
            case CharacterPurchaseResult.NotNext:
                Log.Info($"{character.GetName()} waits for the characters before it to be bought.");
                InfoPopup.Instance?.Display("", NotNextText, OkLabel, null, CancelLabel, null);
                return false;
            case CharacterPurchaseResult.NotAffordable:
                RefuseNotAffordable(character);
                return false;
            default:
                return false;
        }
    }

    public void SelectDisplayedCharacter()
    {
        if (displayedCharacterData is { } character && character.IsUnlocked())
        {
            charactersContainer?.SetSelectedCharacterIndex(displayedCharacterIndex);
        }
        else
        {
            Log.Verbose("You need to purchase this character before selecting it.");
        }
    }

    public void SpawnSelectedCharacter()
    {
        var selected = SelectedIndex();
        if (selected != displayedCharacterIndex)
        {
            ReplaceSpawnedCharacter(selected, true);
        }
    }

    /// <summary>
    /// The analytics name of a bought character: characters numbered "3" and "4" are the wizard and
    /// the boy. Characters named in words count by their place in the list, so the report keeps
    /// telling them apart instead of calling every one "girl".
    /// </summary>
    public static string HeroAttribute(string characterName, int index)
    {
        var number = int.TryParse(characterName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)
            ? characterName
            : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return number switch
        {
            "3" => "wizard",
            "4" => "boy",
            _ => "girl",
        };
    }

    protected override void Awake() => ReplaceSpawnedCharacter(SelectedIndex(), false);

    // A saved index that points at no character (a damaged save) shows the first one.
    private int SelectedIndex() =>
        charactersContainer is null ? -1 : charactersContainer.GetCharacterIndex(charactersContainer.GetSelectedOrFirst());

    private static void PlaySpawn(GameObject display) => display.GetComponent<HomeScreenCharacter>()?.PlaySpawnAnimation();

    private void RefuseNotAffordable(PlayableCharacter character)
    {
        Log.Verbose("You don't have enough " + (character.GetPrice()?.type?.id ?? "currency") + " to make this purchase.");
        InfoPopup.Instance?.Display("", NotEnoughText, OkLabel, null, CancelLabel, null);
        shopUIEG?.Show(false);
    }
}
