namespace Tidepool.Publish.Bundles;

/// <summary>The install-time asset pack that holds a bundle file: scene_main.velscene is in pack_scene, ui.bundle in pack_ui.</summary>
public static class AssetPackName
{
    public const string Prefix = "pack_";

    public static string Of(string fileName)
    {
        var file = fileName[(fileName.LastIndexOf('/') + 1)..];
        var text = file.Replace('.', '_').Replace('-', '_').Replace('@', '_');
        var cut = text.IndexOf('_');
        if (cut < 0)
        {
            return Prefix + text;
        }
        if (text.StartsWith("atlas_", StringComparison.Ordinal) && text.IndexOf('_', cut + 1) is var next and >= 0)
        {
            cut = next;
        }
        return Prefix + text[..cut];
    }
}
