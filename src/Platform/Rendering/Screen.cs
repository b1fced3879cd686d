namespace Engine.Rendering;

/// <summary>The drawable area, in pixels.</summary>
public static class Screen
{
    private static IGraphicsBackend? Graphics => EngineRuntime.Current.Graphics;

    public static int Width => Graphics?.ScreenWidth ?? 1080;

    public static int Height => Graphics?.ScreenHeight ?? 1920;

    public static float Dpi => Graphics?.Dpi ?? 96f;

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>The part of the screen free of notches and system bars; the whole window on the desktop.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}
