using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the engine needs from whatever draws its frames.</summary>
public interface IGraphicsBackend
{
    /// <summary>Drawable area in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Dots per inch of the display, 96 when unknown.</summary>
    float Dpi { get; }

    /// <summary>Size in pixels of one line of text at the given font size.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Draws the frame and presents it.</summary>
    void Render(RenderFrame frame);

    /// <summary>Saves what was last presented as a PNG file. Returns false when it cannot.</summary>
    bool SaveScreenshot(string path);
}
