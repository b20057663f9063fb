using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

public class WindowFitTests
{
    [Theory]
    // A landscape phone on small, wide and tall monitors: the limiting side takes 90%.
    [InlineData(2340, 1080, 1280, 720, 1152, 532)]
    [InlineData(2340, 1080, 1920, 1080, 1728, 798)]
    [InlineData(1080, 2340, 1920, 1080, 449, 972)]
    // Never larger than the device screen.
    [InlineData(800, 600, 3840, 2160, 800, 600)]
    // A monitor that reports no size counts as 1280x720.
    [InlineData(2340, 1080, 0, 0, 1152, 532)]
    public void Window_keeps_the_device_aspect_within_most_of_the_monitor(
        int deviceWidth, int deviceHeight, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        var size = WindowSizing.ForMonitor(deviceWidth, deviceHeight, monitorWidth, monitorHeight);

        Assert.Equal((expectedWidth, expectedHeight), size);
    }

    [Theory]
    // Window wider than the device shape: bars left and right.
    [InlineData(1200, 540, 0.5f, 15f, 0f)]
    // Window taller than the device shape: bars top and bottom.
    [InlineData(1170, 900, 0.5f, 0f, 180f)]
    // Exact fit.
    [InlineData(2340, 1080, 1f, 0f, 0f)]
    public void Letterbox_centres_the_scaled_screen_and_maps_window_points_back(
        int windowWidth, int windowHeight, float scale, float barX, float barY)
    {
        var letterbox = Letterbox.Fit(2340, 1080, windowWidth, windowHeight);

        Assert.Equal(scale, letterbox.Scale, 4);
        Assert.Equal(new Rect(barX, barY, 2340 * scale, 1080 * scale), letterbox.Destination);
        AssertNear(Vector2.Zero, letterbox.ToDevice(new Vector2(barX, barY)));
        AssertNear(new Vector2(2340, 1080), letterbox.ToDevice(new Vector2(windowWidth - barX, windowHeight - barY)));
        AssertNear(new Vector2(1170, 540), letterbox.ToDevice(new Vector2(windowWidth / 2f, windowHeight / 2f)));
    }

    [Fact]
    public void Minimised_window_still_maps_to_finite_points()
    {
        var point = Letterbox.Fit(2340, 1080, 0, 0).ToDevice(new Vector2(5, 5));

        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
    }
}
