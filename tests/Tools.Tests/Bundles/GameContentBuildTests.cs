using Orvik;
using Tidepool.Engine.Animation;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Engine.UI;
using Tidepool.Publish.Bundles;
using Tidepool.Publish.Tree;

namespace Tidepool.Tools.Tests.Bundles;

public sealed class GameContentBuildTests : IDisposable
{
    private static readonly string[] s_bundles =
    [
        "fonts.bundle", "texture_dynamic_tidepool.bundle", "atlas_dynamic_ui.bundle", "material_water.bundle", "characters.bundle", "sounds.bundle",
        "ui.zhcn", "ui.enus", "ui.bundle", "loading_zhcn.bundle", "loading_enus.bundle", "loading.bundle", "prefab_loading.bundle",
        "scene_main.velscene", "scene_arena.velscene", "scene_results.velscene",
    ];

    private readonly TempFolder _out = new();
    private readonly BundleReader _reader = new();

    public void Dispose()
    {
        _reader.Dispose();
        _out.Dispose();
    }

    private BundleBuildResult Build(string layout, string folder, string platform = "Android") =>
        BundleBuilder.Build(new BundleBuildOptions { LayoutPath = layout, OutputFolder = _out.Combine(folder), Platform = platform });

    [Fact]
    public void The_game_content_builds_its_bundles_variants_and_a_manifest_bundle_with_two_levels_of_dependencies()
    {
        var result = Build(GameContent.Layout, "a");

        Assert.Equal([.. s_bundles, "Android"], result.Bundles.Select(b => b.Name));
        Assert.Equal(
            [.. s_bundles.Append("Android").Select(n => $"a/bundles/Android/{n}").Order(StringComparer.Ordinal)],
            _out.Files().Where(f => f.StartsWith("a/bundles/", StringComparison.Ordinal)));

        var manifest = _reader.Open(Path.Combine(result.BundleFolder, "Android")).LoadManifest();
        Assert.Equal(s_bundles, manifest.AllBundles);
        Assert.Equal(["ui.zhcn", "ui.enus", "ui.bundle", "loading_zhcn.bundle", "loading_enus.bundle", "loading.bundle"], manifest.BundlesWithVariant);
        Assert.Equal(
            ["zhcn", "enus", "bundle", "zhcn", "enus", "bundle"],
            manifest.BundlesWithVariant.Select(manifest.VariantOf));
        Assert.Null(manifest.VariantOf("fonts.bundle"));
        foreach (var bundle in s_bundles)
        {
            Assert.Equal(BundleManifest.HashOf(File.ReadAllBytes(Path.Combine(result.BundleFolder, bundle))), manifest.ContentHash(bundle));
        }

        Assert.Equal(["sounds.bundle", "fonts.bundle", "ui.bundle", "texture_dynamic_tidepool.bundle"], manifest.DirectDependencies("scene_main.velscene"));
        Assert.Equal(["atlas_dynamic_ui.bundle", "fonts.bundle"], manifest.DirectDependencies("ui.zhcn"));
        Assert.Equal(
            ["sounds.bundle", "fonts.bundle", "ui.bundle", "texture_dynamic_tidepool.bundle", "atlas_dynamic_ui.bundle"],
            manifest.AllDependencies("scene_main.velscene"));
        Assert.Equal(["texture_dynamic_tidepool.bundle"], manifest.DirectDependencies("material_water.bundle"));
        Assert.Empty(manifest.AllDependencies("loading_zhcn.bundle"));
    }

    [Fact]
    public void The_fonts_bundle_holds_a_font_per_language_with_each_font_file_stored_once()
    {
        var result = Build(GameContent.Layout, "fonts");
        var path = Path.Combine(result.BundleFolder, "fonts.bundle");

        var fonts = _reader.Open(path);
        Assert.All(["zhCN", "zhTW", "enUS", "thTH"], code => Assert.True(fonts.Contains(code), code));
        var wenQuanYi = new FileInfo(Path.Combine(GameContent.Root, "game", "package", "assets", "Fonts", "WenQuanYiMicroHei.ttf")).Length;
        Assert.InRange(new FileInfo(path).Length, wenQuanYi, 2 * wenQuanYi);
    }

