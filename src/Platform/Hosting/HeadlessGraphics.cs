using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Graphics for runs without a window: nothing is drawn, but the frame's contents stay
/// readable and text is measured with fixed advances (CJK one em, others half an em).
/// </summary>
public sealed class HeadlessGraphics(int width = 1080, int height = 1920) : IGraphicsBackend
{
    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    public float Dpi => 96f;

    public int FramesRendered { get; private set; }

    /// <summary>The last frame handed over (owned by the runtime; read it between frames).</summary>
    public RenderFrame? LastFrame { get; private set; }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += text[i] >= 0x2E80 ? fontSize : fontSize * 0.5f;
        }

        return new Vector2(width, fontSize);
    }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastFrame = frame;
    }

    public bool SaveScreenshot(string path) => false;
}
