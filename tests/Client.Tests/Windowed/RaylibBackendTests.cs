/*
 * Exercises the Raylib back end against a real window: pixels drawn, glyph placement, managed
 * allocation, mouse mapping, texture lifetime and the rules for opening. Most tests call
 * OpenWindow, which skips them when there is no display, then run whole frames through DrawFrames
 * or RunFrames and read the result back as a Screenshot. A frame is BeginFrame, drawing, EndFrame,
 * and a screenshot is taken only after the last EndFrame. The test framework makes a new instance
 * for each test, so the backend and the folder are not shared between tests.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Client.Tests.Windowed;

[Collection(WindowCollection.Name)]
public sealed class RaylibBackendTests : IDisposable
{
    private const int DeviceWidth = 2340;
    private const int DeviceHeight = 1080;

    /// <summary>
    /// Only a name so far: no test creates the folder, so it appears when SaveScreenshot writes
    /// into it. Tests that save nothing leave nothing behind, hence the check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidepool-windowed-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibBackend _backend = new();

    public void Dispose()
    {
        // This can be the second Dispose of the same backend, since one test closes its window
        // halfway, and it also runs on a backend that was never opened because its test was
        // skipped.
        _backend.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public void Screenshot_holds_the_rectangle_texture_and_text_of_each_script_at_device_size()
    {
        OpenWindow();
        var scene = new TestScene();

        // The first frame rasterises every glyph and outgrows each glyph atlas several times mid-frame.
        var firstFrame = DrawFramesAndSave(scene, 1, "first.png");
        // Three more frames follow in the same window, with the glyphs already in the atlases. The
        // nested path does not exist yet, so this also requires SaveScreenshot to create missing
        // folders.
        var settled = DrawFramesAndSave(scene, 3, Path.Combine("nested", "folder", "settled.png"));

        Assert.Equal((DeviceWidth, DeviceHeight), (settled.Width, settled.Height));
        Assert.True(settled.SamePixels(firstFrame), "Frames after the first should draw the same pixels.");
        Assert.True(settled.IsOpaque(), "Blending onto an opaque screen must keep it opaque.");

        AssertPixel(TestScene.RectangleColor, settled, TestScene.RectangleArea.Center);
        // Texture quadrants upright: red and green on top, blue and white below.
        AssertPixel(new Color(1, 0, 0), settled, TexelCentre(0, 0));
        AssertPixel(new Color(0, 1, 0), settled, TexelCentre(1, 0));
        AssertPixel(new Color(0, 0, 1), settled, TexelCentre(0, 1));
        AssertPixel(Color.White, settled, TexelCentre(1, 1));

        foreach (var (script, area) in new[] { ("Chinese", scene.Chinese), ("Latin", scene.Latin), ("Thai", scene.Thai) })
        {
            // InkBounds gives null when nothing was drawn, and the pattern below fails on null as
            // well as on ink that is too small, such as a single glyph.
            var ink = settled.InkBounds(area, TestScene.Background);
            Assert.True(ink is { Width: > 200, Height: > 40 }, $"{script} text should be drawn inside {area}, found ink at {ink}.");
        }
        // The lowest text has its origin at y 700, so ink in this bottom strip would be a stray
        // drawing.
        Assert.Equal(0, settled.InkCount(new Rect(0, 900, DeviceWidth, 180), TestScene.Background));
    }

    [SkippableFact]
    public void Glyphs_sit_on_their_baseline_and_thai_marks_stack_over_their_base()
    {
        OpenWindow();
        var baseline = 500f;
        var latin = TestScene.Layout("H");
        var thaiBase = TestScene.Layout("ท");
        var thaiMarked = TestScene.Layout("ที่");

        var screen = DrawFramesAndSave(renderer =>
        {
            renderer.Clear(TestScene.Background);
            // The layouts put the baseline one ascent below their top; offset the origin so it lands on `baseline`.
            TestScene.DrawText(renderer, latin, new Vector2(100, baseline - latin.Glyphs[0].Baseline), Color.White);
            TestScene.DrawText(renderer, thaiBase, new Vector2(600, baseline - thaiBase.Glyphs[0].Baseline), Color.White);
            TestScene.DrawText(renderer, thaiMarked, new Vector2(1100, baseline - thaiMarked.Glyphs[0].Baseline), Color.White);
        }, 2, "glyphs.png");

        // Bottom is one past the last ink row, so a letter standing on the baseline ends at about
        // 500. The three texts are 500 pixels apart, and each search region holds just one of
        // them.
        var h = screen.InkBounds(new Rect(0, 0, 500, DeviceHeight), TestScene.Background)!.Value;
        Assert.InRange(h.Bottom, baseline - 2, baseline + 2);
        // At a text size of 96 this accepts a capital between 57.6 and 76.8 pixels tall.
        Assert.InRange(h.Height, TestScene.TextSize * 0.6f, TestScene.TextSize * 0.8f);

        var plain = screen.InkBounds(new Rect(500, 0, 500, DeviceHeight), TestScene.Background)!.Value;
        var marked = screen.InkBounds(new Rect(1000, 0, 500, DeviceHeight), TestScene.Background)!.Value;
        // Same base on the same baseline; the vowel and tone mark rise above it without widening the cluster.
        Assert.InRange(marked.Bottom, plain.Bottom - 1, plain.Bottom + 1);
        // The marked cluster was drawn 500 pixels to the right of the plain one, at 1100 against
        // 600; taking that off makes their edges comparable.
        Assert.InRange(marked.X - 500, plain.X - 2, plain.X + 2);
        Assert.InRange(marked.Right - 500, plain.Right - 2, plain.Right + 2);
        // The marks must add more than 19.2 pixels, a fifth of the text size, above the bare
        // consonant.
        Assert.True(marked.Y < plain.Y - (TestScene.TextSize * 0.2f), $"Marks should stand above the base: {marked} against {plain}.");
    }

    [SkippableFact]
    public void Steady_frames_allocate_no_managed_memory()
    {
        OpenWindow();
        var scene = new TestScene();
        var input = new InputState();
        // Warm-up frames, so that work done only on first use, such as filling the glyph atlases,
        // falls outside the measurement.
        RunFrames(scene, input, 5);

        // The counter covers the current thread only, and nothing but the 30 frames may stand
        // between the two readings: even an assertion there could allocate and spoil the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (made, counted) = RunFrames(scene, input, 30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(made, counted);
    }

    [SkippableFact]
    public void Window_fits_the_monitor_and_mouse_maps_back_to_device_pixels()
    {
        OpenWindow();
        var (windowWidth, windowHeight) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var monitor = Rl.GetCurrentMonitor();

        Assert.InRange(windowWidth, 1, Rl.GetMonitorWidth(monitor) * 0.9f);
        Assert.InRange(windowHeight, 1, Rl.GetMonitorHeight(monitor) * 0.9f);
        // 2340 / 1080 is about 2.167; comparing to two decimals allows for window sides being
        // whole pixels.
        Assert.Equal((float)DeviceWidth / DeviceHeight, (float)windowWidth / windowHeight, 2);

        var input = new InputState();
        // A quarter across and halfway down the window should come back as about (585, 540) on the
        // device. The window is smaller than the device screen on common monitors, so one window
        // pixel spans several device pixels; the margin of 5 covers that and the integer division.
        Rl.SetMousePosition(windowWidth / 4, windowHeight / 2);
        _backend.PollInput(input);

        Assert.True(input.MousePresent);
        Assert.InRange(input.MousePosition.X, (DeviceWidth / 4f) - 5, (DeviceWidth / 4f) + 5);
        Assert.InRange(input.MousePosition.Y, (DeviceHeight / 2f) - 5, (DeviceHeight / 2f) + 5);
        Assert.False(_backend.QuitRequested);
    }

    [SkippableFact]
    public void A_texture_drawn_in_a_closed_window_is_uploaded_again_in_the_next()
    {
        OpenWindow();
        var scene = new TestScene();
        DrawFramesAndSave(scene, 1, "first-window.png");
        // The first window has to close before the next can open. The scene, and with it the same
        // Texture object, lives on, so the new backend must not rely on a GPU copy that went with
        // the old window.
        _backend.Dispose();

        using var next = new RaylibBackend();
        next.Open(DeviceWidth, DeviceHeight, "Tidepool windowed test");
        DrawFrames(next, renderer => scene.Draw(renderer), 1);
        var path = Path.Combine(_folder, "second-window.png");
        Assert.True(next.SaveScreenshot(path));

        AssertPixel(new Color(1, 0, 0), Screenshot.Load(path), TexelCentre(0, 0));
    }

    [SkippableFact]
    public void The_gpu_copy_of_a_texture_nothing_references_is_freed()
    {
        OpenWindow();
        DrawOnce(_backend);
        Assert.Equal(1, _backend.GpuTextureCount);
        // Collecting and waiting for finalizers makes sure the unreferenced texture is really gone
        // before the backend is asked to notice.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The GPU copy need not go at once: the backend gets 200 empty frames in which to release
        // it.
        DrawFrames(_backend, _ => { }, 200);
        Assert.Equal(0, _backend.GpuTextureCount);

        // Drawn in a helper so no local keeps the texture alive.
        static void DrawOnce(RaylibBackend backend)
        {
            var texture = new Texture("passing", 1, 1, [255, 255, 255, 255]);
            DrawFrames(backend, renderer => renderer.DrawTexture(texture, new Rect(0, 0, 1, 1), new Rect(0, 0, 10, 10), Color.White), 1);
        }
    }

    [SkippableFact]
    public void Only_one_window_opens_at_a_time()
    {
        OpenWindow();
        using var second = new RaylibBackend();

        Assert.Throws<InvalidOperationException>(() => second.Open(DeviceWidth, DeviceHeight, "second"));
    }

    /// <summary>
    /// A plain Fact, because no window is opened and the test can run without a display.
    /// </summary>
    [Fact]
    public void Unopened_backend_draws_nothing_and_saves_nothing()
    {
        using var backend = new RaylibBackend();

        Assert.False(backend.QuitRequested);
        Assert.False(backend.SaveScreenshot(Path.Combine(_folder, "never.png")));
        Assert.Throws<InvalidOperationException>(() => backend.BeginFrame());
    }

    private void OpenWindow()
    {
        // Skipping works by throwing, so nothing after it runs; callers must be marked
        // SkippableFact or the skip would count as a failure.
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        _backend.Open(DeviceWidth, DeviceHeight, "Tidepool windowed test");
    }

    private Screenshot DrawFramesAndSave(TestScene scene, int frames, string fileName) =>
        DrawFramesAndSave(renderer => scene.Draw(renderer), frames, fileName);

    private Screenshot DrawFramesAndSave(Action<IRenderer> draw, int frames, string fileName)
    {
        DrawFrames(_backend, draw, frames);
        var path = Path.Combine(_folder, fileName);
        Assert.True(_backend.SaveScreenshot(path), $"Screenshot {path} was not written.");
        return Screenshot.Load(path);
    }

    private static void DrawFrames(RaylibBackend backend, Action<IRenderer> draw, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            draw(backend.BeginFrame());
            backend.EndFrame();
        }
    }

    /// <summary>Runs whole frames without closures, as the player does; returns the last frame's calls made and counted.</summary>
    private (int Made, int Counted) RunFrames(TestScene scene, InputState input, int frames)
    {
        var calls = (Made: 0, Counted: 0);
        for (var frame = 0; frame < frames; frame++)
        {
            _backend.PollInput(input);
            var renderer = _backend.BeginFrame();
            calls.Made = scene.Draw(renderer);
            // Read before EndFrame, while the frame's count still stands beside the number the
            // scene reports for the same frame.
            calls.Counted = renderer.DrawCalls;
            _backend.EndFrame();
        }
        return calls;
    }

    /// <summary>Where the centre of a texel of the two-by-two test texture lands on screen.</summary>
    private static Vector2 TexelCentre(int column, int row)
    {
        // Each texel covers half the area. With the area at (500, 100) and 200 a side, column 1,
        // row 0 gives (500 + 1.5 * 100, 100 + 0.5 * 100), or (650, 150).
        var area = TestScene.TextureArea;
        return new Vector2(area.X + ((column + 0.5f) * area.Width / 2), area.Y + ((row + 0.5f) * area.Height / 2));
    }

    private static void AssertPixel(Color expected, Screenshot screen, Vector2 at)
    {
        var actual = screen.Pixel((int)at.X, (int)at.Y);
        var wanted = (R: (int)MathF.Round(expected.R * 255), G: (int)MathF.Round(expected.G * 255), B: (int)MathF.Round(expected.B * 255));
        // Colour channels may differ by 2 for rounding, but alpha must be exactly 255.
        var near = Math.Abs(actual.R - wanted.R) <= 2 && Math.Abs(actual.G - wanted.G) <= 2 && Math.Abs(actual.B - wanted.B) <= 2 && actual.A == 255;
        Assert.True(near, $"Pixel at {at} is {actual}, expected about {wanted}.");
    }
}
