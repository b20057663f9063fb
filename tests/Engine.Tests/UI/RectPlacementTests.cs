/*
 * Checks that anchors, pivot, position and size give the expected device rectangle, and that
 * layout, drawing and hit testing agree on it. Cases feeds the theory, where Placement carries the
 * inputs and writes them to a RectTransform, and CentredParent supplies a parent for the nested
 * case. Two further tests cover the canvas's own rectangle and an object outside the canvas.
 */
using System.Numerics;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class RectPlacementTests
{
    /// <summary>Anchors, pivot, position and size on the 800x600 screen, and the device rectangle at scale factors 1 and 2.</summary>
    public static TheoryData<string, Placement, Rect, Rect> Cases => new()
    {
        { "centred fixed size", new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50)), new(350, 275, 100, 50), new(300, 250, 200, 100) },
        { "stretched over the parent", new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new(0, 0, 800, 600), new(0, 0, 800, 600) },
        { "stretched with margins", new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40)), new(10, 20, 780, 560), new(20, 40, 760, 520) },
        { "bottom-right corner", new(Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(60, 30)), new(730, 560, 60, 30), new(660, 520, 120, 60) },
        { "bar along the top", new(Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 40)), new(0, 0, 800, 40), new(0, 0, 800, 80) },
        { "top-left pivot with offset", new(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(10, 20)), new(30, 40, 10, 20), new(60, 80, 20, 40) },
        { "beside a centred parent", new(new(1, 0.5f), new(1, 0.5f), new(0, 0.5f), new(5, 0), new(20, 10), Nested: true), new(455, 295, 20, 10), new(510, 290, 40, 20) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_are_placed_by_anchors_pivot_and_size(string name, Placement placement, Rect atScale1, Rect atScale2)
    {
        // At scale 2 the canvas is 400x300 units. The bottom-right case then has its corner at
        // (390, 290) and its top left at (330, 260), which is pixel (660, 520). Scene and back end
        // are new for each scale, so nothing carries over.
        foreach (var (scale, expected) in new[] { (1f, atScale1), (2f, atScale2) })
        {
            var backend = new RecordingBackend();
            using var scene = new InterfaceScene(scale, backend);
            var parent = placement.Nested ? CentredParent(scene) : scene.Canvas.SceneObject;
            var target = scene.Player.CreateInterfaceObject(name, parent.Transform);
            placement.ApplyTo(target.RectTransform!);
            // The image makes the rectangle visible to both the fill list and the raycast. The
            // parent has none, so a single fill is expected even when nested.
            var image = target.AddComponent<Image>();

            scene.Player.RunFrame();

            // For the nested case at scale 1 the parent spans (350, 275) to (450, 325). The anchor
            // is the middle of its right edge, (450, 300); the offset adds 5 to x and the pivot
            // lifts the box by half its height, giving (455, 295).
            Assert.Equal(expected, scene.Canvas.GetScreenRect(target.RectTransform!));
            Assert.Equal(expected, Assert.Single(backend.Fills).Destination);
            // Half a pixel inside the top-left corner must hit, and half a pixel past the
            // bottom-right corner must miss, which pins the hit area to the drawn one.
            Assert.Same(image, scene.Player.Interface.Raycast(expected.Position + new Vector2(0.5f)));
            Assert.Null(scene.Player.Interface.Raycast(new Vector2(expected.Right + 0.5f, expected.Bottom + 0.5f)));
        }
    }

    [Fact]
    public void The_canvas_covers_the_screen_whatever_its_own_rectangle_says()
    {
        using var scene = new InterfaceScene(scaleFactor: 2f);
        var own = scene.Canvas.SceneObject.RectTransform!;
        // This size must have no effect: the canvas stays at 800x600 divided by the scale of 2.
        own.SizeDelta = new Vector2(10, 10);

        Assert.Equal(new Rect(0, 0, 400, 300), scene.Canvas.Rect);
        Assert.Equal(new Rect(0, 0, 800, 600), scene.Canvas.GetScreenRect(own));
        Assert.Equal(new Vector2(50, 20), scene.Canvas.ScreenToInterface(new Vector2(100, 40)));
        Assert.Equal(new Vector2(100, 40), scene.Canvas.InterfaceToScreen(new Vector2(50, 20)));
    }

    [Fact]
    public void An_object_outside_the_canvas_has_no_rectangle_in_it()
    {
        using var scene = new InterfaceScene();
        var stray = scene.Player.CreateInterfaceObject("stray");

        // With no canvas above it, the object has nothing to be measured against, so the call
        // throws instead of returning an empty rectangle.
        Assert.Throws<ArgumentException>(() => scene.Canvas.GetScreenRect(stray.RectTransform!));
    }

    private static SceneObject CentredParent(InterfaceScene scene)
    {
        var parent = scene.Player.CreateInterfaceObject("parent", scene.Canvas.Transform);
        // Only the size is set. The centred place comes from the default anchors, pivot and
        // position, and the nested case's numbers rely on those defaults.
        parent.RectTransform!.SizeDelta = new Vector2(100, 50);
        return parent;
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter. Nested puts the target
    /// under CentredParent instead of directly on the canvas.
    /// </summary>
    public sealed record Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, bool Nested = false)
    {
        public void ApplyTo(RectTransform rect)
        {
            rect.AnchorMin = AnchorMin;
            rect.AnchorMax = AnchorMax;
            rect.Pivot = Pivot;
            rect.AnchoredPosition = Position;
            rect.SizeDelta = Size;
        }
    }
}
