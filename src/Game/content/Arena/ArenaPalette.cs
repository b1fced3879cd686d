/*
 * Holds the look of an arena as an unchanging set of colours and light values. ForArea picks one
 * of two shared instances, and ArenaBuilder hands it to the lighting, the ground mesh and
 * ArenaProps, which varies the shades from piece to piece. Because the colours are required, a new
 * palette that leaves one out does not compile; fog distances, sun strength and sun angles fall
 * back to defaults.
 */
using System.Numerics;
using Engine;

namespace SkullSiege.Content;

/// <summary>The colours and light of one area's arena.</summary>
public sealed record ArenaPalette
{
    public required string Name { get; init; }

    public required Color Sky { get; init; }

    public required Color Fog { get; init; }

    /// <summary>
    /// Noon keeps this default and the one for the end, while Dusk pulls both in to 26 and 65, so
    /// its haze closes sooner.
    /// </summary>
    public float FogStart { get; init; } = 30f;

    public float FogEnd { get; init; } = 75f;

    public required Color Ambient { get; init; }

    public required Color Sun { get; init; }

    public float SunIntensity { get; init; } = 0.72f;

    /// <summary>Sun direction as Euler angles: pitch down from the horizon, then yaw.</summary>
    public Vector3 SunAngles { get; init; } = new(52f, -35f, 0f);

    /// <summary>
    /// Not read by ArenaProps; it reaches the ground through the palette given to GroundMesh.Build.
    /// </summary>
    public required Color Ground { get; init; }

    public required Color GroundDark { get; init; }

    public required Color SandPatch { get; init; }

    public required Color Dune { get; init; }

    /// <summary>
    /// Colours the grave mounds.
    /// </summary>
    public required Color Dirt { get; init; }

    public required Color Rock { get; init; }

    /// <summary>
    /// For the smaller boulders beside a rock's main one, and for pebbles.
    /// </summary>
    public required Color RockDark { get; init; }

    public required Color Stone { get; init; }

    /// <summary>
    /// Takes turns with Stone on the tombstones, by odd and even style, and covers the crypt's
    /// roof.
    /// </summary>
    public required Color StoneDark { get; init; }

    /// <summary>
    /// Fences use it directly; dead trees use a darker shade of it.
    /// </summary>
    public required Color Wood { get; init; }

    public required Color Plant { get; init; }

    public required Color Bone { get; init; }

    /// <summary>Lantern and candle glow.</summary>
    public required Color Glow { get; init; }

    /// <summary>Area 1: a sun-baked graveyard at noon.</summary>
    public static ArenaPalette Noon { get; } = new()
    {
        Name = "Noon",
        Sky = Color.Hex("#e6d6b8"),
        Fog = Color.Hex("#e9cfa0"),
        Ambient = Color.Hex("#6e675f"),
        Sun = Color.Hex("#fff2dc"),
        SunIntensity = 0.62f,
        SunAngles = new Vector3(55f, -35f, 0f),
        Ground = Color.Hex("#d6b78a"),
        GroundDark = Color.Hex("#bf9b6c"),
        SandPatch = Color.Hex("#ead3a6"),
        Dune = Color.Hex("#e2c394"),
        Dirt = Color.Hex("#8f6a45"),
        Rock = Color.Hex("#a27a5a"),
        RockDark = Color.Hex("#7d5b43"),
        Stone = Color.Hex("#a3a6b0"),
        StoneDark = Color.Hex("#7c8090"),
        Wood = Color.Hex("#6f4a2d"),
        Plant = Color.Hex("#6b9a3f"),
        Bone = Color.Hex("#f0e6cc"),
        Glow = Color.Hex("#ffcc55"),
    };

    /// <summary>Area 2: the same desert at dusk, rose sand under a violet sky.</summary>
    public static ArenaPalette Dusk { get; } = new()
    {
        Name = "Dusk",
        Sky = Color.Hex("#8a5d86"),
        Fog = Color.Hex("#9a6478"),
        FogStart = 26f,
        FogEnd = 65f,
        Ambient = Color.Hex("#6d5c80"),
        Sun = Color.Hex("#ffbf8a"),
        SunIntensity = 0.78f,
        SunAngles = new Vector3(38f, 55f, 0f),
        Ground = Color.Hex("#c48a66"),
        GroundDark = Color.Hex("#a66f52"),
        SandPatch = Color.Hex("#d9a27c"),
        Dune = Color.Hex("#c98e6e"),
        Dirt = Color.Hex("#6c4638"),
        Rock = Color.Hex("#7a5d62"),
        RockDark = Color.Hex("#5a434b"),
        Stone = Color.Hex("#b4b0c4"),
        StoneDark = Color.Hex("#8a86a0"),
        Wood = Color.Hex("#553829"),
        Plant = Color.Hex("#7b8a4a"),
        Bone = Color.Hex("#f2e4d2"),
        Glow = Color.Hex("#ff9a3c"),
    };

    /// <summary>The palette of an area (1-based); areas past the last take the last.</summary>
    public static ArenaPalette ForArea(int area) => area <= 1 ? Noon : Dusk;
}
