/*
 * Renders a small 3D scene with an interface panel in a real window, saves a screenshot and
 * compares single pixels with the expected colours. Points on the ground and around the cube come
 * from Camera.WorldToScreenPoint, so projection and drawing have to agree; the sky corner and the
 * panel use fixed pixels. Without a display the test skips.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>
/// xUnit runs the classes of one collection one after another, so their windows do not compete for
/// the display and its input.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldViewWindowTests : IDisposable
{
    private static readonly Color s_sky = Color.FromHex("#203040");
    private static readonly Color s_sand = Color.FromHex("#C8B070");
    private static readonly Color s_panel = Color.FromHex("#2050C0");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_ground_and_a_turned_cube_are_drawn_where_the_camera_projects_them_under_the_interface()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        using var player = new Player(new PlayerSetup { Backend = new RaylibBackend(), Console = TextWriter.Null });
        var camera = player.CreateObject("eye").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 4, 10);
        camera.Target = player.CreateObject("look here").Transform;
        camera.ClearColor = s_sky;
        var ground = player.CreateObject("ground").AddComponent<ShapeRenderer>();
        (ground.Shape, ground.Size, ground.Color) = (PrimitiveShape.Plane, new Vector3(40, 1, 40), s_sand);
        var cube = player.CreateObject("cube").AddComponent<ShapeRenderer>();
        (cube.Shape, cube.Color) = (PrimitiveShape.Cube, ScreenColors.Coral);
        // A unit cube scaled to 2 and centred at height 1 stands on the ground and reaches up to
        // height 2.
        cube.Transform.LocalPosition = new Vector3(-3, 1, 0);
        cube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 5);
        cube.Transform.LocalScale = new Vector3(2, 2, 2);
        // An interface panel over the right part of the ground.
        var canvas = player.CreateInterfaceObject("canvas").AddComponent<Canvas>();
        var panel = player.CreateInterfaceObject("panel", canvas.Transform);
        // With anchors and pivot at zero the position is the panel's corner, so it covers x 1800
        // to 2100 and y 700 to 1000, and the pixel checked below, (1950, 850), is its centre.
        var rect = panel.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(1800, 700), new Vector2(300, 300));
        panel.AddComponent<Image>().Color = s_panel;

        player.RunFrames(2);
        // Nothing here creates the folder, so SaveScreenshot has to.
        var path = Path.Combine(_folder, "world.png");
        Assert.True(player.Backend.SaveScreenshot(path));
        var shot = Screenshot.Load(path);

        AssertColor(s_sky, shot, new Vector2(50, 50), "sky above the horizon");
        AssertColor(s_sand, shot, camera.WorldToScreenPoint(new Vector3(3, 0, 3)), "ground right of the cube");
        AssertColor(ScreenColors.Coral, shot, camera.WorldToScreenPoint(cube.Transform.Position), "the cube's centre");
        // This point is at height 3.5 and the camera at 4, so the line of sight falls, but at the
        // ground's far edge, z -20, it is still 2.5 high and meets only sky.
        AssertColor(s_sky, shot, camera.WorldToScreenPoint(cube.Transform.Position + new Vector3(0, 2.5f, 0)), "above the cube");
        AssertColor(s_panel, shot, new Vector2(1950, 850), "the panel over the ground");
    }

    private static void AssertColor(Color expected, Screenshot shot, Vector3 screenPoint, string where) =>
        AssertColor(expected, shot, new Vector2(screenPoint.X, screenPoint.Y), where);

    /// <summary>
    /// The casts cut off the fraction, so a point at 50.9 reads pixel 50.
    /// </summary>
    private static void AssertColor(Color expected, Screenshot shot, Vector2 point, string where) =>
        ScreenColors.AssertNear(expected, shot.Pixel((int)point.X, (int)point.Y), $"{where} at {point}");
}
