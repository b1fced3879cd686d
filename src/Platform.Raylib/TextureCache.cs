/*
 * Keeps one raylib texture per engine texture id so callers can ask for it every frame without
 * uploading the pixels again. BeginFrame advances the frame counter that Get stamps on each entry
 * it returns, and periodically unloads entries whose stamp is too old. Get reuses, overwrites or
 * recreates the GPU copy, and Dispose unloads the rest.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of the engine's code-made textures: uploaded on first sight, updated when their
/// <see cref="EngineTexture.Version"/> changes, dropped when unused for a while.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictEveryFrames = 300;
    private const int EvictAfterFrames = 900;

    private readonly Dictionary<int, Entry> entries = [];
    private long frameNumber;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frameNumber++;
        if (frameNumber % EvictEveryFrames != 0)
        {
            return;
        }

        // Dictionary on modern .NET allows removing the current key while enumerating. An entry
        // last used in frame 10 survives the sweep at 900 (age 890) and goes at 1200.
        foreach (var (id, entry) in entries)
        {
            if (frameNumber - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(entry.Gpu);
                entries.Remove(id);
            }
        }
    }

    public Texture2D Get(EngineTexture texture)
    {
        // The ref points into the dictionary's own storage, so nothing may be added to entries
        // while it is in use.
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, texture.Id, out var exists);
        entry.LastUsed = frameNumber;
        if (exists && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        fixed (byte* pixels = texture.Pixels)
        {
            if (exists && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                // At the same size the texture keeps its id, filter and wrap mode; only the pixels
                // change.
                Raylib.UpdateTexture(entry.Gpu, pixels);
            }
            else
            {
                if (exists)
                {
                    Raylib.UnloadTexture(entry.Gpu);
                }

                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Gpu = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
            }
        }

        entry.Version = texture.Version;
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
