using Orvik_BundleAdapter;

namespace Tidepool.Publish.Bundles;

/// <summary>
/// The install-time asset pack that holds a bundle file: scene_main.velscene is in pack_scene, ui.bundle in pack_ui.
/// The device's asset-pack adapter owns the rule, so the packs are named as it looks them up.
/// </summary>
public static class AssetPackName
{
    public static string Of(string fileName) => BundleAdapter_AssetDelivery.GetAssetPackNameByFilePath(fileName);
}
