namespace SkullSiege.Content;

/// <summary>The enemy kinds of the desert graveyard.</summary>
public enum EnemyKind
{
    /// <summary>A shambling zombie: slow, arms reaching forward.</summary>
    Walker,

    /// <summary>A skeleton hound: low, fast, bites.</summary>
    Runner,

    /// <summary>A hulking ogre with a spiked club: big, slow, heavy blows.</summary>
    Brute,

    /// <summary>A giant bat that hovers and swoops.</summary>
    Swooper,
}
