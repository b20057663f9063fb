using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>A temporary folder with published content, a content server and a device data folder shared by the runs of one test.</summary>
internal sealed class BootRun : IDisposable
{
    private readonly List<BootDevice> _devices = [];

    public BootRun()
    {
        Root = Directory.CreateTempSubdirectory("orvik-boot-").FullName;
        Content = BootContent.Make(Path.Combine(Root, "work"));
        Server = BootServer.Start(Root, Content.Signing.WriteKeyFolder(Path.Combine(Root, "key")));
        DataFolder = Path.Combine(Root, "data");
    }

    public string Root { get; }

    public BootContent Content { get; }

    public BootServer Server { get; }

    public string DataFolder { get; }

    /// <summary>The server list text the publisher wrote.</summary>
    public string ServerList => File.ReadAllText(Path.Combine(Server.Tree, "serverlist.txt"));

    /// <summary>The package's assets for this run's server.</summary>
    public Dictionary<string, byte[]> PackageFiles => Content.PackageFiles([Server.BaseUrl]);

    /// <summary>Starts a client on the data folder; the run before it must have been stopped.</summary>
    public BootDevice Start(NetworkKind network = NetworkKind.LocalNetwork, Dictionary<string, byte[]>? packageFiles = null, string profile = "android")
    {
        var device = BootDevice.Start(Root, packageFiles ?? PackageFiles, DataFolder, DeviceProfile.Named(profile) with { Network = network });
        _devices.Add(device);
        return device;
    }

    public void Dispose()
    {
        foreach (var device in _devices)
        {
            device.Dispose();
        }
        Server.Dispose();
        Content.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
