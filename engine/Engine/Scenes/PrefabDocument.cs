namespace Tidepool.Engine.Scenes;

/// <summary>
/// A prefab: a document with exactly one root object, read once and built any number of times with
/// <see cref="PrefabInstantiation.Instantiate"/>.
/// </summary>
public sealed class PrefabDocument
{
    private PrefabDocument(SceneDocument document)
    {
        Document = document;
    }

    /// <summary>The name messages give the document, such as its path.</summary>
    public string Name => Document.DocumentName;

    internal SceneDocument Document { get; }

    /// <summary>Reads a prefab; warnings about its values go to <paramref name="log"/> when given.</summary>
    /// <exception cref="SceneFormatException">The document is malformed or does not hold exactly one object.</exception>
    public static PrefabDocument Parse(string name, byte[] document, ISceneAssetSource? assets = null, DebugLog? log = null)
    {
        var read = SceneDocumentReader.Read(name, document, assets);
        if (read.Roots.Count != 1)
        {
            throw new SceneFormatException($"{name}: a prefab has exactly one object in \"objects\", this one has {read.Roots.Count}");
        }
        if (log is not null)
        {
            foreach (var diagnostic in read.Diagnostics)
            {
                diagnostic.WriteTo(log);
            }
        }
        return new PrefabDocument(read);
    }

    /// <summary>Reads a prefab from the player's application package, its assets from the same package.</summary>
    /// <exception cref="FileNotFoundException">The package has no such asset.</exception>
    /// <exception cref="SceneFormatException">The document is malformed or does not hold exactly one object.</exception>
    public static PrefabDocument FromPackage(Player player, string assetPath)
    {
        var package = player.Package ?? throw new InvalidOperationException($"Cannot read the prefab {assetPath}: the player has no application package.");
        return Parse(assetPath, package.ReadAsset(assetPath), player.Scenes.PackageAssets, player.Log);
    }
}
