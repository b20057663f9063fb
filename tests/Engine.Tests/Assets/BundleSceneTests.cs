/*
 * Checks how scenes and prefabs stored in bundles are built, and how the asset references in their
 * fields are filled from open bundles. OpenBoth sets up two bundles, so that references can be
 * followed both within one bundle and across to the other. Tests then go through the player's
 * scene loader or Instantiate, and compare the fields of the resulting BundleSceneProbe with
 * assets loaded directly, expecting the same objects. The remaining tests cover what happens when
 * a reference or a scene cannot be resolved: a missing or circular asset leaves its field empty,
 * while an unknown scene or a closed bundle is an error.
 */
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Tests.Shared;

namespace Tidepool.Engine.Tests.Assets;

public sealed class BundleSceneTests : IDisposable
{
    /// <summary>
    /// A reference without a bundle is looked up in the scene's own bundle; with one, in the open
    /// bundle of that name, whatever its case, as "SOUNDS" shows. The asset nowhere.png exists in
    /// neither, on purpose.
    /// </summary>
    private const string MainScene = """
        { "name": "Main", "objects": [ { "name": "Probe", "components": [ { "type": "BundleSceneProbe", "fields": {
            "Icon": { "asset": "coin" },
            "Sound": { "asset": "beep", "bundle": "sounds" },
            "Look": { "asset": "shiny" },
            "Stats": { "asset": "Config/stats.json" },
            "Missing": { "asset": "nowhere.png" },
            "Note": { "asset": "note", "bundle": "SOUNDS" } } } ] } ] }
        """;

    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Opens both bundles before any scene or prefab is loaded, since references into sounds
    /// resolve only while it is open.
    /// </summary>
    private (Bundle Scenes, Bundle Sounds) OpenBoth()
    {
        var sounds = _fixture.Open(new BundleWriter("sounds")
            .Add("beep.wav", AssetKind.Audio, TestMedia.Wav(2, 16, 22050, [1, 2, 3, 4]))
            .AddText("note.txt", AssetKind.Text, "from the other bundle"));
        var scenes = _fixture.Open(new BundleWriter("scene_main.bundle")
            .AddText("Assets/Scenes/Loading.scene", AssetKind.Scene, """{ "name": "Loading", "objects": [] }""")
            .AddText("Assets/Scenes/Main.scene", AssetKind.Scene, MainScene)
            .Add("atlas.png", AssetKind.Texture, PngFiles.Rgba(4, 4, (_, _) => 0xFFFFFFFF), [new("coin", 1, 1, 2, 2)])
            .AddText("shiny.mat", AssetKind.Material, """{ "shader": "Lit", "textures": { "_Main": "atlas" } }""")
            .AddText("Config/stats.json", AssetKind.Data, """{ "speed": 3 }""")
            .AddText("Prefabs/Probe.prefab", AssetKind.Prefab, """
                { "objects": [ { "name": "Spawned", "components": [ { "type": "BundleSceneProbe", "fields": {
                    "Icon": { "asset": "coin" }, "Sound": { "asset": "beep", "bundle": "sounds" } } } ] } ] }
                """));
        return (scenes, sounds);
    }

    [Fact]
    public void The_scene_loader_loads_a_scene_from_a_bundle_with_its_assets_from_open_bundles()
    {
        var (scenes, sounds) = OpenBoth();
        var warnings = new List<string>();
        // Subscribed before the load starts, so that a warning raised while the fields are being
        // filled is caught.
        _fixture.Player.Log.MessageLogged += m =>
        {
            if (m.Kind == LogKind.Warning)
            {
                warnings.Add(m.Message);
            }
        };

        Assert.Equal(["Assets/Scenes/Loading.scene", "Assets/Scenes/Main.scene"], scenes.ScenePaths);
        var load = _fixture.Player.Scenes.LoadAsync(scenes.GetSceneSource("main"));
        Assert.True(_fixture.Player.RunUntil(() => load.IsDone, 1_000_000));

        Assert.Null(load.Error);
        Assert.Equal(("Main", "Assets/Scenes/Main.scene"), (load.Scene!.Name, load.Scene.Path));
        var probe = _fixture.Player.Find("Probe")!.GetComponent<BundleSceneProbe>()!;
        Assert.Same(scenes.LoadAsset<Sprite>("coin"), probe.Icon);
        Assert.Equal(new Rect(1, 1, 2, 2), probe.Icon!.Rect);
        Assert.Same(sounds.LoadAsset<AudioClip>("beep"), probe.Sound);
        // The reference chain goes through two assets: the scene names the material, and the
        // material names the texture in the same bundle.
        Assert.Same(scenes.LoadAsset<Texture>("atlas"), probe.Look!.GetTexture("_Main"));
        Assert.Equal(3, probe.Stats!.Root.GetProperty("speed").GetInt32());
        Assert.Equal("from the other bundle", probe.Note);
        Assert.Null(probe.Missing);
        // A missing asset costs only its own field: the scene loads without an error, the field
        // stays null and the log gets a warning.
        Assert.Contains(warnings, w => w.Contains("asset nowhere.png not found"));
    }

