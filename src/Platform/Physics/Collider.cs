namespace Engine.Physics;

/// <summary>Base of the collision shapes. The physics world fills this in.</summary>
public abstract class Collider : Component
{
}
