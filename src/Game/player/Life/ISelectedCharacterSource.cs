/// <summary>Whatever knows which character the player has chosen (the characters container).</summary>
public interface ISelectedCharacterSource
{
    PlayableCharacter? GetSelectedCharacter();
}
