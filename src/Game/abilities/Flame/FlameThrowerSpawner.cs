using Engine;

/// <summary>Marks where a level keeps its flame thrower; it does nothing itself.</summary>
public sealed class FlameThrowerSpawner : Component
{
}
