/*
 * Checks what the loading screen displays outside of progress: state text, tip, logo, background
 * picture and its visibility around scene switches. Ready prepares a test device with a bundle of
 * background pictures and returns a fresh screen on its player. The tests then call the component
 * directly, or raise scene events through the static SceneMgr, and read the result from the
 * screen's parts and the asset cache. Pictures load over several frames, so tests with backgrounds
 * run the device until the callback has counted.
 */
using System.Numerics;
using GameInit_AOT;
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Orvik.Tests.Assets.Loader;
using Tidepool.Orvik.Tests.Assets.Typed;
using Tidepool.Orvik.Tests.Scenes;

namespace Tidepool.Orvik.Tests.Loading;

public sealed class SceneLoadingDisplayTests : IDisposable
{
    private const string BackgroundBundle = "atlas_dynamic_loading.bundle";

    private readonly LoaderTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// The manifest is made from the result of writing the bundle, and both are in place before the
    /// device is made ready. With no backgrounds the bundle is still written, just without
    /// pictures.
    /// </summary>
    private LoadingScreen Ready(string[]? logos = null, string[]? backgrounds = null)
    {
        var picture = File.ReadAllBytes(Path.Combine(GameContentBundles.FindRoot(), "game/content/textures/tidepool.png"));
        var writer = new BundleWriter(BackgroundBundle);
        foreach (var name in backgrounds ?? [])
        {
            // Each name gets the same picture, so tests tell backgrounds apart by asset name or by
            // object identity, not by pixels.
            writer.Add(name, AssetKind.Texture, picture);
        }
        _device.Bundles.WriteManifest(ManifestBundle.For(BackgroundBundle, _device.Bundles.WriteBundle(writer)));
        _device.Ready();
        return new LoadingScreen(_device.Bundles.Player, logos, backgrounds);
    }

    [Theory]
    [InlineData("UPDATE_GET_VERSION", false, "")]
    [InlineData("UPDATE_SERVERLIST", true, "a tip")]
    public void Set_state_shows_the_text_empties_the_bar_and_only_the_version_check_clears_the_tip(string key, bool tipShown, string tipText)
    {
        var screen = Ready();
        screen.Tip.SetActive(true);
        // Tip and bar start in a state that SetState has to change, so an empty bar afterwards
        // can't be left over from the start.
        screen.Component.SetProgress(0.8f, 0, 0);

        screen.Component.SetState(key);

        Assert.Equal(GameStrings.Get(key), screen.State);
        Assert.Equal(0f, screen.Bar);
        Assert.Equal(tipShown, screen.Tip.ActiveSelf);
        Assert.Equal(tipText, screen.TipText.Value);
        Assert.Contains($"SceneLoading.SetState. key:({key})", _device.Bundles.LinesOf("SceneLoading"));
    }

    /// <summary>
    /// Names match without regard to case, as "en" picks "EN". Null, or a variant with no logo of
    /// its own, falls back to the default one, and "zhcn" is found even with other variants beside
    /// it.
    /// </summary>
    public static TheoryData<string[]?, string[], string> LogoCases => new()
    {
        { ["en"], ["Default", "EN"], "EN" },
        { null, ["Default", "EN"], "Default" },
        { ["bundle"], ["Default", "EN"], "Default" },
        { ["zhcn", "bundle"], ["default", "zhcn", "enus"], "zhcn" },
    };

