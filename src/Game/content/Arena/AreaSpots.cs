using System.Numerics;

namespace SkullSiege.Content;

/// <summary>
/// Where the nine floor areas lie round the player's start: six the opening view shows, on an
/// oval narrower across than ahead as the portrait view is, and the three dearest sky weapons
/// further out, clear of the grave plots of both areas. Neighbours are more than 4 m apart, so
/// neither plates nor their price labels touch, and the arena keeps its obstacles off every spot.
/// </summary>
public static class AreaSpots
{
    /// <summary>Room each spot keeps clear: the plate and the price label above it.</summary>
    public const float ClearRadius = 2.6f;

    public static readonly Vector3 Rocket = new(-2.1f, 0f, 4.3f);
    public static readonly Vector3 Drone = new(2.1f, 0f, 4.3f);
    public static readonly Vector3 Traps = new(-4.2f, 0f, 0f);
    public static readonly Vector3 ElectricTraps = new(4.2f, 0f, 0f);
    public static readonly Vector3 FlameThrower = new(-2.1f, 0f, -4.5f);
    public static readonly Vector3 FanBlades = new(2.1f, 0f, -4.5f);
    public static readonly Vector3 SkyLeft = new(-7f, 0f, -3.4f);
    public static readonly Vector3 SkyMiddle = new(0f, 0f, -9f);
    public static readonly Vector3 SkyRight = new(7f, 0f, -3.4f);

    public static IReadOnlyList<Vector3> All { get; } =
        [Rocket, Drone, Traps, ElectricTraps, FlameThrower, FanBlades, SkyLeft, SkyMiddle, SkyRight];
}
