using System.Globalization;
using Tidepool.Engine;

namespace Tidepool.Client;

/// <summary>
/// Puts one line on the console for each scene the client enters, with the time since the start, and with
/// --verbose one more once the scene's first frame has been drawn.
/// </summary>
internal static class SceneEntries
{
    public static void Announce(Player player)
    {
        string? undrawn = null;
        player.Scenes.SceneLoaded += scene =>
        {
            player.Log.Notice(string.Create(
                CultureInfo.InvariantCulture, $"[Client] entered the scene {scene.Name} ({player.Time.RealTimeSinceStartup:0.00} s after the start)"));
            undrawn = scene.Name;
        };
        player.FrameDrawn += () =>
        {
            if (undrawn is { } name)
            {
                undrawn = null;
                player.Log.Info(string.Create(
                    CultureInfo.InvariantCulture, $"[Client] drew the scene {name} ({player.Time.RealTimeSinceStartup:0.00} s after the start)"));
            }
        };
    }
}
