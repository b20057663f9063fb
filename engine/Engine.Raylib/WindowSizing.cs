namespace Tidepool.Engine.Raylib;

/// <summary>Chooses the window size for a device screen on a given monitor.</summary>
internal static class WindowSizing
{
    public const float MonitorShare = 0.9f;

    /// <summary>Used when the monitor does not report its size.</summary>
    public const int FallbackMonitorWidth = 1280;
    public const int FallbackMonitorHeight = 720;

    /// <summary>
    /// The largest window with the device screen's aspect ratio that fits in <see cref="MonitorShare"/>
    /// of the monitor, never larger than the device screen itself.
    /// </summary>
    public static (int Width, int Height) ForMonitor(int deviceWidth, int deviceHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            monitorWidth = FallbackMonitorWidth;
            monitorHeight = FallbackMonitorHeight;
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / deviceWidth, monitorHeight * MonitorShare / deviceHeight));
        return (Math.Max(1, (int)MathF.Round(deviceWidth * scale)), Math.Max(1, (int)MathF.Round(deviceHeight * scale)));
    }
}
