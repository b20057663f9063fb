/*
 * Draws quads as triangle meshes in a real window and checks the middle of each in a saved
 * screenshot. The test opens the backend, draws the same scene in two frames through Quad, saves a
 * PNG into its own temporary folder and hands the reloaded pixels to AssertPixel. Dispose closes
 * the backend and removes the folder, also when the test was skipped for want of a display.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>Triangle meshes drawn by the windowed back end: textured the right way up, plain, and adding light.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshWindowTests : IDisposable
{
    private static readonly Color s_background = new(0.25f, 0.25f, 0.25f);
    private static readonly Rect s_texturedArea = new(100, 100, 200, 200);

    // Two by two, top row first: red, green over blue, white.
    private readonly Texture _quadrants = new("quadrants", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
    /// <summary>
    /// Created on disk at once, so Dispose can delete it without first asking whether it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tidepool-mesh-").FullName;
    private readonly RaylibBackend _backend = new();

    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void A_textured_mesh_shows_its_texture_upright_and_an_additive_one_brightens_what_lies_below()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        _backend.Open(1000, 500, "Tidepool mesh test");
        var grey = new Color(0.25f, 0.25f, 0.25f);
        for (var frame = 0; frame < 2; frame++)
        {
            var renderer = _backend.BeginFrame();
            renderer.Clear(s_background);
            // A plain quad first, so the textured one follows other triangles in the same batch.
            Quad(renderer, new Rect(400, 100, 100, 100), null, grey, additive: false);
            Quad(renderer, s_texturedArea, _quadrants, Color.White, additive: false);
            Quad(renderer, new Rect(600, 100, 100, 100), null, grey, additive: true);
            _backend.EndFrame();
        }
        var path = Path.Combine(_folder, "meshes.png");
        Assert.True(_backend.SaveScreenshot(path));
        var screen = Screenshot.Load(path);

        AssertPixel(screen, 150, 150, 255, 0, 0);
        AssertPixel(screen, 250, 150, 0, 255, 0);
        AssertPixel(screen, 150, 250, 0, 0, 255);
        AssertPixel(screen, 250, 250, 255, 255, 255);
        // The opaque grey replaces an equal grey, 0.25 * 255 or about 64; the additive one sums
        // with the background to 0.5, about 128.
        AssertPixel(screen, 450, 150, 64, 64, 64);
        AssertPixel(screen, 650, 150, 128, 128, 128);
    }

    /// <summary>Two triangles over a rectangle, with texture coordinates from (0, 0) at its bottom-left.</summary>
    private static void Quad(IRenderer renderer, Rect area, Texture? texture, Color color, bool additive)
    {
        Vector2[] corners = [new(area.X, area.Y), new(area.Right, area.Y), new(area.X, area.Bottom), new(area.Right, area.Bottom)];
        // V runs upwards while screen Y runs downwards, so the top corners take V 1 and the
        // texture's first row lands at the top.
        Vector2[] uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];
        // The triangles share corners 1 and 2 as their diagonal and wind the same way,
        // counter-clockwise as seen on screen.
        renderer.DrawTriangles(texture, corners, uv, [0, 2, 1, 1, 2, 3], color, additive);
    }

    private static void AssertPixel(Screenshot screen, int x, int y, int r, int g, int b)
    {
        // Each channel may be off by 3 on its own, which leaves room for rounding; alpha is not
        // compared.
        var pixel = screen.Pixel(x, y);
        Assert.True(Math.Abs(pixel.R - r) <= 3 && Math.Abs(pixel.G - g) <= 3 && Math.Abs(pixel.B - b) <= 3, $"Pixel ({x}, {y}) is {pixel}, expected about ({r}, {g}, {b}).");
    }
}