    [Fact]
    public void Built_bundles_open_in_the_player_with_their_scene_sprites_and_variant_texts()
    {
        var result = Build(GameContent.Layout, "a");

        var scene = _reader.Open(Path.Combine(result.BundleFolder, "scene_main.velscene"));
        Assert.Equal("scene_main.velscene", scene.Name);
        Assert.Equal("Scenes/Main.scene", scene.FindScenePath("Main"));

        var textures = _reader.Open(Path.Combine(result.BundleFolder, "texture_dynamic_tidepool.bundle"));
        var entry = Assert.Single(textures.Entries);
        Assert.Equal(AssetKind.Texture, entry.Kind);
        Assert.Equal([new SubAssetEntry("wave", 0, 0, 8, 8), new SubAssetEntry("shell", 8, 0, 8, 8)], entry.SubAssets);

        Assert.Equal("潮池", _reader.Open(Path.Combine(result.BundleFolder, "ui.zhcn")).LoadAsset<string>("UI/title.txt").Trim());
        Assert.Equal("Tidepool", _reader.Open(Path.Combine(result.BundleFolder, "ui.enus")).LoadAsset<string>("title").Trim());
        var fonts = _reader.Open(Path.Combine(result.BundleFolder, "fonts.bundle"));
        Assert.All(fonts.Entries, entry => Assert.Equal(AssetKind.Font, entry.Kind));
        Assert.All(_reader.Open(Path.Combine(result.BundleFolder, "sounds.bundle")).Entries, entry => Assert.Equal(AssetKind.Audio, entry.Kind));
    }

    [Fact]
    public void The_heros_readable_event_source_is_published_as_an_event_asset_the_framework_reads_every_event_of()
    {
        var result = Build(GameContent.Layout, "a");
        var bundle = _reader.Open(Path.Combine(result.BundleFolder, "characters.bundle"));

        var asset = KinemoEventAsset.FromData(bundle.LoadAsset<DataAsset>("Characters/hero-events.json"))!;

        Assert.Equal(1, asset.version);
        Assert.DoesNotContain('\n', asset.stateJson);
        EngineJson.Init();
        var states = ObjectJson.Read<KinemoStates>(asset.stateJson, KinemoTypes.Find, Log.KinemoEvent, out var error);
        Assert.Null(error);
        var attack = Assert.Single(states!.states);
        Assert.Equal(Animator.StringToHash("Base Layer.Attack"), attack.stateNameHash);
        Assert.Equal(
            [typeof(AudioEvent), typeof(CameraShakeEvent), typeof(HitDetectEvent), typeof(BlueprintEvent), typeof(TimeScaleEvent), typeof(FunctionEvent)],
            attack.events!.Select(e => e.GetType()));
        var variables = ObjectJson.Read<Variables>(asset.variableJson, KinemoTypes.Find, Log.KinemoEvent, out error);
        Assert.Null(error);
        Assert.Equal(["Crates", "Hits"], variables!.variables.Select(v => v.name));
    }

    [Fact]
    public void The_scene_Main_loads_from_its_bundle_with_the_assets_of_its_dependencies()
    {
        var result = Build(GameContent.Layout, "a");
        var manifest = _reader.Open(Path.Combine(result.BundleFolder, "Android")).LoadManifest();
        foreach (var dependency in manifest.AllDependencies("scene_main.velscene"))
        {
            _reader.Open(Path.Combine(result.BundleFolder, dependency));
        }
        var bundle = _reader.Open(Path.Combine(result.BundleFolder, "scene_main.velscene"));

        var scene = _reader.LoadScene(bundle.GetSceneSource("Main"));

        Assert.Equal(["Listener", "Flow", "Canvas"], scene.Roots.Select(root => root.Name));
        var canvas = scene.Roots.Single(root => root.Name == "Canvas");
        var title = canvas.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Tidepool", title.Value.Trim());
        Assert.NotNull(title.Font);
        Assert.Equal("wave", canvas.Transform.Find("Wave")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        // The game's own components come with its code package and the read-out with the client's UI components,
        // neither of which this process loads.
        Assert.All(_reader.Problems, problem => Assert.Matches(@"^Scenes/Main\.scene: object "".+"" \(id \d+\): component (\S+) skipped: no component type named \1 in the loaded code$", problem));
        Assert.Equal(
            ["GameLogic.Flow.GameFlow", "GameLogic.FirstScreen.MainScreen", "GameLogic.FirstScreen.LanguageChoice", "GameLogic.FirstScreen.VolumeChoice", "GameLogic.Debugging.DebugActions", "Utils_AOT.ShowFPS"],
            _reader.Problems.Select(problem => problem.Split(' ')[^5]));
    }

    [Fact]
    public void Every_bundle_is_in_the_asset_pack_its_name_gives()
    {
        var result = Build(GameContent.Layout, "a");

        var packs = result.PackFiles.ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => AssetPackIndex.Read(p).EntryNames);
        Assert.Equal(
            ["pack_Android", "pack_atlas_dynamic", "pack_characters", "pack_fonts", "pack_loading", "pack_material", "pack_prefab", "pack_scene", "pack_sounds", "pack_texture", "pack_ui"],
            packs.Keys);
        Assert.Equal(["ui.bundle", "ui.enus", "ui.zhcn"], packs["pack_ui"]);
        Assert.Equal(["loading.bundle", "loading_enus.bundle", "loading_zhcn.bundle"], packs["pack_loading"]);
        Assert.Equal(["scene_arena.velscene", "scene_main.velscene", "scene_results.velscene"], packs["pack_scene"]);
        Assert.Equal(["Android"], packs["pack_Android"]);
        foreach (var bundle in result.Bundles)
        {
            var location = AssetPackIndex.Read(_out.Combine($"a/packs/{bundle.Pack}.pack")).Locate(bundle.Name)!;
            using var pack = File.OpenRead(location.FilePath);
            var bytes = new byte[location.Size];
            pack.Seek(location.Offset, SeekOrigin.Begin);
            pack.ReadExactly(bytes);
            Assert.Equal(File.ReadAllBytes(bundle.FilePath), bytes);
        }
    }