    [Fact]
    public void A_prefab_from_a_bundle_builds_with_assets_from_open_bundles()
    {
        var (scenes, sounds) = OpenBoth();

        var prefab = _fixture.Load<PrefabDocument>(scenes, "Probe");
        // Instantiate is not waited for, so the assets are already in the fields when it returns.
        var spawned = _fixture.Player.Instantiate(prefab).GetComponent<BundleSceneProbe>()!;

        Assert.Same(scenes.LoadAsset<Sprite>("coin"), spawned.Icon);
        Assert.Same(sounds.LoadAsset<AudioClip>("beep"), spawned.Sound);
    }

    /// <summary>
    /// Resolving the field would need the very prefab that is still being loaded. The load must
    /// finish and leave the field null, not recurse without end.
    /// </summary>
    [Fact]
    public void A_prefab_that_refers_to_itself_loads_with_that_field_left_empty()
    {
        var bundle = _fixture.Open(new BundleWriter("loops").AddText("selfish.prefab", AssetKind.Prefab, """
            { "objects": [ { "name": "Loop", "components": [ { "type": "BundleSceneProbe", "fields": { "Self": { "asset": "selfish" } } } ] } ] }
            """));

        var prefab = _fixture.Load<PrefabDocument>(bundle, "selfish");

        Assert.Null(_fixture.Player.Instantiate(prefab).GetComponent<BundleSceneProbe>()!.Self);
    }

    [Fact]
    public void Scene_names_match_paths_or_file_names_ignoring_case_and_an_unknown_scene_is_an_error()
    {
        var (scenes, _) = OpenBoth();

        Assert.Equal("Assets/Scenes/Main.scene", scenes.FindScenePath("MAIN"));
        Assert.Equal("Assets/Scenes/Loading.scene", scenes.FindScenePath("assets/scenes/loading.scene"));
        // With its extension but without its folder, the name is neither the full path nor the
        // short name, so it gives null. GetSceneSource throws for an unknown name instead.
        Assert.Null(scenes.FindScenePath("Main.scene"));
        Assert.Equal("Bundle 'scene_main.bundle' has no scene 'Arena'", Assert.Throws<BundleException>(() => scenes.GetSceneSource("Arena")).Message);
    }

    [Fact]
    public void A_scene_whose_bundle_was_closed_fails_to_load_and_the_store_source_needs_a_bundle_name()
    {
        var (scenes, sounds) = OpenBoth();
        // The source is taken while the bundle is open and outlives it, so the closed bundle is
        // noticed when the scene loads.
        var source = scenes.GetSceneSource("Main");
        Assert.Same(sounds.LoadAsset<AudioClip>("beep"), _fixture.Store.AssetSource.LoadAsset(typeof(AudioClip), "sounds", "beep"));
        // The store's source does not search the open bundles: without a bundle name it gives
        // null, although sounds is open and has a beep.
        Assert.Null(_fixture.Store.AssetSource.LoadAsset(typeof(AudioClip), null, "beep"));

        scenes.Close(destroyLoaded: false);
        var load = _fixture.Player.Scenes.LoadAsync(source);
        Assert.True(_fixture.Player.RunUntil(() => load.IsDone, 1_000_000));

        Assert.Contains("Bundle 'scene_main.bundle' is closed", load.Error);
    }
}
