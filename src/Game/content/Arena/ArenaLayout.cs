using System.Numerics;
using Engine;
using Engine.Navigation;

namespace SkullSiege.Content;

/// <summary>
/// A built arena: where the player starts, where enemies come in, how far the walkable ground
/// reaches, and its baked navigation.
/// </summary>
public sealed class ArenaLayout
{
    /// <summary>Half the walkable ground's extent along X.</summary>
    public const float HalfWidth = 14f;

    /// <summary>Half the walkable ground's extent along Z.</summary>
    public const float HalfDepth = 19f;

    /// <summary>The game camera's offset from the point it looks at: 20 m back along a 55° line.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 16.4f, -11.5f);

    public const float CameraFieldOfView = 50f;

    public required int Area { get; init; }

    public required ArenaPalette Palette { get; init; }

    /// <summary>The object everything in the arena hangs under (it also carries the navigation surface).</summary>
    public required GameObject Root { get; init; }

    public required NavMeshSurface Surface { get; init; }

    public required Transform PlayerStart { get; init; }

    /// <summary>Spawn points just inside the edges, each with a clear circle of <see cref="SpawnClearRadius"/>.</summary>
    public required Transform[] SpawnPoints { get; init; }

    /// <summary>The parent of the spawn points.</summary>
    public required Transform SpawnPointsRoot { get; init; }

    /// <summary>The walkable ground, at height 0.</summary>
    public required Bounds Bounds { get; init; }

    /// <summary>The objects navigation bakes around (tombstones, fences, rocks, trees, the crypt).</summary>
    public required IReadOnlyList<GameObject> Obstacles { get; init; }

    /// <summary>No obstacle comes this close to a spawn point.</summary>
    public const float SpawnClearRadius = 2.5f;

    /// <summary>No obstacle comes this close to the player start.</summary>
    public const float StartClearRadius = 5f;
}
