using System.Globalization;
using Tidepool.Engine;

namespace Tidepool.Client;

/// <summary>Puts one line on the console for each scene the client enters, with the time since the start.</summary>
internal static class SceneEntries
{
    public static void Announce(Player player) =>
        player.Scenes.SceneLoaded += scene =>
            player.Log.Notice(string.Create(
                CultureInfo.InvariantCulture, $"[Client] entered the scene {scene.Name} ({player.Time.RealTimeSinceStartup:0.00} s after the start)"));
}
