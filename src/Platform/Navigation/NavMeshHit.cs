using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a query on the walkable area: a sampled point or the point where a ray was blocked.</summary>
public struct NavMeshHit
{
    /// <summary>The point found: the nearest walkable point, or the last walkable point before a ray was blocked.</summary>
    public Vector3 Position { get; set; }

    /// <summary>For a blocked ray, the horizontal normal of the edge it ran into (pointing back at the ray); otherwise zero.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the query's source to <see cref="Position"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The area bit (1 &lt;&lt; area) of the walkable cell under <see cref="Position"/>; 0 when there is none.</summary>
    public int Mask { get; set; }

    /// <summary>Sampling found a point, or the ray was blocked before its target.</summary>
    public bool Hit { get; set; }
}
