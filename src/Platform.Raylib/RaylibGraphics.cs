using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's frames with raylib: a lit, instanced 3D pass (the engine's left-handed
/// world is mirrored into GL's right-handed one here), blob shadows, lines, billboards, then
/// the 2D overlay in command order. A <see cref="Draw2DKind.BlurredBackdrop"/> may round its
/// corners by a pixel radius in <see cref="Draw2D.Param"/>. Needs an open <see cref="RaylibWindow"/>; dispose it before
/// the window.
/// </summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDisposable
{
    /// <summary>File name of the shipped UI font under <c>assets/fonts</c>.</summary>
    public const string DefaultFontFile = "NotoSansSC-Bold.subset.otf";

    private const int MaxClipDepth = 32;

    private readonly WorldRenderer world;
    private readonly TextRenderer text;
    private readonly TextureCache textures = new();
    private readonly FrameCapture capture;
    private readonly RectF[] clips = new RectF[MaxClipDepth];
    private readonly float dpi;
    private int clipDepth;
    private bool disposed;

    /// <param name="window">The open window (the GL context must exist).</param>
    /// <param name="fontPath">The UI font; null looks for <see cref="DefaultFontFile"/> (see <see cref="FindDefaultFont"/>).</param>
    public RaylibGraphics(RaylibWindow window, string? fontPath = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        world = new WorldRenderer();
        capture = new FrameCapture();
        text = new TextRenderer(fontPath ?? FindDefaultFont());
        dpi = MonitorDpi();
    }

    public int ScreenWidth => Raylib.GetRenderWidth();

    public int ScreenHeight => Raylib.GetRenderHeight();

    public float Dpi => dpi;

    /// <summary>
    /// Keep a copy of every presented frame so <see cref="SaveScreenshot"/> saves exactly what was
    /// shown (one full-screen blit per frame, negligible on a GPU, a few milliseconds on a
    /// software renderer). When off, a screenshot reads the back buffer after the swap, which
    /// most drivers leave holding the last frame but none promise to.
    /// </summary>
    public bool RetainPresentedFrame { get; set; } = true;

    /// <summary>Whether the shipped font face loaded (false: raylib's Latin-only built-in font).</summary>
    public bool HasFontFace => text.HasFontFace;

    /// <summary>Glyphs currently rasterised in the text atlas.</summary>
    public int GlyphCount => text.GlyphCount;

    /// <summary>
    /// The shipped font next to the program (<c>assets/fonts</c> is copied to the output), else
    /// in an <c>assets/fonts</c> folder of the working directory or one of its parents.
    /// </summary>
    public static string? FindDefaultFont()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFontFile);
        if (File.Exists(local))
        {
            return local;
        }

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", DefaultFontFile);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Size of text set at <paramref name="fontSize"/> pixels per em: the widest line's advance
    /// and the line count times the line height (ascent plus descent). Matches <see cref="Render"/>.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => this.text.Measure(text, fontSize);

    /// <summary>
    /// Adds the characters of <paramref name="text"/> to the glyph atlas now (for example every
    /// text of a screen while it loads), so the first frame that shows them does not rebuild it.
    /// </summary>
    public void PreloadGlyphs(ReadOnlySpan<char> text)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        this.text.Request(text);
        this.text.Commit();
    }

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(disposed, this);

        var overlay = frame.Overlay.Items;
        var wantsBackdrop = false;
        for (var i = 0; i < overlay.Length; i++)
        {
            ref readonly var cmd = ref overlay[i];
            if (cmd.Kind == Draw2DKind.Text && cmd.Text is not null)
            {
                text.Request(cmd.Text);
            }
            else if (cmd.Kind == Draw2DKind.BlurredBackdrop)
            {
                wantsBackdrop = true;
            }
        }

        text.Commit();
        textures.BeginFrame();
        var width = ScreenWidth;
        var height = ScreenHeight;
        capture.Resize(width, height);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.ToRl(frame.Environment.SkyColor.WithAlpha(1f)));
        if (frame.HasCamera)
        {
            world.Draw(frame, height);
        }

        if (wantsBackdrop)
        {
            capture.CaptureBackdrop();
        }

        DrawOverlay(overlay);
        if (RetainPresentedFrame)
        {
            capture.CapturePresented();
        }
        Raylib.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"screenshot '{path}': only PNG is written; the name should end in .png");
                return false;
            }

            var ok = RetainPresentedFrame ? capture.SavePresented(full) : SaveBackBuffer(full);
            if (!ok)
            {
                Log.Warning($"screenshot '{path}' could not be written");
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot '{path}': {e.Message}");
            return false;
        }
    }

    private static unsafe bool SaveBackBuffer(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        if (image.Data == null)
        {
            return false;
        }

        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void DrawOverlay(ReadOnlySpan<Draw2D> overlay)
    {
        clipDepth = 0;
        for (var i = 0; i < overlay.Length; i++)
        {
            ref readonly var c = ref overlay[i];
            var color = WorldRenderer.ToRl(c.Color);
            var r = c.Rect;
            switch (c.Kind)
            {
                case Draw2DKind.Rect:
                    if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
                    {
                        break;
                    }

                    if (c.Param > 0f)
                    {
                        var roundness = Math.Min(1f, 2f * c.Param / Math.Min(r.Width, r.Height));
                        Raylib.DrawRectangleRounded(ToRect(r), roundness, 0, color);
                    }
                    else
                    {
                        Raylib.DrawRectangleRec(ToRect(r), color);
                    }

                    break;
                case Draw2DKind.RectOutline:
                    if (color.A != 0 && r.Width > 0f && r.Height > 0f)
                    {
                        Raylib.DrawRectangleLinesEx(ToRect(r), c.Param > 0f ? c.Param : 1f, color);
                    }

                    break;
                case Draw2DKind.Circle:
                    if (color.A != 0)
                    {
                        DrawEllipse(r.Center, r.Width * 0.5f, r.Height * 0.5f, color);
                    }

                    break;
                case Draw2DKind.Ring:
                    if (color.A != 0)
                    {
                        // raylib measures from +X, clockwise on screen; ours from up.
                        var outer = r.Width * 0.5f;
                        var inner = Math.Clamp(c.Param, 0f, outer);
                        Raylib.DrawRing(r.Center, inner, outer, c.P0.X - 90f, c.P0.Y - 90f, 0, color);
                    }

                    break;
                case Draw2DKind.Line:
                    if (color.A != 0)
                    {
                        Raylib.DrawLineEx(c.P0, c.P1, c.Param > 0f ? c.Param : 1f, color);
                    }

                    break;
                case Draw2DKind.Triangle:
                    if (color.A != 0)
                    {
                        DrawTriangle(c.P0, c.P1, c.P2, color);
                    }

                    break;
                case Draw2DKind.Text:
                    if (c.Text is not null)
                    {
                        text.Draw(c.Text, new Vector2(r.X, r.Y), c.Param, c.Color);
                    }

                    break;
                case Draw2DKind.Image:
                    DrawImage(in c, color);
                    break;
                case Draw2DKind.PushClip:
                    PushClip(r);
                    break;
                case Draw2DKind.PopClip:
                    PopClip();
                    break;
                case Draw2DKind.BlurredBackdrop:
                    capture.DrawBackdrop(ToRect(r), c.Param, color);
                    break;
            }
        }

        if (clipDepth > 0)
        {
            clipDepth = 0;
            Raylib.EndScissorMode();
        }
    }

    private void DrawImage(in Draw2D c, Raylib_cs.Color tint)
    {
        if (c.Texture is null || tint.A == 0 || c.Rect.Width <= 0f || c.Rect.Height <= 0f)
        {
            return;
        }

        var gpu = textures.Get(c.Texture);
        var source = c.Source.Width != 0f && c.Source.Height != 0f ? ToRect(c.Source) : new Rectangle(0, 0, c.Texture.Width, c.Texture.Height);
        var centre = c.Rect.Center;
        var dest = new Rectangle(centre.X, centre.Y, c.Rect.Width, c.Rect.Height);
        Raylib.DrawTexturePro(gpu, source, dest, new Vector2(c.Rect.Width * 0.5f, c.Rect.Height * 0.5f), c.Param, tint);
    }

    private static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // raylib culls triangles that are clockwise on screen (Y down).
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void DrawEllipse(Vector2 centre, float rx, float ry, Raylib_cs.Color color)
    {
        if (rx <= 0f || ry <= 0f)
        {
            return;
        }

        if (MathF.Abs(rx - ry) < 0.01f)
        {
            Raylib.DrawCircleV(centre, rx, color);
            return;
        }

        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.75f), 24, 128);
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var step = MathF.Tau / segments;
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * step);
            var (s1, c1) = MathF.SinCos((i + 1) * step);
            // Angle grows counter-clockwise as seen (from the bottom towards the right); raylib
            // culls triangles that are clockwise as seen.
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(centre.X + s0 * rx, centre.Y + c0 * ry);
            Rlgl.Vertex2f(centre.X + s1 * rx, centre.Y + c1 * ry);
        }

        Rlgl.End();
    }

    private void PushClip(RectF rect)
    {
        var clip = clipDepth > 0 ? clips[Math.Min(clipDepth, MaxClipDepth) - 1].Intersect(rect) : rect;
        if (clipDepth < MaxClipDepth)
        {
            clips[clipDepth] = clip;
        }

        clipDepth++;
        ApplyScissor(clip);
    }

    private void PopClip()
    {
        if (clipDepth == 0)
        {
            return;
        }

        clipDepth--;
        if (clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyScissor(clips[Math.Min(clipDepth, MaxClipDepth) - 1]);
        }
    }

    private static void ApplyScissor(RectF r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.Right);
        var y1 = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var pixels = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        if (pixels <= 0 || millimetres <= 0)
        {
            return 96f;
        }

        var value = pixels / (millimetres / 25.4f);
        return value is >= 48f and <= 640f ? value : 96f;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        text.Dispose();
        textures.Dispose();
        capture.Dispose();
        world.Dispose();
    }
}
