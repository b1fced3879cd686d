using System.Numerics;
using Engine;

namespace SkullSiege.Content;

/// <summary>How a projectile template looks: a bright core in a soft halo, a ribbon behind it and the spark of its hit.</summary>
public readonly record struct ProjectileLook(
    string Name,
    Color Core,
    Color Glow,
    float Size,
    float Stretch,
    float TrailWidth,
    float TrailTime,
    Color Spark,
    int SparkCount)
{
    /// <summary>The gunslinger's slug: a hot yellow-white dot with a short golden streak.</summary>
    public static ProjectileLook Slug { get; } = new("Slug", Color.Hex("#fff7c2"), Color.Hex("#ffb02e"), 0.16f, 1.6f, 0.12f, 0.12f, Color.Hex("#ffd45c"), 14);

    /// <summary>A crossbow bolt: long, pale, with a thin cold trail.</summary>
    public static ProjectileLook Bolt { get; } = new("Bolt", Color.Hex("#f2efe6"), Color.Hex("#9be7ff"), 0.09f, 6f, 0.06f, 0.18f, Color.Hex("#c8f4ff"), 10);

    /// <summary>A staff's orb of magic: violet with a wide fading tail.</summary>
    public static ProjectileLook Orb { get; } = new("Orb", Color.Hex("#f5d9ff"), Color.Hex("#b04dff"), 0.3f, 1f, 0.16f, 0.25f, Color.Hex("#d58cff"), 22);

    /// <summary>An exploding shell: orange, with a big burst at the hit.</summary>
    public static ProjectileLook Shell { get; } = new("Shell", Color.Hex("#ffe3b0"), Color.Hex("#ff5a1f"), 0.22f, 1.3f, 0.18f, 0.2f, Color.Hex("#ff8a3d"), 30);

    /// <summary>Scale of the core mesh: stretched along the flight (forward) axis.</summary>
    public Vector3 CoreScale => new(Size, Size, Size * Stretch);
}
