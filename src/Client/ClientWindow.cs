using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client;

/// <summary>The client's window: the icon from the application package, its place kept in the device's data folder.</summary>
internal static class ClientWindow
{
    /// <summary>The icon's entry in the application package.</summary>
    public const string IconEntry = "res/icon.png";

    public static RaylibWindowOptions Options(ApplicationPackage package, DataFolders folders, TextWriter console) => new()
    {
        PlaceFile = new WindowPlaceFile(Path.Combine(folders.Root, WindowPlaceFile.DefaultFileName)),
        IconPng = package.TryReadEntry(IconEntry, out var icon) ? icon : null,
        Log = new DebugLog(console),
    };
}
