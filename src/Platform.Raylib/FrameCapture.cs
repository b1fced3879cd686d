using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Copies of the back buffer: the 3D view for blurred backdrops (downsampled and blurred), and
/// the finished frame for screenshots. Copies are framebuffer blits, which also resolve MSAA.
/// </summary>
internal sealed unsafe partial class FrameCapture : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Backdrops are blurred at this fraction of the screen size.</summary>
    private const int BlurDivisor = 8;

    private readonly Shader blurShader;
    private readonly int locBlurStep;
    private RenderTexture2D scene;
    private RenderTexture2D half;
    private RenderTexture2D quarter;
    private RenderTexture2D blurA;
    private RenderTexture2D blurB;
    private RenderTexture2D presented;
    private int width;
    private int height;
    private bool hasBlur;
    private bool hasPresented;

    public FrameCapture()
    {
        blurShader = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.BlurFragment);
        locBlurStep = Raylib.GetShaderLocation(blurShader, "blurStep");
    }

    /// <summary>Size of the last presented frame.</summary>
    public (int Width, int Height) PresentedSize => (presented.Texture.Width, presented.Texture.Height);

    public bool HasPresentedFrame => hasPresented;

    /// <summary>Keeps the render targets at the screen size; call once per frame before drawing.</summary>
    public void Resize(int screenWidth, int screenHeight)
    {
        if (screenWidth == width && screenHeight == height)
        {
            return;
        }

        UnloadTargets();
        width = Math.Max(1, screenWidth);
        height = Math.Max(1, screenHeight);
        scene = Target(width, height);
        half = Target(Math.Max(1, width / 2), Math.Max(1, height / 2));
        quarter = Target(Math.Max(1, width / 4), Math.Max(1, height / 4));
        blurA = Target(Math.Max(1, width / BlurDivisor), Math.Max(1, height / BlurDivisor));
        blurB = Target(Math.Max(1, width / BlurDivisor), Math.Max(1, height / BlurDivisor));
        presented = Target(width, height);
        hasBlur = false;
        hasPresented = false;
    }

    /// <summary>Takes the 3D view drawn so far and prepares its blurred copy.</summary>
    public void CaptureBackdrop()
    {
        Rlgl.DrawRenderBatchActive();
        Blit(scene.Id);
        Downsample(scene, half);
        Downsample(half, quarter);
        Downsample(quarter, blurA);
        BlurPass(blurA, blurB, 1f, 0f);
        BlurPass(blurB, blurA, 0f, 1f);
        BlurPass(blurA, blurB, 1f, 0f);
        BlurPass(blurB, blurA, 0f, 1f);
        hasBlur = true;
    }

    /// <summary>Draws the blurred 3D view into a screen rectangle, tinted, with optionally rounded corners.</summary>
    public void DrawBackdrop(Rectangle screenRect, float cornerRadius, Raylib_cs.Color tint)
    {
        if (!hasBlur || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return;
        }

        var radius = Math.Min(cornerRadius, Math.Min(screenRect.Width, screenRect.Height) * 0.5f);
        if (radius < 0.5f)
        {
            // Render targets are stored bottom-up; a negative source height flips them upright.
            var kx = blurA.Texture.Width / (float)width;
            var ky = blurA.Texture.Height / (float)height;
            var source = new Rectangle(screenRect.X * kx, (height - screenRect.Y - screenRect.Height) * ky, screenRect.Width * kx, -screenRect.Height * ky);
            Raylib.DrawTexturePro(blurA.Texture, source, screenRect, System.Numerics.Vector2.Zero, 0f, tint);
            return;
        }

        // A fan around the centre; every vertex samples the blurred screen where it lies.
        var segments = Math.Clamp((int)(radius / 2f), 4, 16);
        var cx = screenRect.X + screenRect.Width * 0.5f;
        var cy = screenRect.Y + screenRect.Height * 0.5f;
        // Quads (each fan triangle as a quad with a repeated corner): rlgl keeps the bound
        // texture only while the draw mode stays the same, and textured drawing is quads.
        Rlgl.SetTexture(blurA.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var first = Corner(screenRect, radius, 0, 0f);
        var previous = first;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                if (corner == 0 && s == 0)
                {
                    continue;
                }

                var next = Corner(screenRect, radius, corner, s / (float)segments);
                FanTriangle(cx, cy, previous, next);
                previous = next;
            }
        }

        FanTriangle(cx, cy, previous, first);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point on a rounded corner, walking clockwise on screen from the top-right corner.</summary>
    private static System.Numerics.Vector2 Corner(Rectangle r, float radius, int corner, float t)
    {
        var (ox, oy) = corner switch
        {
            0 => (r.X + r.Width - radius, r.Y + radius),
            1 => (r.X + r.Width - radius, r.Y + r.Height - radius),
            2 => (r.X + radius, r.Y + r.Height - radius),
            _ => (r.X + radius, r.Y + radius),
        };
        var angle = (270f + 90f * (corner + t)) * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        return new System.Numerics.Vector2(ox + cos * radius, oy + sin * radius);
    }

    /// <summary>One fan triangle from the centre to the edge a→b (b clockwise of a); emitted counter-clockwise as seen, so it survives culling.</summary>
    private void FanTriangle(float cx, float cy, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        Rlgl.CheckRenderBatchLimit(4);
        TexturedVertex(cx, cy);
        TexturedVertex(b.X, b.Y);
        TexturedVertex(a.X, a.Y);
        TexturedVertex(a.X, a.Y);
    }

    private void TexturedVertex(float x, float y)
    {
        Rlgl.TexCoord2f(x / width, 1f - y / height);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Keeps a copy of the finished frame; call after the last draw, before presenting.</summary>
    public void CapturePresented()
    {
        Rlgl.DrawRenderBatchActive();
        Blit(presented.Id);
        hasPresented = true;
        hasBlur = false;
    }

    /// <summary>Writes the last presented frame as a PNG.</summary>
    public bool SavePresented(string path)
    {
        if (!hasPresented)
        {
            return false;
        }

        var image = Raylib.LoadImageFromTexture(presented.Texture);
        if (image.Data == null)
        {
            return false;
        }

        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                // The alpha channel of the framebuffer is meaningless after blending.
                var bytes = (byte*)image.Data;
                var count = image.Width * image.Height;
                for (var i = 0; i < count; i++)
                {
                    bytes[i * 4 + 3] = 255;
                }
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Blit(uint target)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private static void Downsample(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        var dest = new Rectangle(0, 0, to.Texture.Width, to.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
    }

    private void BlurPass(RenderTexture2D from, RenderTexture2D to, float dx, float dy)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blurShader);
        var step = new System.Numerics.Vector2(dx / from.Texture.Width, dy / from.Texture.Height);
        Raylib.SetShaderValue(blurShader, locBlurStep, step, ShaderUniformDataType.Vec2);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        var dest = new Rectangle(0, 0, to.Texture.Width, to.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void UnloadTargets()
    {
        if (width == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(scene);
        Raylib.UnloadRenderTexture(half);
        Raylib.UnloadRenderTexture(quarter);
        Raylib.UnloadRenderTexture(blurA);
        Raylib.UnloadRenderTexture(blurB);
        Raylib.UnloadRenderTexture(presented);
        width = height = 0;
    }

    public void Dispose()
    {
        UnloadTargets();
        Raylib.UnloadShader(blurShader);
    }

    // Raylib-cs 7 binds rlBlitFramebuffer without its parameters; this is raylib 5.5's signature.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
