/*
 * Checks how AssetLoaderEx.GetBundleName turns a name and a bundle type into a file name, one
 * table row per case. The type decides the prefix and the suffix, and the whole name is put in
 * lower case.
 */
using LoaderEx_AOT;

namespace Tidepool.Orvik.Tests.Assets.Typed;

public sealed class BundleNameTests
{
    /// <summary>
    /// A ".bundle" ending is not doubled, so "icons.bundle" stays as it is, but a scene still gets
    /// its own suffix: "x.bundle" becomes "scene_x.bundle.velscene". A prefix already present is
    /// not recognised, so "scene_x" becomes "scene_scene_x.velscene".
    /// </summary>
    [Theory]
    [InlineData("Main", BundleType.Scene, "scene_main.velscene")]
    [InlineData("Fonts", BundleType.Default, "fonts.bundle")]
    [InlineData("loading", BundleType.AtlasDynamic, "atlas_dynamic_loading.bundle")]
    [InlineData("frameanim", BundleType.TextureDynamic, "texture_dynamic_frameanim.bundle")]
    [InlineData("icons.bundle", BundleType.Default, "icons.bundle")]
    [InlineData("Hero", BundleType.Character, "character_hero.bundle")]
    [InlineData("Water", BundleType.Material, "material_water.bundle")]
    [InlineData("Sea", BundleType.AdventureBg, "adventure_bg_sea.bundle")]
    [InlineData("Bag", BundleType.UIPanel, "bag.bundle")]
    [InlineData("click", BundleType.Sound, "click.bundle")]
    [InlineData("Title", BundleType.Font, "title.bundle")]
    [InlineData("scene_x", BundleType.Scene, "scene_scene_x.velscene")]
    [InlineData("x.bundle", BundleType.Scene, "scene_x.bundle.velscene")]
    [InlineData("INDEX", BundleType.Default, "index.bundle")]
    public void Bundle_name_is_lower_case_with_prefix_and_suffix(string name, BundleType type, string expected) =>
        Assert.Equal(expected, AssetLoaderEx.GetBundleName(name, type));
}
