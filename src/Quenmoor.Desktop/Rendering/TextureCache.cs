/*
 * Keeps one GPU texture per game texture object, keyed by reference, so two objects with equal
 * pixels get separate copies. Get uploads or refreshes a copy and stamps it with the current
 * frame; EndFrame advances that frame counter and drops copies left unused; Dispose releases the
 * rest. EndFrame has to run once per frame, or nothing ages.
 */
using Raylib_cs;
using GameTexture = Quenmoor.Platform.Rendering.Texture;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// GPU copies of game textures, uploaded on first use and again when their version changes. Game pixels run
/// from the bottom row up; they are uploaded top row first, as raylib draws them.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public Texture2D Gpu;
    }

    private readonly Dictionary<GameTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameTexture> evict = new();
    private long frame;

    public Texture2D Get(GameTexture t)
    {
        if (!entries.TryGetValue(t, out var e))
        {
            // One version behind, so the check below sees a mismatch and makes the first upload.
            e = new Entry { Version = t.Version - 1 };
            entries[t] = e;
        }
        if (e.Version != t.Version)
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Upload(t);
            e.Version = t.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    private static Texture2D Upload(GameTexture t)
    {
        int stride = t.Width * 4;
        var flipped = new byte[t.Pixels.Length];
        // Row 0 of a 4-row texture lands in row 3.
        for (int y = 0; y < t.Height; y++)
            Buffer.BlockCopy(t.Pixels, y * stride, flipped, (t.Height - 1 - y) * stride, stride);
        Texture2D gpu;
        fixed (byte* data = flipped)
        {
            var image = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeps run at multiples of 120, so a texture last used in frame 0 survives the sweep at
        // 600 (600 is not over the limit) and goes at 720.
        if (frame % 120 != 0) return;
        foreach (var (t, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) evict.Add(t);
        // Removal waits until the enumeration above has finished.
        foreach (var t in evict)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
