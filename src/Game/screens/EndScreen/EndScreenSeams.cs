using Engine.UI;

/// <summary>What the result screen needs of an award: its enabled state, icon and texts.</summary>
public interface IEndScreenAward
{
    bool IsEnabled();

    void SetEnabled(bool enabled);

    Sprite? GetIcon();

    string GetTitle();

    string GetDescription();
}

/// <summary>The ordered characters the result screen walks to find the next one to unlock.</summary>
public interface IPlayableCharactersSource
{
    IReadOnlyList<PlayableCharacter> GetCharacters();
}

/// <summary>The player's loot pick-up, which gathers the loot marked for collection at the level's end.</summary>
public interface IAutoCollectLoot
{
    void CollectAutoCollectLoot();
}

/// <summary>A wave handler that keeps a best result (the endless mode) and knows whether this run raised it.</summary>
public interface IEndlessHighScore
{
    bool IsNewHighScoreAchieved();
}

/// <summary>An award with the total experience at which it unlocks.</summary>
[Serializable]
public sealed class AwardExp
{
    public IEndScreenAward? Award;
    public int EXP;

    public AwardExp()
    {
    }

    public AwardExp(IEndScreenAward? award, int exp)
    {
        Award = award;
        EXP = exp;
    }
}
