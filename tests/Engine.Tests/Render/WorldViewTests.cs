/*
 * Checks how shapes and cameras turn a scene into draw calls and screen points. The headless back
 * end supplies counts, the recording one supplies the matrices, colours and clears of a frame, and
 * the camera test asks the camera directly without drawing. Expected positions are worked out by
 * hand from simple quarter turns and doublings.
 */
using System.Numerics;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Tidepool.Engine.Tests.UI;

namespace Tidepool.Engine.Tests.Render;

public class WorldViewTests
{
    /// <summary>
    /// Differs from black, so the camera's clear can be told from the player's own.
    /// </summary>
    private static readonly Color s_sky = Color.FromHex("#336699");

    [Fact]
    public void The_headless_back_end_counts_enabled_shapes_once_per_camera()
    {
        var headless = new HeadlessBackend();
        using var player = TestPlayers.Stepped(setup: new PlayerSetup { Backend = headless });
        var ground = Shape(player, "ground", PrimitiveShape.Plane);
        Shape(player, "cube", PrimitiveShape.Cube);
        // Two ways to be left out: an inactive object here, a disabled component on the next line.
        Shape(player, "hidden", PrimitiveShape.Sphere).SceneObject.SetActive(false);
        Shape(player, "switched off", PrimitiveShape.Sphere).Enabled = false;

        player.RunFrame();
        // Shapes are drawn by cameras, so with none the count is zero although two are enabled.
        Assert.Equal(0, headless.LastFrameShapes);

        player.CreateObject("eye").AddComponent<Camera>();
        player.RunFrame();
        Assert.Equal(2, headless.LastFrameShapes);
        // The player's clear, the camera's clear and the two shapes.
        Assert.Equal(4, headless.LastFrameDrawCalls);

        player.CreateObject("second eye").AddComponent<Camera>();
        // With the ground off only the cube is left, and two cameras draw it once each, which
        // again makes 2.
        ground.Enabled = false;
        player.RunFrame();
        Assert.Equal(2, headless.LastFrameShapes);
    }

    [Fact]
    public void Shapes_are_drawn_through_their_objects_world_transform_and_size()
    {
        var backend = new RecordingBackend();
        using var player = TestPlayers.Stepped(setup: new PlayerSetup { Backend = backend });
        player.CreateObject("eye").AddComponent<Camera>().ClearColor = s_sky;
        var parent = player.CreateObject("holder");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var cube = Shape(player, "cube", PrimitiveShape.Cube, parent.Transform);
        cube.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Size applies before the parent's scale: the cube's top at 0.5 becomes 1.5, then 3 once
        // doubled.
        cube.Size = new Vector3(1, 3, 1);
        cube.Color = Color.FromHex("#E0604A");

        player.RunFrame();

        var (shape, world, color, _) = Assert.Single(backend.Shapes);
        Assert.Equal((PrimitiveShape.Cube, cube.Color), (shape, color));
        // The child sits 2 units along the parent's turned X (world -Z); its top face is 3 units up, doubled.
        AssertNear(new Vector3(10, 0, -2), Vector3.Transform(Vector3.Zero, world));
        AssertNear(new Vector3(10, 3, -2), Vector3.Transform(new Vector3(0, 0.5f, 0), world));
        // The order matters: the player clears first, then the camera.
        Assert.Equal([Color.Black, s_sky], backend.Clears);
    }

    [Fact]
    public void A_camera_looks_at_its_target_or_along_its_own_minus_z()
    {
        using var player = TestPlayers.Stepped();
        var target = player.CreateObject("target");
        target.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = player.CreateObject("eye").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 5, 0);
        camera.Target = target.Transform;
        var screen = player.Interface.ScreenSize;

        var onTarget = camera.WorldToScreenPoint(target.Transform.Position);
        // Looking straight at the target puts it mid-screen, and its depth is the full distance,
        // the square root of 125 or about 11.18.
        AssertNear(new Vector3(screen / 2, new Vector3(0, 5, -10).Length()), onTarget);
        // Right is +X and up is +Y on screen (y down).
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, -10)).X > onTarget.X);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, -10)).Y < onTarget.Y);
        // The point is 10 behind the camera, which looks along (0, -5, -10), so its depth is about
        // -8.9.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 5, 10)).Z < 0, "A point behind the camera has a negative depth.");

        // Without a target the camera's own rotation decides. The point tested below is level with
        // the camera and 4 ahead, hence mid-screen with depth 4.
        camera.Target = null;
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Turned a quarter to the left, -Z points along world -X.
        AssertNear(new Vector3(screen / 2, 4), camera.WorldToScreenPoint(new Vector3(-4, 5, 0)));

        camera.Transform.LocalRotation = Quaternion.Identity;
        // This target sits at the origin, straight under the camera. The view direction is then
        // parallel to up, and their cross product is zero, which would turn into NaN if normalised
        // as it is.
        camera.Target = player.CreateObject("below").Transform;
        var straightDown = camera.View;
        Assert.False(float.IsNaN(straightDown.ViewMatrix.M11), "Looking along the up direction still gives a view.");
    }

    private static ShapeRenderer Shape(Player player, string name, PrimitiveShape shape, Transform? parent = null)
    {
        var renderer = player.CreateObject(name, parent).AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        return renderer;
    }

    /// <summary>
    /// Allows for rounding in the rotation and projection maths, which rarely gives exact values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");
}