    [Theory]
    [InlineData("ui/zhCN/title.txt", new[] { "ui.zhcn", "Android" })]
    [InlineData("prefabs/Banner.prefab", new[] { "ui.zhcn", "ui.enus", "ui.bundle", "Android" })]
    [InlineData("textures/tidepool.png", new[] { "texture_dynamic_tidepool.bundle", "Android" })]
    public void Building_twice_gives_the_same_files_and_a_changed_source_changes_only_the_bundles_that_hold_it_and_the_manifest(
        string source, string[] changedBundles)
    {
        using var copy = new TempFolder();
        var layout = GameContent.CopyTo(copy);
        var first = Build(layout, "a");
        var again = Build(layout, "b");
        Assert.Equal(Hashes(first), Hashes(again));
        foreach (var file in _out.Files().Where(f => f.StartsWith("a/", StringComparison.Ordinal)))
        {
            Assert.Equal(File.ReadAllBytes(_out.Combine(file)), File.ReadAllBytes(_out.Combine("b" + file[1..])));
        }

        File.AppendAllText(copy.Combine($"game/content/{source}"), "\n");
        var changed = Hashes(Build(layout, "a"));

        Assert.Equal(changedBundles, Hashes(first).Where(pair => changed[pair.Key] != pair.Value).Select(pair => pair.Key));
    }

    [Fact]
    public void On_the_web_platform_bundle_names_carry_their_content_hash_and_the_manifest_uses_them()
    {
        var result = Build(GameContent.Layout, "web", "WebGL");

        var manifest = _reader.Open(Path.Combine(result.BundleFolder, "WebGL")).LoadManifest();
        var scene = manifest.AllBundles.Single(n => n.StartsWith("scene_main_", StringComparison.Ordinal));
        Assert.Equal($"scene_main_{manifest.ContentHash(scene)}.velscene", scene);
        Assert.Matches("^ui_[0-9a-f]{32}\\.zhcn$", manifest.BundlesWithVariant[0]);
        Assert.All(manifest.AllDependencies(scene), d => Assert.Contains(d, manifest.AllBundles));
        Assert.Equal(5, manifest.AllDependencies(scene).Count);
        Assert.Equal("scene_main.velscene", _reader.Open(Path.Combine(result.BundleFolder, scene)).Name);
    }

    [Fact]
    public void The_bundle_folder_publishes_as_resource_files_of_a_content_server_tree()
    {
        var result = Build(GameContent.Layout, "a");

        var tree = TreePublisher.Publish(new TreePublishOptions
        {
            ResourceFolder = result.ResourceFolder,
            OutputFolder = _out.Combine("tree"),
            ResourceVersion = 1,
            KeyFolder = _out.Combine("keys"),
        });

        Assert.Contains(tree.Items, item => item.fileName == "Android/scene_main.velscene");
        Assert.Contains(tree.Items, item => item.fileName == "Android/Android");
        Assert.Equal(s_bundles.Length + 1, tree.Items.Count);
    }

    private static Dictionary<string, string> Hashes(BundleBuildResult result) => result.Bundles.ToDictionary(b => b.Name, b => b.ContentHash);
}
