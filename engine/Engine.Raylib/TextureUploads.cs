using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// The GPU copies of textures, uploaded the first time each is drawn and kept in
/// <see cref="Texture.GpuHandle"/> so later frames find them without a lookup. The copies hold their
/// textures only weakly: once nothing references a texture any more, its GPU copy is freed at a later frame.
/// </summary>
internal sealed class TextureUploads : IDisposable
{
    private const int FramesBetweenSweeps = 120;

    private readonly List<(WeakReference<Texture> Texture, Texture2D Gpu)> _uploaded = [];
    private int _framesSinceSweep;

    public Texture2D GpuTextureOf(Texture texture) =>
        texture.GpuHandle is GpuTexture handle && handle.Owner == this ? handle.Texture : Upload(texture);

    /// <summary>Called once a frame on the main thread; now and then frees the copies of textures that are gone.</summary>
    public void FreeUnreferenced()
    {
        if (++_framesSinceSweep < FramesBetweenSweeps)
        {
            return;
        }
        _framesSinceSweep = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (!_uploaded[i].Texture.TryGetTarget(out _))
            {
                Rl.UnloadTexture(_uploaded[i].Gpu);
                _uploaded.RemoveAt(i);
            }
        }
    }

    /// <summary>GPU copies alive now.</summary>
    public int Count => _uploaded.Count;

    public void Dispose()
    {
        foreach (var (weak, gpuTexture) in _uploaded)
        {
            Rl.UnloadTexture(gpuTexture);
            if (weak.TryGetTarget(out var texture) && texture.GpuHandle is GpuTexture handle && handle.Owner == this)
            {
                texture.GpuHandle = null;
            }
        }
        _uploaded.Clear();
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        // A handle that was dropped because the pixels changed leaves an older upload behind.
        var stale = _uploaded.FindIndex(entry => entry.Texture.TryGetTarget(out var known) && known == texture);
        if (stale >= 0)
        {
            Rl.UnloadTexture(_uploaded[stale].Gpu);
            _uploaded.RemoveAt(stale);
        }
        Texture2D gpuTexture;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpuTexture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpuTexture, TextureFilter.Bilinear);
        // Edges blend with themselves, not with the opposite side.
        Rl.SetTextureWrap(gpuTexture, TextureWrap.Clamp);
        _uploaded.Add((new WeakReference<Texture>(texture), gpuTexture));
        texture.GpuHandle = new GpuTexture(this, gpuTexture);
        return gpuTexture;
    }

    private sealed record GpuTexture(TextureUploads Owner, Texture2D Texture);
}
