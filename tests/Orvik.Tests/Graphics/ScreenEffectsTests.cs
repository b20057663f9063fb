using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Render;
using Tidepool.Orvik.Tests.Core.Logging;
using Tidepool.Orvik.Tests.Localization;

namespace Tidepool.Orvik.Tests.Graphics;

public sealed class ScreenEffectsTests : IDisposable
{
    private StringsTestDevice? _device;

    private Player Player => _device!.Player;

    private CountingOffscreenRenderer Offscreen => (CountingOffscreenRenderer)Player.Offscreen;

    public void Dispose() => _device?.Dispose();

    [Theory]
    [InlineData(1920, 1080, 910)]
    [InlineData(1080, 1920, 288)]
    [InlineData(2340, 1080, 1109)]
    public void The_mask_is_512_high_and_as_wide_as_the_screens_shape(int width, int height, int maskWidth)
    {
        var (_, render) = Scene(width, height);
        AddGlowing();

        Player.RunFrame();

        Assert.Equal((maskWidth, 512), render.MaskSize);
    }

    [Fact]
    public void Without_an_enabled_effect_the_render_component_is_off_and_no_passes_run()
    {
        var (_, render) = Scene();
        var glowing = AddGlowing();
        Player.RunFrame();
        Assert.True(render.Enabled);

        glowing.Enabled = false;
        Player.RunFrame();
        Offscreen.ResetCounts();
        Player.RunFrame();

        Assert.False(render.Enabled);
        Assert.Equal(0, ScreenEffectsMgr.GetActiveScreenEffectsCount());
        Assert.Equal((0, 0), (Offscreen.Targets, Offscreen.Passes));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void An_enabled_effect_draws_the_mask_four_blur_passes_and_the_combine_or_the_mask_view(bool debug, int screenPass)
    {
        var (_, render) = Scene();
        AddGlowing();
        Player.RunFrame();
        render.m_debug = debug;
        Offscreen.ResetCounts();

        Player.RunFrame();

        // The mask is the one target; four blurs, then one pass over the camera's picture on the screen.
        Assert.Equal((1, 5, screenPass), (Offscreen.Targets, Offscreen.Passes, Offscreen.LastScreenPass));
        Assert.Equal(0, Player.RenderTextures.InUse);
    }

    [Fact]
    public void The_hidden_camera_follows_the_main_one_and_is_made_anew_after_the_manager_was_disabled()
    {
        var (manager, _) = Scene();
        var first = manager.EffectsCamera!;
        Assert.Equal(ScreenEffectsMgr.EFFECTS_CAMERA_NAME, first.SceneObject.Name);
        Assert.Equal(LayerMask.Of(0, 8, 23), first.CullingMask);
        var main = Player.FindWithTag(Tags.MainCamera)!;
        main.Transform.Position = new Vector3(3, 4, 5);
        Player.RunFrame();
        Assert.Equal(new Vector3(3, 4, 5), first.Transform.Position);

        manager.Enabled = false;
        Assert.True(first.IsDestroyed);
        manager.Enabled = true;

        Assert.NotNull(manager.EffectsCamera);
        Assert.NotSame(first, manager.EffectsCamera);
    }

    [Fact]
    public void A_missing_shader_is_logged_and_the_effect_goes_on_with_the_rest()
    {
        using var device = new TestDevice(assets: new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = "[FullScreenFX]\nConsolePrinting = true\n" });
        Log.Reload();
        device.Player.Shaders.Remove(ScreenEffectShaders.MaskName);
        device.Player.Shaders.Remove(ScreenEffectShaders.GlowName);
        var render = Build(device.Player);
        AddGlowing(device.Player);

        device.Player.RunFrame();
        device.Player.RunFrame();

        Assert.Equal(
            ["[FullScreenFX] Failed to load ScreenEffectsRender Shader: Hidden/ScreenEffectsMask", "[FullScreenFX] Failed to load ScreenEffectsRender Shader: Hidden/ScreenEffectsGlow"],
            device.Lines(LogKind.Error).Distinct());
        // Without the glow the camera's picture is still copied to the screen.
        Assert.Equal((1109, 512), render.MaskSize);
        Assert.Equal(-1, ((CountingOffscreenRenderer)device.Player.Offscreen).LastScreenPass);
        Log.ResetToDefaults();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(20f, true)]
    public void The_glow_is_drawn_over_the_glowing_objects_widened_by_the_blur_or_everywhere_when_one_is_behind_the_eye(float z, bool whole)
    {
        Scene();
        var camera = Player.FindWithTag(Tags.MainCamera)!.GetComponent<Camera>()!;
        camera.Transform.Position = new Vector3(0, 0, 10);
        var glowing = AddGlowing();
        glowing.Transform.Position = new Vector3(0, 0, z);
        var screen = Player.Interface.ScreenSize;

        var region = GlowRegion.Of([glowing], camera, screen, new Vector2(910, 512), 12);

        if (whole)
        {
            Assert.Equal(new Rect(0, 0, 1, 1), region);
            return;
        }
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var corner = camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.True(region.Width < 0.5f && region.Height < 0.5f, $"{region} is not a small part");
        Assert.True(region.Contains(new Vector2(centre.X / screen.X, centre.Y / screen.Y)));
        Assert.InRange(region.Right - (corner.X / screen.X), 11.9f / 910, 12.1f / 910);
    }

    private static ScreenEffectsRender Build(Player player)
    {
        var camera = player.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        player.CreateObject("Effects").AddComponent<ScreenEffectsMgr>();
        return camera.GetComponent<ScreenEffectsRender>()!;
    }

    private static ScreenEffectGlow AddGlowing(Player player)
    {
        var rock = player.CreateObject("Rock");
        rock.AddComponent<ShapeRenderer>();
        return rock.AddComponent<ScreenEffectGlow>();
    }

    private (ScreenEffectsMgr Manager, ScreenEffectsRender Render) Scene(int width = 1920, int height = 1080)
    {
        _device = new StringsTestDevice(profile: DeviceProfile.Named("android") with { ScreenWidth = width, ScreenHeight = height });
        var render = Build(Player);
        return (ScreenEffectsMgr.Get()!, render);
    }

    private ScreenEffectGlow AddGlowing() => AddGlowing(Player);
}
