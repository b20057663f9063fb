using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Update.Cdn;
using Tidepool.Orvik.Tests.Update.Signing;

namespace Tidepool.Orvik.Tests.Update.Version;

/// <summary>
/// The managers of a version check on one device, as the boot sequence sets them up, with "version.txt" and
/// the rest of the content served from loopback.
/// </summary>
internal sealed class VersionCheckRig : IDisposable
{
    public const string Identifier = "com.brightfen.tidepool";
    public const string DeviceId = "test-device-1";

    private VersionCheckRig(DeviceProfile profile)
    {
        Device = ContentTestDevice.Start(servers: 1, profile with { DeviceUniqueId = DeviceId });
        Downloader = Device.AddPatientDownloader();
        UpdateManager = Device.AddManager<UpdateManager>();
        UpdateManager.m_remoteUri = Device.BaseUrls;
        Checker = Device.AddManager<VersionChecker>();
        // The editor reads no package; the checks are handed the key as the boot hands them the packaged one.
        Downloader.Signatures = UpdateSignatures.ForKey(TestSigningKey.PublicKey);
        UpdateManager.Signatures = Downloader.Signatures;
    }

    public ContentTestDevice Device { get; }

    public WWWDownloader Downloader { get; }

    public UpdateManager UpdateManager { get; }

    public VersionChecker Checker { get; }

    public List<VersionCheckEvent> Events { get; } = [];

    public List<Dictionary<string, object?>> Parsed { get; } = [];

    public string BaseUrl => Device.BaseUrls[0];

    public static VersionCheckRig Start(string profileName = "android") => new(DeviceProfile.Named(profileName));

    public static VersionCheckRig Start(DeviceProfile profile) => new(profile);

    /// <summary>Runs one check to its event and a few frames beyond, so a second event would be seen.</summary>
    public VersionCheckEvent Check(string? versionFile, string clientVersion = "1.0.0")
    {
        if (versionFile is not null)
        {
            Device.WriteContent("version.txt", versionFile);
            Device.WriteContent("version.txt.sig", TestSigningKey.Sign(versionFile));
        }
        Checker.Initialize(Events.Add, clientVersion, Identifier, Parsed.Add);
        Assert.True(Device.RunUntil(() => Events.Count > 0));
        Device.RunUntil(() => false, maxFrames: 10);
        return Assert.Single(Events);
    }

    /// <summary>The update manifests requested so far, by file name.</summary>
    public string[] RequestedManifests() =>
        [.. Device.Servers[0].RequestCounts().Keys.Where(path => path.Contains("/update_") && !path.EndsWith(".sig", StringComparison.Ordinal)).Select(Path.GetFileName).Order()!];

    /// <summary>A manifest of one resource file for the given resource version, on the server.</summary>
    public void ServeManifest(int version, string clientVersion = "1.0.0") =>
        ServeManifestText(version, $"flag;version;{version}\nflag;required;true\nui.bundle;1200;0123456789abcdef0123456789abcdef\n", clientVersion);

    /// <summary>The manifest text for the given resource version, signed, on the server.</summary>
    public void ServeManifestText(int version, string manifest, string clientVersion = "1.0.0")
    {
        Device.WriteContent($"Android/{clientVersion}/update_{version}.txt", manifest);
        Device.WriteContent($"Android/{clientVersion}/update_{version}.txt.sig", TestSigningKey.Sign(manifest));
    }

    public void Dispose() => Device.Dispose();
}
