namespace Tidepool.Engine.Device;

/// <summary>What the simulated SDK manager knows of the device it runs on.</summary>
/// <param name="DataFolder">The application's persistent data folder; every path the manager is given stays inside it.</param>
/// <param name="Log">Receives one line per call, naming the method and how many arguments it had (never their values).</param>
public sealed record SdkDevice(string DataFolder, string DeviceId, string PackageVersion, NetworkKind Network, Action<string> Log);
