/// <summary>An award offered as a level-start perk, to one character or (index −1) to every one.</summary>
[Serializable]
public sealed class PerkData
{
    public const int EveryCharacter = -1;

    public IPerkAward? award;
    public int targetCharacterIndex = EveryCharacter;

    public bool IsFor(int characterIndex) => targetCharacterIndex == EveryCharacter || targetCharacterIndex == characterIndex;
}
