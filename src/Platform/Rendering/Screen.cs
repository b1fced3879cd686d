namespace Engine.Rendering;

/// <summary>The drawable area, in pixels.</summary>
public static class Screen
{
    private static IGraphicsBackend? Graphics => EngineRuntime.Current.Graphics;

    public static int Width => Graphics?.ScreenWidth ?? 1080;

    public static int Height => Graphics?.ScreenHeight ?? 1920;

    public static float Dpi => Graphics?.Dpi ?? 96f;

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>
    /// Pixels kept clear at each edge (left, top, right, bottom): none on the desktop, unless set
    /// to try a screen layout against a notch or system bars.
    /// </summary>
    public static System.Numerics.Vector4 SafeAreaInsets
    {
        get => EngineRuntime.Current.Rendering.SafeAreaInsets;
        set => EngineRuntime.Current.Rendering.SafeAreaInsets = System.Numerics.Vector4.Max(value, System.Numerics.Vector4.Zero);
    }

    /// <summary>The part of the screen free of notches and system bars (origin top-left); the whole window unless insets are set.</summary>
    public static RectF SafeArea
    {
        get
        {
            var i = SafeAreaInsets;
            var w = MathF.Max(0f, Width - i.X - i.Z);
            var h = MathF.Max(0f, Height - i.Y - i.W);
            return new RectF(MathF.Min(i.X, Width), MathF.Min(i.Y, Height), w, h);
        }
    }
}
