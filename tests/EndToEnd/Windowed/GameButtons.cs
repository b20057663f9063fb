using System.Numerics;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>The middles of the sample game's buttons on the default profile's 2340 x 1080 screen, in device pixels.</summary>
internal static class GameButtons
{
    public const int DeviceWidth = 2340;
    public const int DeviceHeight = 1080;

    /// <summary>The lobby's Play, in the middle of the screen.</summary>
    public static readonly Vector2 Play = new(1170, 560);

    /// <summary>The lobby's Quit and the arena's Leave share the top right corner.</summary>
    public static readonly Vector2 TopRight = new(2100, 120);

    /// <summary>The results' way back to the lobby, bottom right of the middle.</summary>
    public static readonly Vector2 Lobby = new(1490, 915);

    /// <summary>A point as shares of the screen's width and height.</summary>
    public static (double X, double Y) Share(Vector2 point) => (point.X / DeviceWidth, point.Y / DeviceHeight);
}
