/*
 * Draws two equal cubes in a real window, one marked with ScreenEffectGlow, and judges the glow by
 * the brightness of single pixels. Three screenshots are taken of the same scene: before the
 * effects manager exists, with it, and with the debug view on. Their order matters, as each step
 * adds to the one before and nothing is undone. ScreenPoint turns places in the world into the
 * pixels to compare.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;

namespace Tidepool.Client.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class GlowWindowTests : IDisposable
{
    /// <summary>
    /// As plain colours the sky has a brightness of 24 and the rock 96. Neither meets the mask's
    /// limits of below 10 and above 200, so an ordinary picture can't pass for the mask.
    /// </summary>
    private static readonly Color s_sky = Color.FromHex("#101820");
    private static readonly Color s_rock = Color.FromHex("#406080");

    private readonly string _folder = Directory.CreateTempSubdirectory("tidepool-glow-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_marked_object_glows_around_its_edges_an_unmarked_one_does_not_and_the_debug_view_shows_the_mask()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        using var player = new Player(new PlayerSetup { Backend = new RaylibBackend(), Console = TextWriter.Null });
        var eye = player.CreateObject("Main Camera");
        eye.Tag = Tags.MainCamera;
        var camera = eye.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        camera.ClearColor = s_sky;
        var glowing = Rock(player, "glowing", new Vector3(-3, 0, 0));
        glowing.SceneObject.AddComponent<ScreenEffectGlow>();
        var plain = Rock(player, "plain", new Vector3(3, 0, 0));

        // The baseline has to be taken before the effects manager is created.
        var without = Shot(player, "without.png");
        player.CreateObject("Effects").AddComponent<ScreenEffectsMgr>();
        var with = Shot(player, "with.png");
        // The test never adds ScreenEffectsRender itself; it is found on the camera's object once
        // the manager is there, so this can't move above the manager's creation.
        eye.GetComponent<ScreenEffectsRender>()!.m_debug = true;
        var mask = Shot(player, "mask.png");

        // Just beside each rock's right edge: lit up by the glow beside the marked rock only.
        var besideGlowing = ScreenPoint(camera, glowing.Transform.Position + new Vector3(1.25f, 0, 0));
        var besidePlain = ScreenPoint(camera, plain.Transform.Position + new Vector3(1.25f, 0, 0));
        Assert.True(Brightness(with, besideGlowing) > Brightness(without, besideGlowing) + 30, "no glow beside the marked rock");
        // Three steps either way are allowed for rendering noise, far below the 30 that counts as
        // glow.
        Assert.InRange(Brightness(with, besidePlain) - Brightness(without, besidePlain), -3, 3);
        Assert.False(with.SamePixels(without));
        // The mask view: white over the marked rock, black over the plain one and the sky.
        Assert.True(Brightness(mask, ScreenPoint(camera, glowing.Transform.Position)) > 200, "the mask misses the marked rock");
        Assert.True(Brightness(mask, ScreenPoint(camera, plain.Transform.Position)) < 10, "the mask shows the plain rock");
        Assert.True(Brightness(mask, new Vector2(20, 20)) < 10, "the mask shows the sky");
    }

    private static ShapeRenderer Rock(Player player, string name, Vector3 position)
    {
        var rock = player.CreateObject(name).AddComponent<ShapeRenderer>();
        (rock.Shape, rock.Color) = (PrimitiveShape.Cube, s_rock);
        rock.Transform.LocalPosition = position;
        rock.Transform.LocalScale = new Vector3(2, 2, 2);
        return rock;
    }

    /// <summary>
    /// Runs two frames first, so that what was changed since the last shot is in the picture. Each
    /// shot needs its own name, as they share a folder.
    /// </summary>
    private Screenshot Shot(Player player, string name)
    {
        player.RunFrames(2);
        var path = Path.Combine(_folder, name);
        Assert.True(player.Backend.SaveScreenshot(path));
        return Screenshot.Load(path);
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// The whole-number mean of red, green and blue, without alpha: (16, 24, 32) gives 24.
    /// </summary>
    private static int Brightness(Screenshot shot, Vector2 point)
    {
        var (r, g, b, _) = shot.Pixel((int)point.X, (int)point.Y);
        return (r + g + b) / 3;
    }
}
