/*
 * Checks how AssetBundleManager turns a requested bundle name into the name it opens. Three things
 * can change a name: the active variants, a hash suffix in the manifest, and a redirect read by
 * UpdateManager. Tests that need a manifest write it and wait for readiness before they set
 * activeVariants and ask for names; recognising variant names and removing hashes need no
 * manifest.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Assets.Manager;

public sealed class NameTests
{
    /// <summary>
    /// The order of the active variants decides: "en,fr" gives ui.en although ui.fr is listed first
    /// in the manifest. With "de" nothing matches, so ui.bundle is taken with a warning. hud has no
    /// variants, so its name comes back unchanged and without a warning. The menu case shows the
    /// variant written before the extension, as in menu_fr.bundle. An empty string is turned into
    /// null, which switches the choice off.
    /// </summary>
    [Theory]
    [InlineData("en,fr", "ui.bundle", "ui.en", false)]
    [InlineData("fr,en", "ui.bundle", "ui.fr", false)]
    [InlineData("de", "ui.bundle", "ui.bundle", true)]
    [InlineData("de", "hud.bundle", "hud.bundle", false)]
    [InlineData("fr", "menu.bundle", "menu_fr.bundle", false)]
    [InlineData("", "ui.bundle", "ui.bundle", false)]
    public void Variant_choice_follows_the_active_variants(string active, string requested, string expected, bool warns)
    {
        using var device = new BundleTestDevice();
        device.WriteSet(
            ("ui.fr", [], "fr", ["a"]),
            ("ui.en", [], "en", ["a"]),
            ("ui.bundle", [], "bundle", ["a"]),
            ("menu_fr.bundle", [], "bundle", ["m"]),
            ("hud", [], null, ["h"]));
        device.Ready();
        AssetBundleManager.activeVariants = active.Length == 0 ? null : active.Split(',');

        Assert.Equal(expected, AssetBundleManager.RemapVariantName(requested));
        var warning = "Ambigious asset bundle variant chosen because there was no matching active variant: " + expected;
        Assert.Equal(warns, device.LinesOf("Asset").Contains(warning));
    }

    [Fact]
    public void Variant_choice_is_remembered_per_set_of_active_variants()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.fr", [], "fr", ["a"]), ("ui.en", [], "en", ["a"]));
        device.Ready();

        AssetBundleManager.activeVariants = ["en"];
        // ui.x is not in the manifest; the part before the dot is enough to find the candidates.
        Assert.Equal("ui.en", AssetBundleManager.RemapVariantName("ui.x"));
        AssetBundleManager.activeVariants = ["fr"];
        Assert.Equal("ui.fr", AssetBundleManager.RemapVariantName("ui.x"));
        AssetBundleManager.activeVariants = ["en"];
        // Going back to "en" must give ui.en again. An answer remembered by name alone would still
        // be the one from an earlier set of variants.
        Assert.Equal("ui.en", AssetBundleManager.RemapVariantName("ui.x"));
    }

    [Fact]
    public void Dependency_with_variants_opens_in_its_chosen_variant_and_under_its_own_name()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("font.en", [], "en", ["f"]), ("font.bundle", [], "bundle", ["f"]), ("ui", ["font.bundle"], null, ["u"]));
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];

        AssetBundleManager.LoadAssetBundleAsync("ui");
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("ui", out _) != null);

        // Android is the manifest bundle, opened by Ready. The requested bundle goes before its
        // dependency, and the dependency is opened twice over: as the chosen variant font.en and
        // as font.bundle, the name ui declares.
        Assert.Equal(["Android", "ui", "font.en", "font.bundle"], device.Adapter.Requests.Select(r => r.Name));
    }

    /// <summary>
    /// Both spellings count, ui_en.bundle and ui.en, and a match with any active variant is enough,
    /// not only the first. A name with no variant part, or no active variants at all, gives false.
    /// </summary>
    [Theory]
    [InlineData("en", "ui_en.bundle", true)]
    [InlineData("en", "ui.en", true)]
    [InlineData("en", "ui.fr", false)]
    [InlineData("en,fr", "ui_fr.bundle", true)]
    [InlineData("", "ui_en.bundle", false)]
    [InlineData("en", "bundle", false)]
    public void Variant_bundle_names_are_recognised(string active, string name, bool expected)
    {
        using var device = new BundleTestDevice();
        AssetBundleManager.activeVariants = active.Length == 0 ? null : active.Split(',');
        Assert.Equal(expected, AssetBundleManager.CheckIfVariantBundle(name));
    }

    /// <summary>
    /// The suffix is an underscore and 32 hex digits in either case, and an extension after it is
    /// kept. Of two such suffixes only one goes. "_short" is not a hash, so that name stays whole.
    /// </summary>
    [Theory]
    [InlineData("ui_0123456789abcdef0123456789ABCDEF.bundle", "ui.bundle")]
    [InlineData("a_0123456789abcdef0123456789abcdef_0123456789abcdef0123456789abcdef", "a_0123456789abcdef0123456789abcdef")]
    [InlineData("ui_short.bundle", "ui_short.bundle")]
    public void Hash_suffix_is_removed_once(string name, string expected)
    {
        Assert.Equal(expected, AssetBundleManager.GetBundleName_RemoveHash(name));
    }

    [Fact]
    public void Remap_checks_the_variant_and_keeps_the_name_without_update_manager()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.en", [], "en", ["a"]), ("ui.bundle", [], "bundle", ["a"]));
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];

        var hasVariant = false;
        Assert.Equal("ui.en", AssetBundleManager.CheckRemapOrCheckFile("ui.bundle", "a", true, ref hasVariant));
        Assert.True(hasVariant);
        // Without the variant check the name is left alone, even though ui.en is available.
        Assert.Equal("ui.bundle", AssetBundleManager.CheckRemapOrCheckFile("ui.bundle", "a"));
        // The flag goes in as true and must still be true for a name that already is the chosen
        // variant.
        hasVariant = true;
        Assert.Equal("ui.en", AssetBundleManager.CheckRemapOrCheckFile("ui.en", "a", true, ref hasVariant));
        Assert.True(hasVariant);
    }

    [Fact]
    public void On_the_web_platform_hashed_manifest_names_are_found_without_their_hash()
    {
        using var device = new BundleTestDevice(profileName: "webgl");
        const string hashed = "ui_0123456789abcdef0123456789abcdef.bundle";
        device.WriteSet((hashed, [], null, ["a"]));
        device.Ready();

        // Callers use the plain name; the lookup has to find the manifest entry that carries the
        // hash.
        Assert.True(AssetBundleManager.HasAssetBundle("ui.bundle"));
        Assert.Equal(hashed, AssetBundleManager.GetBundleName_WithHash("ui.bundle"));
        Assert.Equal(hashed, AssetBundleManager.CheckRemapOrCheckFile("ui.bundle", "a"));
        AssetBundleManager.LoadAssetBundleAsync(hashed);
        device.StepUntil(() => AssetBundleManager.HasAsset(hashed, "a"));
    }

    [Fact]
    public void Update_manager_redirect_wins_over_the_hash_and_variant_names()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.en", [], "en", ["a"]), ("ui.bundle", [], "bundle", ["a"]), ("patch", [], null, ["a"]));
        // The component supplies the path of its cached file, so it is created first; the file is
        // then in place before Ready.
        var updates = device.Player.CreateObject("OrvikSingletonManagers").AddComponent<UpdateManager>();
        var manifest = updates.CachedFilePath("update.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        // The remap line sends asset a of bundle ui.en to the bundle patch.
        File.WriteAllText(manifest, "flag;version;3\nremap;ui.en+a;patch\n");
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];

        var hasVariant = false;
        // The variant is chosen first, ui.bundle to ui.en, and the redirect is then looked up for
        // ui.en and a, which gives patch. The flag still reports the variant.
        Assert.Equal("patch", AssetBundleManager.CheckRemapOrCheckFile("ui.bundle", "a", true, ref hasVariant));
        Assert.True(hasVariant);
        // No variant check means the lookup is for ui.bundle and a, which has no redirect. The
        // next line misses because the redirect covers asset a only, not b.
        Assert.Equal("ui.bundle", AssetBundleManager.CheckRemapOrCheckFile("ui.bundle", "a"));
        Assert.Equal("ui.en", AssetBundleManager.CheckRemapOrCheckFile("ui.en", "b"));
    }
}
