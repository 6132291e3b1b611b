/*
 * Turns engine textures into GPU textures on demand and keeps them between frames. Get returns the
 * stored copy while its version matches the texture's; otherwise it frees the old copy, loads from
 * the file or the pixels, sets filter and wrap, and stores the result. EndFrame advances the
 * counter that Get stamps on entries, so idle time is counted in calls to EndFrame.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Ropefall.Engine.Rendering.Texture;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: PNG files decoded by Raylib, textures made in code uploaded from their pixels.
/// Copies not used for a while (textures of an unloaded level) are freed.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so two texture objects that name the same file get a copy each. A
    /// Gpu.Id of 0 records a failed load.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, long LastUsed)> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Kept apart from the entries, so a bad file tried again after its entry is evicted is not
    /// logged a second time.
    /// </summary>
    private readonly HashSet<string> reported = new();
    private long frame;

    /// <summary>The GPU texture, or null when the file cannot be loaded (logged once).</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            entries[texture] = e with { LastUsed = frame };
            return e.Gpu.Id == 0 ? null : e.Gpu;
        }
        // On a first request e is the default value with Id 0, so nothing is freed; after a
        // version change it holds the stale copy.
        if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        Texture2D gpu = texture.FilePath is not null ? LoadFile(texture) : LoadPixels(texture);
        if (gpu.Id != 0)
        {
            if (texture.Smooth)
            {
                GenTextureMipmaps(ref gpu);
                SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else SetTextureFilter(gpu, TextureFilter.Point);
            SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        // Failures are stored as well, so a bad file is not read again until the texture's version
        // changes or the entry is evicted.
        entries[texture] = (gpu, texture.Version, frame);
        return gpu.Id == 0 ? null : gpu;
    }

    /// <summary>Frees the copies that were not used lately; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // A copy last used at frame 0 is exactly 600 frames old at frame 600, which is not over
        // the limit, so it goes at 660. ToList takes a snapshot, so the loop can remove entries.
        foreach (var (texture, e) in entries.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
            entries.Remove(texture);
        }
    }

    private Texture2D LoadFile(EngineTexture texture)
    {
        Texture2D t = LoadTexture(texture.FilePath!);
        if (t.Id == 0 && reported.Add(texture.FilePath!)) Log.Error($"{texture.FilePath}: the image could not be loaded.");
        return t;
    }

    private static Texture2D LoadPixels(EngineTexture texture)
    {
        ReadOnlySpan<Rendering.Color> px = texture.PixelSpan;
        // Four bytes a pixel in R, G, B, A order, to match the format named in the upload: pixel 2
        // fills bytes 8 to 11.
        byte[] bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var (r, g, b, a) = px[i].ToBytes();
            bytes[i * 4] = r;
            bytes[i * 4 + 1] = g;
            bytes[i * 4 + 2] = b;
            bytes[i * 4 + 3] = a;
        }
        fixed (byte* p = bytes)
        {
            uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in entries.Values)
            if (gpu.Id != 0) UnloadTexture(gpu);
        entries.Clear();
    }
}
