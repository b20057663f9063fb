/*
 * Shows by example how AssetPackName.Of reduces a bundle's file name, without folder and
 * extension, to the name of its pack.
 */
using Tidepool.Publish.Bundles;

namespace Tidepool.Tools.Tests.Bundles;

public sealed class AssetPackNameTests
{
    /// <summary>
    /// Names are cut at the first underscore or dash, but an atlas with an extension keeps its
    /// second word: atlas_x.bundle gives pack_atlas_x, bare atlas_x gives pack_atlas.
    /// </summary>
    [Theory]
    [InlineData("scene_main.velscene", "pack_scene")]
    [InlineData("atlas_dynamic_loading.bundle", "pack_atlas_dynamic")]
    [InlineData("texture_dynamic_icon.bundle", "pack_texture")]
    [InlineData("ui.bundle", "pack_ui")]
    [InlineData("ui.zhCN", "pack_ui")]
    [InlineData("loading_enUS.bundle", "pack_loading")]
    [InlineData("Android", "pack_Android")]
    [InlineData("atlas_x", "pack_atlas")]
    [InlineData("atlas_x.bundle", "pack_atlas_x")]
    [InlineData("hero-big@2x.bundle", "pack_hero")]
    [InlineData("chars/hero.bundle", "pack_hero")]
    public void A_bundle_file_name_gives_its_pack(string fileName, string pack) => Assert.Equal(pack, AssetPackName.Of(fileName));
}
