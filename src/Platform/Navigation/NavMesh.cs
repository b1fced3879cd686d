using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Queries on the walkable area of the current runtime (the grid last baked by a
/// <see cref="NavMeshSurface"/> or by <see cref="Bake"/>). All points are world positions; the
/// walkable area is flat at the baked ground's height.
/// </summary>
public static class NavMesh
{
    /// <summary>An area mask with every area's bit.</summary>
    public const int AllAreas = -1;

    public const int WalkableArea = 0;

    /// <summary>Cells under obstacles; never walkable, whatever the mask.</summary>
    public const int NotWalkableArea = 1;

    public const int JumpArea = 2;

    /// <summary>The navigation system of the current runtime (added on first use).</summary>
    public static NavigationSystem System => EngineRuntime.Current.GetOrAddSystem<NavigationSystem>();

    /// <summary>The baked walkable area, or null when nothing is baked.</summary>
    public static NavGrid? Data => System.Grid;

    /// <summary>Bakes a walkable area from explicit settings (and, unless switched off, the scene's obstacles) and makes it current.</summary>
    public static NavGrid Bake(NavBakeSettings settings) => System.Bake(settings, null);

    /// <summary>Drops the current walkable area, whoever baked it.</summary>
    public static void RemoveAllData() => System.ClearGrid();

    /// <summary>
    /// The nearest point of the walkable area (cells of the mask's areas) within maxDistance of source.
    /// False, with an empty hit, when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(source, out hit, maxDistance, areaMask);

    /// <summary>
    /// Casts a ray along the walkable area from source towards target (horizontally). True when it is
    /// blocked by the area's edge, an obstacle or a cell outside the mask: hit.Position is then the last
    /// walkable point before the edge, hit.Distance the distance to it and hit.Normal the edge's
    /// normal. False when the target is reached (hit.Position is the target on the area). A source off
    /// the walkable area is blocked at once.
    /// </summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask) =>
        System.Raycast(source, target, out hit, areaMask);

    /// <summary>
    /// Plans a straight-cornered path from source to target over the mask's areas. True when a path was
    /// found (complete, or partial up to the reachable point closest to the target).
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path) =>
        System.CalculatePath(source, target, areaMask, path);

    /// <summary>The area type for a name ("Walkable", "Not Walkable", "Jump"), or -1.</summary>
    public static int GetAreaFromName(string areaName) => areaName switch
    {
        "Walkable" => WalkableArea,
        "Not Walkable" => NotWalkableArea,
        "Jump" => JumpArea,
        _ => -1,
    };

    /// <summary>The travel cost per metre over an area (planning prefers cheaper areas).</summary>
    public static void SetAreaCost(int areaIndex, float cost) => System.SetAreaCost(areaIndex, cost);

    public static float GetAreaCost(int areaIndex) => System.GetAreaCost(areaIndex);

    /// <summary>Yaw of a transform in degrees: the angle of its flattened forward from +Z towards +X.</summary>
    internal static float YawOf(Transform t)
    {
        var forward = t.Forward;
        return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
    }
}
