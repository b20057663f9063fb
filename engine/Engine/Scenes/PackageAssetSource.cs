using System.Collections.Concurrent;
using System.Text;
using Tidepool.Engine.Device;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Assets from the application package's assets/ folder, decoded by the type asked for: texture, sprite
/// (the whole picture), font face, string (UTF-8 text) or byte[]. Each asset is decoded once per source
/// and type. The package holds no bundles, so an asset asked for in a bundle is not found here. Pictures decode
/// when their pixels are first needed, and a font stored uncompressed is parsed from its metric tables, its glyph
/// outlines read when a rasteriser first asks for them: a start-up scene that names all its languages' logos and
/// fonts pays only for those it shows, and a font file a bundle holds too is read once (see <see cref="FontFiles"/>).
/// </summary>
public sealed class PackageAssetSource(ApplicationPackage package) : ISceneAssetSource
{
    private readonly ConcurrentDictionary<(Type Type, string Path), Lazy<object?>> _loaded = new();

    public object? LoadAsset(Type type, string? bundle, string path)
    {
        if (bundle is not null)
        {
            return null;
        }
        return _loaded.GetOrAdd((type, path), key => new Lazy<object?>(() => Decode(key.Type, key.Path))).Value;
    }

    private object? Decode(Type type, string path)
    {
        if (type == typeof(Sprite))
        {
            return LoadAsset(typeof(Texture), null, path) is Texture texture ? new Sprite(texture) : null;
        }
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (type == typeof(FontFace) && package.StoredAssetSize(path) is { } size)
        {
            byte[] Read(long offset, int count) => package.ReadAssetRange(path, offset, count);
            return FontFiles.Load(name, size, Read, () => FontFace.Load(name, size, Read), () => package.ReadAsset(path));
        }
        if (!package.TryReadAsset(path, out var bytes))
        {
            return null;
        }
        if (type == typeof(byte[]))
        {
            return bytes;
        }
        if (type == typeof(string))
        {
            var text = bytes.AsSpan();
            return Encoding.UTF8.GetString(text.StartsWith(Encoding.UTF8.Preamble) ? text[Encoding.UTF8.Preamble.Length..] : text);
        }
        if (type == typeof(Texture))
        {
            return Texture.DecodeOnFirstUse(name, bytes);
        }
        if (type == typeof(FontFace))
        {
            return FontFace.Load(name, bytes);
        }
        throw new NotSupportedException($"the package cannot make a {type.Name} from {path}");
    }
}
