using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable ground of a level: a rectangle around the object's position that is baked into a
/// grid of cells, with the enabled obstacles and area volumes of the scene cut into it. It bakes
/// when it starts (unless told not to) and again on <see cref="BuildNavMesh"/>. Its data is the
/// navigation area of the runtime while the surface is enabled.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Offset of the ground's centre from the object's position; its height is position.Y + center.Y.</summary>
    public Vector3 center;

    /// <summary>Extent along X and Z.</summary>
    public Vector2 size = new(50f, 50f);

    public float cellSize = 0.5f;

    /// <summary>Obstacles are grown by this radius.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Obstacles starting higher than this over the ground do not block.</summary>
    public float agentHeight = 2f;

    /// <summary>Area type of ground outside every area volume.</summary>
    public int defaultArea;

    public bool bakeOnStart = true;

    /// <summary>The last baked grid; null before the first bake.</summary>
    public NavGrid? Data { get; private set; }

    public NavBakeSettings CreateSettings() => new()
    {
        Center = Transform.Position + center,
        Size = size,
        CellSize = cellSize,
        AgentRadius = agentRadius,
        AgentHeight = agentHeight,
        DefaultArea = defaultArea,
    };

    /// <summary>Bakes the ground with the obstacles and volumes enabled now, and makes it the runtime's navigation area.</summary>
    public NavGrid BuildNavMesh()
    {
        Data = NavMesh.System.Bake(CreateSettings(), this);
        return Data;
    }

    /// <summary>Drops the baked data (agents stop until something is baked again).</summary>
    public void RemoveData()
    {
        NavMesh.System.RemoveGrid(this);
        Data = null;
    }

    protected override void OnEnable()
    {
        if (Data is not null)
        {
            NavMesh.System.SetGrid(Data, this);
        }
    }

    protected override void Start()
    {
        if (bakeOnStart && Data is null)
        {
            BuildNavMesh();
        }
    }

    protected override void OnDisable() => NavMesh.System.RemoveGrid(this);
}
