using Engine;
using Engine.Assets;
using VelkinKit;

/// <summary>The playable characters in display and purchase order, and the saved choice among them.</summary>
public class PlayableCharactersContainer : DataAsset, ISelectedCharacterSource, IPlayableCharactersSource
{
    public List<PlayableCharacter> characters = [];

    /// <summary>Index of the selected character.</summary>
    public ScriptableFloat? selectedCharacterSF;

    public List<PlayableCharacter> GetAllPlayableCharacters() => characters;

    public IReadOnlyList<PlayableCharacter> GetCharacters() => characters;

    public void SetSelectedCharacterIndex(int index) => selectedCharacterSF?.Set(index, false);

    /// <summary>The character at the saved index (rounded), or none when the index is outside the list.</summary>
    public PlayableCharacter? GetSelectedCharacter() =>
        selectedCharacterSF is null ? null : GetCharacter(MathUtil.RoundToInt(selectedCharacterSF.GetValue()));

    public PlayableCharacter? GetCharacter(int index) => index >= 0 && index < characters.Count ? characters[index] : null;

    public int GetCharacterIndex(PlayableCharacter? character) => character is null ? -1 : characters.IndexOf(character);

    /// <summary>The saved index, truncated.</summary>
    public int GetSelectedCharacterIndex() => selectedCharacterSF is null ? 0 : (int)selectedCharacterSF.GetValue();

    /// <summary>
    /// What a level dresses the player as: the selection, or the first character when the saved
    /// index points at none (a damaged save, a character taken out of the game), so a level never
    /// starts without one.
    /// </summary>
    public PlayableCharacter? GetSelectedOrFirst()
    {
        var selected = GetSelectedCharacter();
        if (selected is null && characters.Count > 0)
        {
            Log.Warning($"{this}: the selected character index {selectedCharacterSF?.GetValue()} is outside the {characters.Count} characters; using the first.");
            return characters[0];
        }

        return selected;
    }
}
