/*
 * Maps engine textures to GPU textures and hands out the GPU handle for drawing. Get uploads or
 * refreshes a copy as needed and stamps it with the current frame number; EndFrame advances that
 * number and at intervals unloads copies whose stamp is too old. Both kinds of upload send the
 * pixels through the shared bleed step, then set the sampling. The raylib calls need a live
 * graphics context, so Dispose must run before the window closes.
 */
using Raylib_cs;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures. A texture is uploaded when first drawn and again when
/// its <see cref="Texture.Version"/> changes; copies not drawn for a while are unloaded, so pictures
/// of scenes that are gone do not pile up.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int PruneEveryFrames = 300;
    private const int UnusedFramesBeforeUnload = 600;

    /// <summary>
    /// A class, so passing Gpu by ref changes the stored entry and not a copy.
    /// </summary>
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> stale = new();
    private readonly AlphaBleed bleed = new();
    private long frame;

    public int Count => entries.Count;

    public Texture2D Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Update(ref entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        frame++;
        // A copy last used at frame 0 survives the check at 600, as its age must exceed 600, and
        // goes at 900.
        if (frame % PruneEveryFrames != 0) return;
        stale.Clear();
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeUnload) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        var pixels = bleed.Bleed(texture.Pixels, texture.Width, texture.Height);
        Texture2D gpu;
        // Pinned because raylib reads the managed pixels through a raw pointer during the call.
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        ApplySampling(ref gpu, texture);
        return gpu;
    }

    private void Update(ref Texture2D gpu, Texture texture)
    {
        // Overwrites the base level of the existing GPU texture, so its id stays; smooth textures
        // then need their mipmaps rebuilt from it.
        Raylib.UpdateTexture(gpu, bleed.Bleed(texture.Pixels, texture.Width, texture.Height));
        ApplySampling(ref gpu, texture);
    }

    private static void ApplySampling(ref Texture2D gpu, Texture texture)
    {
        if (texture.Smooth)
        {
            // Trilinear filtering blends between mipmap levels, so they are generated first;
            // raylib records the new level count in the struct.
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }
}
