using Tidepool.Engine.Assets;

namespace Tidepool.Publish.Bundles;

/// <summary>The asset kind of a source file, by its name's ending or by a kind name given in the layout.</summary>
public static class AssetKinds
{
    private static readonly (string Ending, AssetKind Kind)[] s_endings =
    [
        (".scene.json", AssetKind.Scene), (".scene", AssetKind.Scene),
        (".prefab.json", AssetKind.Prefab), (".prefab", AssetKind.Prefab),
        (".mat.json", AssetKind.Material), (".mat", AssetKind.Material),
        (".png", AssetKind.Texture), (".jpg", AssetKind.Texture), (".jpeg", AssetKind.Texture),
        (".bmp", AssetKind.Texture), (".tga", AssetKind.Texture), (".gif", AssetKind.Texture),
        (".wav", AssetKind.Audio), (".ogg", AssetKind.Audio),
        (".ttf", AssetKind.Font), (".otf", AssetKind.Font), (".ttc", AssetKind.Font),
        (".txt", AssetKind.Text), (".json", AssetKind.Data),
    ];

    /// <summary>The kind for a file name; any other bytes for an ending not listed.</summary>
    public static AssetKind FromFileName(string name)
    {
        foreach (var (ending, kind) in s_endings)
        {
            if (name.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }
        return AssetKind.Bytes;
    }

    /// <summary>A kind named in the layout ("texture", "scene", ...); the manifest kind cannot be chosen.</summary>
    public static bool TryParse(string text, out AssetKind kind) =>
        Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind) && kind != AssetKind.Manifest && !int.TryParse(text, out _);

    /// <summary>Kinds whose documents may refer to assets by {"asset": name, "bundle": b}.</summary>
    public static bool HasReferences(AssetKind kind) => kind is AssetKind.Scene or AssetKind.Prefab or AssetKind.Material;
}
