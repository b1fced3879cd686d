using System.Numerics;

namespace Engine;

/// <summary>The game's shared random numbers: every call forwards to one <see cref="Rng"/>.</summary>
public static class Rand
{
    /// <summary>The generator behind every call here.</summary>
    public static Rng Shared { get; } = new();

    /// <summary>Restarts the shared sequence for the given seed.</summary>
    public static void Seed(int seed) => Shared.Seed(seed);

    public static float Value => Shared.Value;

    public static float NextFloat() => Shared.NextFloat();

    public static float Range(float min, float max) => Shared.Range(min, max);

    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    public static bool Chance(float p) => Shared.Chance(p);

    public static Vector2 InsideUnitCircle() => Shared.InsideUnitCircle();

    public static Vector2 OnUnitCircle() => Shared.OnUnitCircle();

    public static Vector3 InsideUnitSphere() => Shared.InsideUnitSphere();

    public static Vector3 OnUnitSphere() => Shared.OnUnitSphere();

    public static Quaternion RotationUniform() => Shared.RotationUniform();

    public static void Shuffle<T>(IList<T> list) => Shared.Shuffle(list);
}
