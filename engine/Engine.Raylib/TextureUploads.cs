using Raylib_cs;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// The GPU copies of textures, uploaded the first time each is drawn and kept in
/// <see cref="Texture.GpuHandle"/> so later frames find them without a lookup.
/// </summary>
internal sealed class TextureUploads : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _uploaded = [];

    public Texture2D GpuTextureOf(Texture texture) =>
        texture.GpuHandle is GpuTexture handle && handle.Owner == this ? handle.Texture : Upload(texture);

    public void Dispose()
    {
        foreach (var (texture, gpuTexture) in _uploaded)
        {
            Rl.UnloadTexture(gpuTexture);
            if (texture.GpuHandle is GpuTexture handle && handle.Owner == this)
            {
                texture.GpuHandle = null;
            }
        }
        _uploaded.Clear();
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        // A handle that was dropped because the pixels changed leaves an older upload behind.
        if (_uploaded.Remove(texture, out var stale))
        {
            Rl.UnloadTexture(stale);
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
        _uploaded.Add(texture, gpuTexture);
        texture.GpuHandle = new GpuTexture(this, gpuTexture);
        return gpuTexture;
    }

    private sealed record GpuTexture(TextureUploads Owner, Texture2D Texture);
}
