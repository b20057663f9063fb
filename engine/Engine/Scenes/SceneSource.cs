using Tidepool.Engine.Device;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// A scene document to load: the name messages give it, the path the loaded scene records, how to read its
/// bytes (called on a worker thread) and where its assets come from.
/// </summary>
public sealed class SceneSource
{
    public SceneSource(string name, string path, Func<byte[]> readDocument, ISceneAssetSource? assets)
    {
        Name = name;
        Path = path;
        ReadDocument = readDocument;
        Assets = assets;
    }

    /// <summary>A document already in memory.</summary>
    public SceneSource(string name, byte[] document, ISceneAssetSource? assets = null)
        : this(name, "", () => document, assets)
    {
    }

    public string Name { get; }

    public string Path { get; }

    public Func<byte[]> ReadDocument { get; }

    public ISceneAssetSource? Assets { get; }

    /// <summary>A document in the package's assets/ folder, named and recorded by its asset path.</summary>
    public static SceneSource FromPackage(ApplicationPackage package, string assetPath, ISceneAssetSource? assets) =>
        new(assetPath, assetPath, () => package.ReadAsset(assetPath), assets);
}
