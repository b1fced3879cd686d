/*
 * Holds the shared colours that the level's screen builders read, so changing one here changes it
 * wherever it is used. The fields are read-only; a builder needing another opacity makes its own
 * copy using "with" and a new A.
 */
using Engine;

namespace SkullSiege.Content;

/// <summary>The colours of the level's own screens, warm like the arenas they sit over.</summary>
public static class HudPalette
{
    /// <summary>
    /// HudBuilder.Band keeps only the red, green and blue of this and stacks strips at 0.16 and
    /// 0.085 in place of the 0.8.
    /// </summary>
    public static readonly Color Plate = new(0.11f, 0.065f, 0.045f, 0.8f);
    public static readonly Color PlateEdge = new(1f, 0.86f, 0.6f, 0.16f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Title = Color.Hex("#ffe6b8");
    public static readonly Color Soft = Color.Hex("#f3d7ad");
    public static readonly Color Fill = Color.Hex("#e0573a");
    public static readonly Color FillDelay = Color.Hex("#f2b441");
    public static readonly Color Gold = Color.Hex("#ffc94d");
    public static readonly Color Button = Color.Hex("#f0a23a");
    public static readonly Color ButtonGreen = Color.Hex("#4cbf56");
    public static readonly Color ButtonBlue = Color.Hex("#3f8fe0");
    public static readonly Color ButtonText = Color.Hex("#3b1f0e");
    /// <summary>
    /// Equal to Gold but independent of it, so a change to one does not carry over.
    /// </summary>
    public static readonly Color Win = Color.Hex("#ffc94d");
    public static readonly Color Death = Color.Hex("#e8453a");
    public static readonly Color Nightmare = Color.Hex("#b46cff");
    public static readonly Color EnemyBubble = Color.Hex("#d9412f");
}
