/*
 * Pins the rule that picks the asset pack for a file, from a bare name and from a path; a changed
 * result would send fetches to another pack.
 */
using Orvik_BundleAdapter;

namespace Tidepool.Orvik.Tests.Assets.AssetDelivery;

public class AssetPackNameTests
{
    /// <summary>
    /// Names are cut at the first underscore, hyphen or dot, except that an atlas with an extension
    /// keeps its second word: atlas_x.bundle gives pack_atlas_x, bare atlas_x gives pack_atlas.
    /// </summary>
    [Theory]
    [InlineData("scene_main.velscene", "pack_scene")]
    [InlineData("atlas_dynamic_loading.bundle", "pack_atlas_dynamic")]
    [InlineData("texture_dynamic_icon.bundle", "pack_texture")]
    [InlineData("ui.bundle", "pack_ui")]
    [InlineData("Android", "pack_Android")]
    [InlineData("atlas_x", "pack_atlas")]
    [InlineData("atlas_x.bundle", "pack_atlas_x")]
    [InlineData("ui-en@2x.bundle", "pack_ui")]
    [InlineData("atlas.bundle", "pack_atlas")]
    public void A_file_name_gives_its_pack_name(string fileName, string packName) =>
        Assert.Equal(packName, BundleAdapter_AssetDelivery.GetAssetPackNameByFileName(fileName));

    [Theory]
    [InlineData("/data/cache/Bundle/atlas_x.bundle", "pack_atlas_x")]
    [InlineData("C:\\cache\\scene_main.velscene", "pack_scene")]
    [InlineData("ui.bundle", "pack_ui")]
    public void A_file_path_gives_the_pack_of_its_file_name(string path, string packName) =>
        Assert.Equal(packName, BundleAdapter_AssetDelivery.GetAssetPackNameByFilePath(path));
}
