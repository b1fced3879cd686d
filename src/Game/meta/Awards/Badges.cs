/// <summary>The decoration of an award's slot.</summary>
public enum Badges
{
    None = 0,
    Damage = 1,
    Range = 2,
    Speed = 3,
    Time = 4,
    New = 5,
    PlayerUpgrade = 6,
}