    [Theory]
    [MemberData(nameof(LogoCases))]
    public void The_logo_of_the_active_variant_stays_and_the_others_are_deactivated(string[]? variants, string[] logos, string chosen)
    {
        var screen = Ready(logos);
        // The variants are static and InitLogo reads them, so they have to be set first.
        AssetBundleManager.activeVariants = variants;

        screen.Component.InitLogo();

        foreach (var logo in logos)
        {
            Assert.Equal(logo == chosen, screen.Logo(logo).ActiveSelf);
        }
        // Just the logos inside are switched; their container has to stay active or the chosen
        // logo would vanish too.
        Assert.True(screen.Root.Transform.Find("logo")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_chosen_logo_is_small_in_the_top_left_corner_while_loading_and_large_in_the_centre_on_the_start_screen()
    {
        var screen = Ready();
        screen.Component.InitLogo();
        var logo = screen.Logo("default").RectTransform!;
        var calls = 0;

        screen.Component.PreloadBackground(() => calls++);
        // With no background names there is nothing to load, so the callback runs within the call
        // and no frame is needed.
        Assert.Equal(1, calls);
        // The size 200 by 100 comes from m_sizeLoading in the scene document. The pivot and
        // anchors at zero with an offset of 10 put the logo in the top left corner.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(200, 100)),
            (logo.Pivot, logo.AnchorMin, logo.AnchorMax, logo.AnchoredPosition, logo.SizeDelta));

        screen.Component.ResetBackground(() => calls++);
        Assert.Equal(2, calls);
        var centre = new Vector2(0.5f, 0.5f);
        Assert.Equal((centre, centre, centre, Vector2.Zero, new Vector2(531, 279)),
            (logo.Pivot, logo.AnchorMin, logo.AnchorMax, logo.AnchoredPosition, logo.SizeDelta));
    }

    [Fact]
    public void A_background_is_drawn_as_r_mod_count_of_r_below_a_hundred_per_name_and_let_go_once_a_scene_loaded()
    {
        var screen = Ready(backgrounds: ["bg0", "bg1", "bg2"]);
        // Three names give a draw from 0 to below 300, and 298 % 3 = 1 picks bg1. Dividing by a
        // hundred would give 2 and pick bg2, so the number tells the two rules apart.
        var random = new FixedRandom(integer: 298);
        screen.Component.Random = random;
        var calls = 0;

        screen.Component.PreloadBackground(() => calls++);
        _device.RunUntil(() => calls == 1);

        Assert.Equal([(0, 300)], random.IntegerRanges);
        Assert.Contains("Load Normal Loading. LoadUITexture bg1", _device.Bundles.LinesOf("SceneLoading"));
        var shown = Assert.IsType<Texture>(screen.Background.Texture);
        // The screen shows the very object held by the cache, which is why the cache entry can be
        // checked for release below.
        Assert.Same(AssetCache.Find(BackgroundBundle, "bg1", false)?.assetObject, shown);

        SceneMgr.NotifySceneLoaded();

        // A loaded scene takes the picture off the screen, drops its cache entry and hides each
        // child.
        Assert.Null(screen.Background.Texture);
        Assert.Null(AssetCache.Find(BackgroundBundle, "bg1", false));
        Assert.All(screen.Root.Transform.Children, child => Assert.False(child.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_scene_manager_shows_the_screen_before_a_switch_and_hides_it_once_the_next_scene_loaded()
    {
        var screen = Ready();
        var player = _device.Bundles.Player;
        player.CreateObject("SceneMgr").AddComponent<SceneMgr>();
        var journal = new List<string>();
        SceneMgr.RegisterSecne(new RecordingScene("A", journal));
        SceneMgr.RegisterSecne(new RecordingScene("B", journal));
        // Modes count from zero in the order of registration, so 0 is scene A and 1 is scene B.
        // The switch is carried out in the frame that follows the request.
        SceneMgr.SetNextMode(0);
        player.RunFrame();

        SceneMgr.NotifySceneLoaded();
        // The screen must be hidden here, or the check after the second switch would pass without
        // anything having shown it.
        Assert.All(screen.Root.Transform.Children, child => Assert.False(child.SceneObject.ActiveSelf));

        SceneMgr.SetNextMode(1);
        player.RunFrame();
        Assert.Contains("A.PreUnload", journal);
        Assert.All(screen.Root.Transform.Children, child => Assert.True(child.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_destroyed_screen_no_longer_hears_the_scene_manager()
    {
        var screen = Ready();
        _device.Bundles.Player.DestroyImmediate(screen.Root);

        SceneMgr.NotifySceneLoaded();

        Assert.Null(SceneLoading.Get());
        // SceneMgr is static and outlives the screen. Had the component stayed subscribed, the
        // notification would have deactivated these children.
        Assert.All(screen.Root.Transform.Children, child => Assert.True(child.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_design_background_comes_back_on_the_start_screen_and_stays_when_a_scene_loads()
    {
        var screen = Ready(backgrounds: ["bg0"]);
        var calls = 0;
        screen.Component.PreloadBackground(() => calls++);
        _device.RunUntil(() => calls == 1);

        // A null callback is accepted. After this call the loaded scene no longer releases the
        // picture, so bg0 is off the screen but still in the cache.
        screen.Component.ResetBackground(null);
        SceneMgr.NotifySceneLoaded();

        Assert.Null(screen.Background.Texture);
        Assert.NotNull(AssetCache.Find(BackgroundBundle, "bg0", false));
    }
}
