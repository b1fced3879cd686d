/// <summary>The level's attacker side: the player's attacker.</summary>
public sealed partial class LevelManager
{
    public static CharacterAttacker? PlayerAttacker { get; private set; }

    static partial void ResetAttackerStatics() => PlayerAttacker = null;

    partial void FindAttacker()
    {
        // Looks under the player's motor first; the scene-wide search runs only when there is no
        // motor or nothing was found beneath it.
        PlayerAttacker = PlayerMotor is not null ? PlayerMotor.GetComponentInChildren<CharacterAttacker>(true) : null;
        PlayerAttacker ??= FindObjectOfType<CharacterAttacker>();
    }
}
