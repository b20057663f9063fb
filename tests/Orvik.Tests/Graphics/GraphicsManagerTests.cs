/*
 * Checks how the graphics manager picks a quality tier from the screen's density, applies the
 * player's options, and logs reports on the device, and how the list of screen resolutions is
 * kept. Each test makes one emulated device, whose profile or options file decides the outcome,
 * and adds the manager to it as a component. The resolutions are static state shared between
 * tests, so they are reset after each one.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Localization;

namespace Tidepool.Orvik.Tests.Graphics;

public sealed class GraphicsManagerTests : IDisposable
{
    /// <summary>
    /// Null until the test creates its device, since each needs a different profile or options
    /// file; Dispose allows for that.
    /// </summary>
    private StringsTestDevice? _device;

    public void Dispose()
    {
        _device?.Dispose();
        GraphicsResolution.ResetForTests();
    }

    [Theory]
    [InlineData("android", GraphicsQuality.Medium)]
    [InlineData("ios", GraphicsQuality.Medium)]
    [InlineData("mac", GraphicsQuality.Medium)]
    [InlineData("webgl", GraphicsQuality.Low)]
    [InlineData("windows", GraphicsQuality.Low)]
    [InlineData("editor", GraphicsQuality.Low)]
    public void The_tier_follows_the_profiles_screen_density(string profile, GraphicsQuality tier)
    {
        var manager = Create(DeviceProfile.Named(profile));

        Assert.Equal(tier, manager.RenderQualityLevel);
    }

    /// <summary>
    /// The border lies at 180: 179.5 still gives Low and 180 gives Medium. A density of 0 counts as
    /// Medium, not as the lowest.
    /// </summary>
    [Theory]
    [InlineData(160f, GraphicsQuality.Low, "Low", 101)]
    [InlineData(179.5f, GraphicsQuality.Low, "Low", 101)]
    [InlineData(180f, GraphicsQuality.Medium, "Medium", 201)]
    [InlineData(440f, GraphicsQuality.Medium, "Medium", 201)]
    [InlineData(0f, GraphicsQuality.Medium, "Medium", 201)]
    public void The_tier_sets_the_preset_and_shader_level_and_switches_low_quality_objects_and_screen_effects(
        float dpi, GraphicsQuality tier, string preset, int shaderLevel)
    {
        var manager = Create(DeviceProfile.Named("android") with { Dpi = dpi });
        var player = _device!.Player;
        var fancy = player.CreateObject("Fancy");
        var effects = player.CreateObject("Effects").AddComponent<ScreenEffectsMgr>();
        manager.RegisterLowQualityDisableObject(fancy);
        // Registered twice on purpose: the last assertion wants a single log line for the object
        // all the same.
        manager.RegisterLowQualityDisableObject(fancy);

        // Asking for High changes nothing: the tier read back is the one that follows from the
        // density.
        manager.RenderQualityLevel = GraphicsQuality.High;

        Assert.Equal(tier, manager.RenderQualityLevel);
        Assert.Equal(preset, player.Quality.Names[player.Quality.Level]);
        Assert.Equal(shaderLevel, player.Quality.GlobalShaderLevel);
        // The limit must reach each shader as well as the global setting.
        Assert.All(player.Shaders.All, shader => Assert.Equal(shaderLevel, shader.MaximumLevel));
        Assert.Equal(tier != GraphicsQuality.Low, fancy.ActiveSelf);
        // Screen effects are off in both tiers, unlike the registered object, which stays on in
        // Medium.
        Assert.False(effects.SceneObject.ActiveSelf);
        Assert.False(manager.RealtimeShadows);
        var line = (tier == GraphicsQuality.Low ? "Low Quality Disable: " : "Low Quality Enable: ") + "Fancy";
        Assert.Single(_device.Lines("System", LogKind.Log), l => l == line);
    }

    /// <summary>
    /// FXAA switches multisampling off, so 4 samples become 0 in the third case. With no frame rate
    /// in the options, the 30 set beforehand stays.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 30)]
    [InlineData("GFX_MSAA=4\n", 4, 0, 30)]
    [InlineData("GFX_MSAA=4\nGFX_FXAA=true\n", 0, 0, 30)]
    [InlineData("GFX_TARGET_FRAME_RATE=45\nGFX_VSYNC=1\n", 0, 1, 45)]
    public void The_options_set_anti_aliasing_vertical_sync_and_a_frame_rate_above_zero(string options, int samples, int vsync, int frameRate)
    {
        _device = new StringsTestDevice();
        File.WriteAllText(Path.Combine(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME), options);
        // The options are read here, so the file has to be written before this call, and the
        // manager added after it.
        LocalOptions.Get().Initialize();
        var player = _device.Player;
        player.TargetFrameRate = 30;

        player.CreateObject("Graphics").AddComponent<GraphicsManager>();
        // One frame lets the component start.
        player.RunFrame();

        Assert.Equal((samples, vsync, frameRate), (player.Quality.AntiAliasing, player.Quality.VSyncCount, player.TargetFrameRate));
        Assert.Contains($"Target frame rate: {frameRate}", _device.Lines("System", LogKind.Log));
    }

    [Fact]
    public void Start_writes_the_system_and_gpu_reports_from_the_devices_facts()
    {
        var manager = Create(DeviceProfile.Named("android"));
        // The reports are written when the component starts, which takes a frame.
        _device!.Player.RunFrame();

        var lines = _device.Lines("System", LogKind.Log);
        var system = lines.IndexOf("System Info:");
        var gpu = lines.IndexOf("GPU Limits:");
        // IndexOf gives -1 for a missing heading, so this requires both to be there, in this
        // order. The lines below are then counted from their heading.
        Assert.True(system >= 0 && gpu > system);
        Assert.Equal("SystemInfo - Screen Resolution: 2340x1080", lines[system + 7]);
        Assert.Equal("SystemInfo - GPU Name: Tidepool Emulated GPU", lines[system + 10]);
        Assert.Equal("SystemInfo - Graphics Metal Support: False", lines[system + 24]);
        Assert.Equal("GPU - Max Texture Size: 8192", lines[gpu + 7]);
        Assert.Equal("GPU - Vertex Max Attribs: 16", lines[gpu + 13]);
        Assert.Equal(8192, manager.GetGPULimits().maxTextureSize);
    }

    [Fact]
    public void Resolutions_are_listed_once_each_sorted_by_width_then_height()
    {
        _device = new StringsTestDevice(profile: DeviceProfile.Named("windows"));

        // Copied before anything is added, so that it still holds only what the device itself
        // offered.
        var offered = GraphicsResolution.list.ToArray();
        var addedAgain = GraphicsResolution.add(1920, 1080);
        GraphicsResolution.add(1280, 720);
        GraphicsResolution.add(1920, 1200);
        GraphicsResolution.add(1280, 1024);

        Assert.Equal("1920x1080", Assert.Single(offered).ToString());
        Assert.False(addedAgain);
        // Added out of order, yet listed by width first and then by height: 1280x720 comes before
        // 1280x1024.
        Assert.Equal(["1280x720", "1280x1024", "1920x1080", "1920x1200"], GraphicsResolution.list.Select(r => r.ToString()));
        // Anything sorts after null, as is the rule for comparisons in .NET.
        Assert.Equal(1, GraphicsResolution.create(1, 1).CompareTo(null));
        // Worked out: 6647 + 32640 + 1080 = 40367.
        Assert.Equal(6647 + (17 * 1920) + 1080, GraphicsResolution.create(1920, 1080).GetHashCode());
        Assert.Equal(GraphicsResolution.create(1920, 1080), GraphicsResolution.current);
        Assert.Equal(16f / 9f, GraphicsResolution.current.aspectRatio, 5);
    }

    /// <summary>
    /// Keeps the device in the field so that Dispose can release it. No frame is run here: the tier
    /// is already set, but a test that needs the component started must run one itself.
    /// </summary>
    private GraphicsManager Create(DeviceProfile profile)
    {
        _device = new StringsTestDevice(profile: profile);
        return _device.Player.CreateObject("Graphics").AddComponent<GraphicsManager>();
    }
}
