using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game's native window and its GL context. Portrait by default: 90 % of the monitor height
/// at 9:16. Only one can be open at a time. Create it before <see cref="RaylibGraphics"/> and
/// dispose it after.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string DefaultTitle = "Skull Siege";

    private const int FallbackWidth = 540;
    private const int FallbackHeight = 960;

    private static bool open;
    private bool disposed;

    /// <summary>Opens the window.</summary>
    /// <param name="size">Exact client size in pixels (for example from <c>--size WxH</c>); null picks the portrait default.</param>
    /// <param name="title">Window title.</param>
    /// <param name="antialias">Ask for 4x MSAA (smooth edges; costly on software renderers).</param>
    /// <param name="vsync">Wait for the display's refresh when presenting.</param>
    /// <exception cref="InvalidOperationException">There is no display, or a window is already open.</exception>
    public RaylibWindow((int Width, int Height)? size = null, string title = DefaultTitle, bool antialias = true, bool vsync = true)
    {
        if (open)
        {
            throw new InvalidOperationException("a window is already open");
        }

        if (!DisplayCheck.IsDisplayAvailable(out var reason))
        {
            throw new InvalidOperationException("cannot open a window: " + reason);
        }

        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        var initial = size ?? (FallbackWidth, FallbackHeight);
        Raylib.InitWindow(initial.Width, initial.Height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("raylib could not create the window");
        }

        open = true;
        Antialiased = antialias;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);

        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (size is null && monitorHeight > 0)
        {
            var height = (int)(monitorHeight * 0.9f);
            var width = height * 9 / 16;
            Raylib.SetWindowSize(width, height);
            WaitForSize(width, height);
        }

        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var position = Raylib.GetMonitorPosition(monitor);
            var x = (int)position.X + Math.Max(0, (monitorWidth - Raylib.GetScreenWidth()) / 2);
            var y = (int)position.Y + Math.Max(0, (monitorHeight - Raylib.GetScreenHeight()) / 2);
            Raylib.SetWindowPosition(x, y);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Whether 4x MSAA was asked for.</summary>
    public bool Antialiased { get; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Drawable size in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>Caps the frame rate; 0 or less leaves it to vsync (or unlimited without vsync).</summary>
    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Parses "WxH" (also "W,H" or "WXH"). Both sides must be 64..16384.</summary>
    public static bool TryParseSize(ReadOnlySpan<char> text, out (int Width, int Height) size)
    {
        size = default;
        var split = text.IndexOfAny('x', 'X', ',');
        if (split <= 0)
        {
            return false;
        }

        if (!int.TryParse(text[..split].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(text[(split + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            return false;
        }

        if (w < 64 || h < 64 || w > 16384 || h > 16384)
        {
            return false;
        }

        size = (w, h);
        return true;
    }

    /// <summary>The window system applies a new size asynchronously; let its events arrive so the first frame sees it.</summary>
    private static void WaitForSize(int width, int height)
    {
        for (var i = 0; i < 40; i++)
        {
            Raylib.PollInputEvents();
            if (Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
            {
                return;
            }

            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib.CloseWindow();
        open = false;
    }
}
