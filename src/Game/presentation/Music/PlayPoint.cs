namespace VelkinKit;

/// <summary>Where, around the default track's centre scene, the default track may start.</summary>
public enum PlayPoint
{
    Before = 0,
    BeforeOrAt = 1,
    At = 2,
    AtOrAfter = 3,
    After = 4,
}
