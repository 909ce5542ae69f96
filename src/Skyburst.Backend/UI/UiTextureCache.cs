using Raylib_cs;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.UI;

/// <summary>GPU copies of the pictures UI images show, uploaded on first use and again when a texture's version changes.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _loaded = new(ReferenceEqualityComparer.Instance);
    // Picture files being read and unpacked on worker threads, by path; uploaded on first use.
    private readonly Dictionary<string, Task<RlImage>> _unpacking = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and unpacking a picture file on a worker thread (the library's file reading and unpacking touch no
    /// drawing state), so its first use only uploads it; pictures made by code, or uploaded already, are left alone.
    /// </summary>
    public void Prefetch(Texture texture)
    {
        if (texture.Pixels is not null || texture.Path is not { } path || _loaded.ContainsKey(texture) || _unpacking.ContainsKey(path)) return;
        _unpacking[path] = Task.Run(() => Raylib.LoadImage(path));
    }

    public int Count => _loaded.Count;

    /// <summary>The GPU texture, or null when the picture has neither pixels nor a readable file.</summary>
    public Texture2D? Get(Texture texture)
    {
        if (_loaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu.Id == 0 ? null : entry.Gpu;
            if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = Upload(texture);
        if (gpu.Id != 0) Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _loaded[texture] = (gpu, texture.Version);
        return gpu.Id == 0 ? null : gpu;
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        var px = texture.Pixels;
        if (px is not null && px.Length >= texture.Width * texture.Height * 4 && texture.Width > 0 && texture.Height > 0)
        {
            // Engine pixels run bottom-up; GPU uploads from raylib images run top-down.
            var rowBytes = texture.Width * 4;
            var flipped = new byte[rowBytes * texture.Height];
            for (var y = 0; y < texture.Height; y++)
                Buffer.BlockCopy(px, y * rowBytes, flipped, (texture.Height - 1 - y) * rowBytes, rowBytes);
            fixed (byte* p = flipped)
            {
                var image = new RlImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.Path is not null && _unpacking.Remove(texture.Path, out var unpacking))
        {
            var image = unpacking.GetAwaiter().GetResult();
            if (image.Data == null) return default;
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return gpu;
        }
        return texture.Path is not null && File.Exists(texture.Path) ? Raylib.LoadTexture(texture.Path) : default;
    }

    public void Dispose()
    {
        // A picture still being unpacked is let go when it is done (freeing it needs no drawing state), not waited for.
        foreach (var unpacking in _unpacking.Values) unpacking.ContinueWith(static t => Raylib.UnloadImage(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        _unpacking.Clear();
        // After the window has closed its GL context is gone with every texture; unloading then would crash.
        if (Raylib.IsWindowReady())
            foreach (var (gpu, _) in _loaded.Values)
                if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        _loaded.Clear();
    }
}
