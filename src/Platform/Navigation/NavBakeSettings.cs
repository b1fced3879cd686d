using System.Numerics;

namespace Engine.Navigation;

public enum NavObstacleKind
{
    /// <summary>A box with a centre and a size, turned about the vertical axis.</summary>
    Box,

    /// <summary>An upright cylinder with a radius and a height.</summary>
    Cylinder,
}

/// <summary>An obstacle in world space for a bake: the cells it covers (grown by the agent radius) become unwalkable.</summary>
public struct NavObstacleShape
{
    public NavObstacleKind Kind { get; set; }

    public Vector3 Center { get; set; }

    /// <summary>Full size of a box; for a cylinder only Y (its height) is used.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Turn of a box about +Y in degrees (positive turns its forward to the right).</summary>
    public float Yaw { get; set; }

    /// <summary>Radius of a cylinder.</summary>
    public float Radius { get; set; }

    public static NavObstacleShape Box(Vector3 center, Vector3 size, float yaw = 0f) =>
        new() { Kind = NavObstacleKind.Box, Center = center, Size = size, Yaw = yaw };

    public static NavObstacleShape Cylinder(Vector3 center, float radius, float height) =>
        new() { Kind = NavObstacleKind.Cylinder, Center = center, Radius = radius, Size = new Vector3(radius * 2f, height, radius * 2f) };
}

/// <summary>A box in world space that gives the cells whose centres lie inside it an area type.</summary>
public struct NavAreaBox
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; }

    public float Yaw { get; set; }

    /// <summary>Area type 0..31 (1 makes the cells unwalkable).</summary>
    public int Area { get; set; }
}

/// <summary>What to bake: the ground rectangle, the grid resolution, the agent size and the obstacles.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Centre of the walkable ground; its Y is the height of the walkable area.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Extent of the ground along X (Size.X) and Z (Size.Y).</summary>
    public Vector2 Size { get; set; } = new(50f, 50f);

    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Obstacles are grown by this radius, so an agent's centre on a walkable cell keeps clear of them.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Obstacles entirely above this height over the ground do not block.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Area type of ground not covered by an area box.</summary>
    public int DefaultArea { get; set; }

    /// <summary>Also gather the enabled <see cref="NavMeshObstacle"/> and <see cref="NavMeshModifierVolume"/> components of the running scenes.</summary>
    public bool CollectSceneObjects { get; set; } = true;

    public List<NavObstacleShape> Obstacles { get; } = [];

    /// <summary>Area boxes, applied in order (a later box wins); obstacles win over all of them.</summary>
    public List<NavAreaBox> AreaBoxes { get; } = [];
}
