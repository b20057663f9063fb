/*
 * Checks what reaches the renderer for images, text, sprites and raw textures, in which order, and
 * that repeated frames allocate no memory. Tests build boxes through InterfaceScene, run a frame,
 * then read either the headless back end's counters or the lists in RecordingBackend. Paint and
 * Shade give boxes distinct colours, so that draw order can be read from the fills.
 */
using Tidepool.Engine.Input;
using Tidepool.Engine.Render;
using Tidepool.Engine.Tests.Text;
using Tidepool.Engine.UI;
using TextGraphic = Tidepool.Engine.UI.Text;

namespace Tidepool.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void The_headless_back_end_counts_images_and_text_glyphs()
    {
        using var scene = new InterfaceScene();
        scene.ImageBox("panel", 0, 0, 400, 300);
        scene.ImageBox("icon", 10, 10, 32, 32);
        // The alias is needed because a plain Text in this namespace would mean the
        // Tidepool.Engine.Tests.Text namespace.
        var label = scene.Box("label", 50, 10, 300, 40).AddComponent<TextGraphic>();
        label.Font = TestFonts.WenQuanYi;
        label.Value = "Hello, 你好";
        // This box and the next two must add no draw call, each for its own reason: an inactive
        // object, a disabled component and a fill amount of zero.
        scene.ImageBox("hidden", 0, 0, 10, 10).SetActive(false);
        scene.ImageBox("switched off", 0, 0, 10, 10).GetComponent<Image>()!.Enabled = false;
        var empty = scene.ImageBox("empty bar", 0, 0, 10, 10).GetComponent<Image>()!;
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0;

        scene.Player.RunFrame();

        // The clear, two images and the eight glyphs that are not spaces.
        Assert.Equal(8, scene.Headless.LastFrameGlyphs);
        Assert.Equal(1 + 2 + 8, scene.Headless.LastFrameDrawCalls);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_objects_in_hierarchy_order()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        var overlay = scene.Player.CreateInterfaceObject("overlay").AddComponent<Canvas>();
        overlay.SortOrder = 1;
        // The overlay's item is created first yet expected last, so the order in which the items
        // are made does not decide.
        Paint(scene.ImageBox("overlay item", 0, 0, 10, 10, overlay.SceneObject), 4);
        var parent = Paint(scene.ImageBox("parent", 0, 0, 10, 10), 1);
        Paint(scene.ImageBox("child", 0, 0, 10, 10, parent), 2);
        Paint(scene.ImageBox("sibling", 0, 0, 10, 10), 3);

        scene.Player.RunFrame();

        Assert.Equal([Shade(1), Shade(2), Shade(3), Shade(4)], backend.Fills.Select(f => f.Color));
    }

    /// <summary>A 100x100 image at (100, 100) showing the sprite at (20, 40) sized 40x80 of a 64x128 texture, filled 25 %.</summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 100, 100, 25, 100, 20, 40, 10, 80)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 175, 100, 25, 100, 50, 40, 10, 80)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 100, 175, 100, 25, 20, 100, 40, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 100, 100, 100, 25, 20, 40, 40, 20)]
    public void Filled_images_draw_only_the_filled_part_of_screen_and_sprite(
        FillMethod method, FillOrigin origin, float x, float y, float width, float height, float sx, float sy, float sw, float sh)
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        // The pixel data takes four bytes for each pixel.
        var texture = new Texture("atlas", 64, 128, new byte[64 * 128 * 4]);
        var image = scene.ImageBox("bar", 100, 100, 100, 100).GetComponent<Image>()!;
        image.Sprite = new Sprite("bar", texture, new Rect(20, 40, 40, 80));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        scene.Player.RunFrame();

        var drawn = Assert.Single(backend.Textures);
        Assert.Same(texture, drawn.Texture);
        // With Horizontal and End the right quarter stays: screen x is 100 + 75 = 175 and sprite x
        // is 20 + 30 = 50, 10 wide. Vertical and Start keep the bottom quarter, so screen y is 175
        // and sprite y is 40 + 60 = 100.
        Assert.Equal(new Rect(x, y, width, height), drawn.Destination);
        Assert.Equal(new Rect(sx, sy, sw, sh), drawn.Source);
    }

    [Fact]
    public void Raw_images_draw_the_uv_part_of_their_texture()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(scaleFactor: 2, backend: backend);
        var texture = new Texture("photo", 200, 100, new byte[200 * 100 * 4]);
        var raw = scene.Box("photo", 10, 10, 50, 50).AddComponent<RawImage>();
        raw.Texture = texture;
        // The rectangle is in fractions of the texture: half of 200 gives x 100 and width 100, and
        // half of 100 gives height 50. The destination doubles with the canvas scale.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 0.5f);
        raw.Color = new Color(1, 0, 0);

        scene.Player.RunFrame();

        Assert.Equal((texture, new Rect(100, 0, 100, 50), new Rect(20, 20, 100, 100), new Color(1, 0, 0)), Assert.Single(backend.Textures));
    }

    [Fact]
    public void Sprites_must_lie_within_their_texture()
    {
        var texture = new Texture("small", 16, 16, new byte[16 * 16 * 4]);

        // Without a rectangle the sprite takes the whole texture.
        Assert.Equal(new Rect(0, 0, 16, 16), new Sprite(texture).Rect);
        // It starts at x 8 and is 16 wide, so it would end at 24 in a texture 16 wide. An empty
        // area is refused as well.
        Assert.Throws<ArgumentException>(() => new Sprite("past the edge", texture, new Rect(8, 8, 16, 8)));
        Assert.Throws<ArgumentException>(() => new Sprite("empty", texture, new Rect(0, 0, 0, 8)));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var scene = new InterfaceScene(scaleFactor: 1.5f);
        scene.Player.Interface.AddFallbackFont(TestFonts.Loma);
        var button = scene.ImageBox("button", 100, 100, 200, 60).AddComponent<Button>();
        var label = scene.Box("label", 0, 0, 200, 60, button.SceneObject).AddComponent<TextGraphic>();
        label.Font = TestFonts.WenQuanYi;
        // Mixed Thai, Latin and Chinese text with wrapping on puts the fallback font and line
        // layout into the measured frames.
        label.Value = "เริ่ม Start 开始";
        label.Wrap = true;
        var slider = scene.ImageBox("slider", 100, 300, 300, 20).AddComponent<Slider>();
        slider.FillRect = scene.ImageBox("fill", 0, 0, 0, 0, slider.SceneObject).RectTransform;
        var touch = new Touch(0, TouchPhase.Began, new(150, 310), default, 1f / 60, 1);

        void Frames()
        {
            for (var i = 0; i < 20; i++)
            {
                // Twenty frames make two drags of ten: frame 0 presses, frames 1 to 8 move and
                // frame 9 releases, with x going from 150 to 330 along the slider.
                var phase = i % 10 == 0 ? TouchPhase.Began : i % 10 == 9 ? TouchPhase.Ended : TouchPhase.Moved;
                scene.Player.Input.InjectTouch(touch with { Phase = phase, Position = new(150 + (i % 10 * 20), 310) });
                scene.Player.RunFrame();
            }
        }

        // The first run takes the one-time costs, such as compiling methods and filling caches,
        // out of the measurement. Without it the count would not be zero.
        Frames();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: an empty scene would allocate nothing too.
        Assert.True(scene.Headless.LastFrameGlyphs > 0);
    }

    private static SceneObject Paint(SceneObject box, int shade)
    {
        box.GetComponent<Image>()!.Color = Shade(shade);
        return box;
    }

    /// <summary>
    /// Dividing by 10f keeps the fraction; integer division would turn shades 1 to 4 into the same
    /// black.
    /// </summary>
    private static Color Shade(int shade) => new(shade / 10f, 0, 0);
}
