using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.Devices;

/// <summary>Headless players on an emulated device, as the framework's tests use them.</summary>
internal static class TestPlayers
{
    /// <summary>A headless player with its data folders under <paramref name="dataFolder"/>; stepped time unless given.</summary>
    public static Player Headless(DeviceProfile profile, string dataFolder, ApplicationPackage? package, ITimeSource? time = null, string? audioOutputFile = null) =>
        new(new PlayerSetup
        {
            Profile = profile,
            TimeSource = time ?? new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, dataFolder),
            Package = package,
            AudioOutputFile = audioOutputFile,
        });

    /// <summary>A finger down and up on the middle of the object at <paramref name="path"/> under the canvas, a frame each.</summary>
    public static void Tap(Player player, string path)
    {
        var canvas = player.Find("Canvas")!.GetComponent<Canvas>()!;
        var point = canvas.GetScreenRect(player.Find(path)!.RectTransform!).Center;
        player.Input.InjectTouch(new Touch(0, TouchPhase.Began, point, Vector2.Zero, 0, 1));
        player.RunFrame();
        player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, Vector2.Zero, 0, 1));
        player.RunFrame();
    }
}
