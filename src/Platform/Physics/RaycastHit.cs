using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray cast or a sweep hit: the first contact with one collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>Where the contact is, on the surface of the collider hit.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal of the collider hit at the contact, pointing back toward the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray or the swept shape travelled to the contact.</summary>
    public float Distance { get; }

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedBody;
}
