/*
 * Runs a whole player in a window and checks from two screenshots that a tween moves an image,
 * that render queues decide which see-through cube lies on top, and that a sprite shows from
 * behind. Time advances in fixed steps, so each shot falls at a known point of the tween. Between
 * the shots the red cube moves to a later queue, which must reverse the order seen in the first.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;
using Tidepool.Engine.Tween;
using Tidepool.Engine.UI;

namespace Tidepool.Client.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class TweenAndQueueWindowTests : IDisposable
{
    private static readonly Color s_badge = Color.FromHex("#F0E040");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-tween-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_tweening_image_moves_between_two_shots_and_the_later_queue_lies_on_top_of_the_see_through_pair_under_a_sprite()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        // Each frame after the first advances exactly 0.25 seconds, whatever the real speed of the
        // machine; the pixel positions checked below depend on it.
        using var player = new Player(new PlayerSetup { Backend = new RaylibBackend(), Console = TextWriter.Null, TimeSource = new SteppedTimeSource(0.25) });
        var camera = player.CreateObject("eye").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        camera.Target = player.CreateObject("look here").Transform;
        // The red cube stands in front of the blue one; both are see-through.
        var red = Cube(player, "red", new Vector3(-0.5f, 0, 1), new Color(1, 0, 0, 0.5f), RenderQueues.Transparent);
        // Blue lies farther from the camera but has the later queue, so sorting by distance alone
        // would give the opposite result.
        var blue = Cube(player, "blue", new Vector3(0.5f, 0, 0), new Color(0, 0, 1, 0.5f), RenderQueues.Transparent + 100);
        // A sprite above them, turned to show its back to the camera.
        var leaf = player.CreateObject("leaf").AddComponent<SpriteRenderer>();
        // Sixteen opaque pixels of (40, 200, 60), the #28C83C checked below. At 4 pixels per unit
        // the sprite is one unit wide.
        leaf.Sprite = new Sprite(new Texture("leaf", 4, 4, [.. Enumerable.Range(0, 16).SelectMany(_ => new byte[] { 40, 200, 60, 255 })]));
        leaf.PixelsPerUnit = 4;
        leaf.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        // Half a turn about the vertical axis; a sprite drawn only from its front would vanish
        // here.
        leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var canvas = player.CreateInterfaceObject("canvas").AddComponent<Canvas>();
        var badge = player.CreateInterfaceObject("badge", canvas.Transform);
        var rect = badge.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        badge.AddComponent<Image>().Color = s_badge;
        var move = badge.AddComponent<TweenPosition>();
        (move.From, move.To, move.Duration) = (new Vector3(100, 700, 0), new Vector3(1300, 700, 0), 1f);
        // Red spans x -1.5 to 0.5 and blue -0.5 to 1.5, so x 0 lies where they overlap.
        var overlap = camera.WorldToScreenPoint(new Vector3(0, 0, 1.5f));

        // The first frame takes no time: after two the badge is a quarter of the way, after four three quarters.
        player.RunFrames(2);
        // A quarter of the way from 100 to 1300 is x 400, so the 200 wide badge covers 400 to 600
        // and pixel 500 is its middle. At three quarters it starts at 1000, which puts 1100 in the
        // middle.
        var early = Shot(player, "early.png");
        // 200 past Transparent puts red after blue, which stays at 100 past.
        red.Material!.RenderQueue = RenderQueues.Transparent + 200;
        player.RunFrames(2);
        var late = Shot(player, "late.png");

        ScreenColors.AssertNear(s_badge, early.Pixel(500, 800), "the badge at a quarter of its way");
        ScreenColors.AssertNear(Color.Black, early.Pixel(1100, 800), "the badge's later place, early");
        ScreenColors.AssertNear(Color.Black, late.Pixel(500, 800), "the badge's early place, late");
        ScreenColors.AssertNear(s_badge, late.Pixel(1100, 800), "the badge at three quarters of its way");
        var leafPoint = camera.WorldToScreenPoint(leaf.Transform.Position);
        ScreenColors.AssertNear(Color.FromHex("#28C83C"), early.Pixel((int)leafPoint.X, (int)leafPoint.Y), "the sprite's middle");
        // Screen Y grows downwards, so taking 80 off moves up, clear of the sprite.
        ScreenColors.AssertNear(Color.Black, early.Pixel((int)leafPoint.X, (int)leafPoint.Y - 80), "above the sprite");
        var (earlyRed, earlyBlue) = RedAndBlue(early, overlap);
        var (lateRed, lateBlue) = RedAndBlue(late, overlap);
        // When half-opaque colours blend over black, the last one drawn keeps about half its
        // strength and the one under it about a quarter; the margin of 30 asks for a clear lead.
        Assert.True(earlyBlue > earlyRed + 30, $"blue, drawn last though behind, should lie on top: red {earlyRed}, blue {earlyBlue}");
        Assert.True(lateRed > lateBlue + 30, $"red, moved to a later queue, should lie on top: red {lateRed}, blue {lateBlue}");
        Assert.True(blue.Enabled);
    }

    private static ShapeRenderer Cube(Player player, string name, Vector3 position, Color color, int queue)
    {
        // Thin slabs, 0.2 deep: at z 1 and z 0 they never cut into each other, so only drawing
        // order decides which is on top.
        var cube = player.CreateObject(name).AddComponent<ShapeRenderer>();
        (cube.Shape, cube.Size, cube.Color) = (PrimitiveShape.Cube, new Vector3(2, 2, 0.2f), color);
        cube.Material = new Material(name, "Standard") { RenderQueue = queue };
        cube.Transform.LocalPosition = position;
        return cube;
    }

    private static (int Red, int Blue) RedAndBlue(Screenshot shot, Vector3 point)
    {
        var pixel = shot.Pixel((int)point.X, (int)point.Y);
        return (pixel.R, pixel.B);
    }

    private Screenshot Shot(Player player, string name)
    {
        var path = Path.Combine(_folder, name);
        // Nothing here creates the folder, so saving has to do it, and the result must be checked
        // before loading the file.
        Assert.True(player.Backend.SaveScreenshot(path));
        return Screenshot.Load(path);
    }
}
