using System.Diagnostics;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.UpdateChild;

/// <summary>
/// One resource update as a started game runs it: a headless player in real time on the given data folder,
/// the file adapter installed, then the update manager's initialisation and download.
/// </summary>
internal sealed class UpdateRun(ChildOptions options)
{
    // The update manager's lines for a file that needed no transfer and for one that was just stored.
    private const string AlreadyCachedMark = "needToDownload:(False)";
    private const string CheckedPrefix = "[UpdateManager] Check cache fileName:(";
    private const string StoredPrefix = "[UpdateManager] DownloadToCache finish. fileName:(";

    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public int Run()
    {
        var profile = new DeviceProfile();
        using var package = options.PackagePath is null ? null : ApplicationPackage.Open(options.PackagePath);
        using var player = new Player(new PlayerSetup
        {
            Profile = profile,
            TimeSource = new RealTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, options.DataFolder),
            Package = package,
        });
        // The adapter goes in before anything reads a file, so log.config is read from the package.
        FileIOAdapterManager.InitAdapter();
        PlatformSettings.RecomputeDeviceSettings();
        player.Log.MessageLogged += message => OnLogged(message.Message);

        var host = player.CreateObject("OrvikSingletonManagers");
        player.Scenes.KeepAcrossLoads(host);
        var manager = host.AddComponent<UpdateManager>();
        manager.m_remoteUri = options.Servers;
        manager.SetClientVersion(options.ClientVersion);

        string? result = null;
        manager.BeginInitialize(options.ClientVersion, options.ResourceVersion, error => result = error, false);
        if (!RunUntil(player, () => result is not null))
        {
            return Fail("timed out while fetching the manifest");
        }
        if (result != "")
        {
            return Fail(result!);
        }
        result = null;
        manager.BeginDownload(error => result = error);
        if (!RunUntil(player, () => result is not null))
        {
            return Fail("timed out while downloading");
        }
        if (result != "")
        {
            return Fail(result!);
        }
        Console.WriteLine("done");
        return 0;
    }

    private bool RunUntil(Player player, Func<bool> condition)
    {
        player.Run(() => !condition() && _clock.Elapsed < options.Timeout);
        return condition();
    }

    private static int Fail(string error)
    {
        Console.WriteLine("error " + error.ReplaceLineEndings(" "));
        return 1;
    }

    // Every log line goes to standard error for the test's failure messages; finished files go to standard output.
    private static void OnLogged(string message)
    {
        Console.Error.WriteLine(message.ReplaceLineEndings(" "));
        var name = message.StartsWith(StoredPrefix, StringComparison.Ordinal) ? NameAfter(message, StoredPrefix)
            : message.StartsWith(CheckedPrefix, StringComparison.Ordinal) && message.Contains(AlreadyCachedMark, StringComparison.Ordinal) ? NameAfter(message, CheckedPrefix)
            : null;
        if (name is not null)
        {
            Console.WriteLine("file " + name);
        }
    }

    private static string NameAfter(string message, string prefix)
    {
        var end = message.IndexOf(')', prefix.Length);
        return end < 0 ? message[prefix.Length..] : message[prefix.Length..end];
    }
}
