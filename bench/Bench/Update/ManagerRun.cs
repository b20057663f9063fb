using System.Diagnostics;
using System.IO.Compression;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.Bench.Update;

/// <summary>
/// Runs one whole update with the update manager on a headless player paced at 60 frames per second of real time,
/// starting from an empty data folder. The package carries no log.config, so the manager's log categories stay off.
/// </summary>
public static class ManagerRun
{
    private static readonly TimeSpan s_giveUp = TimeSpan.FromMinutes(2);

    /// <summary>Writes an application package with nothing in it.</summary>
    public static void WriteEmptyPackage(string path)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
    }

    /// <summary>Whether a log.config reached the framework and configures the "UpdateManager" category.</summary>
    public static bool LoggingConfigured { get; private set; }

    public static ManagerTiming Run(PublishedTree tree, string packagePath, string dataRoot)
    {
        var profile = DeviceProfile.Named("android");
        using var package = ApplicationPackage.Open(packagePath);
        using var player = new Player(new PlayerSetup
        {
            Profile = profile,
            TimeSource = new RealTimeSource(),
            TargetFrameRate = 60,
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, dataRoot),
            Package = package,
        });
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        LoggingConfigured |= Log.GetLogInfo("UpdateManager") is not null;

        var host = player.CreateObject("OrvikSingletonManagers");
        player.Scenes.KeepAcrossLoads(host);
        var manager = host.AddComponent<UpdateManager>();
        manager.m_remoteUri = [tree.Server.BaseUrl];
        manager.Signatures = UpdateSignatures.ForKey(tree.PublicKey);
        manager.SetClientVersion(PublishedTree.ClientVersion);

        var meter = new DownloadMeter();
        player.FrameDrawn += meter.FrameDrawn;
        string? initError = null;
        string? downloadError = null;
        var initStarted = Stopwatch.GetTimestamp();
        var initSeconds = double.NaN;
        manager.BeginInitialize(PublishedTree.ClientVersion, PublishedTree.ResourceVersion, error =>
        {
            initSeconds = Stopwatch.GetElapsedTime(initStarted).TotalSeconds;
            initError = error;
        }, isDebug: false);

        // The download starts between frames, as a game would start it after reading the initialisation's outcome.
        player.Run(() =>
        {
            if (initError is "" && !meter.HasStarted)
            {
                meter.Start();
                manager.BeginDownload(error =>
                {
                    meter.Stop();
                    downloadError = error;
                });
            }
            var finished = !string.IsNullOrEmpty(initError) || downloadError is not null;
            return !finished && Stopwatch.GetElapsedTime(initStarted) < s_giveUp;
        });

        var failure = Failure(initError, downloadError, manager, tree.Items.Count);
        return new ManagerTiming(
            initSeconds, meter.Seconds, meter.Frames, meter.ProcessCpuSeconds, meter.ThreadCpuSeconds, meter.GcPauseSeconds, meter.ResidentRiseBytes, failure);
    }

    private static string? Failure(string? initError, string? downloadError, UpdateManager manager, int fileCount)
    {
        if (!string.IsNullOrEmpty(initError))
        {
            return "initialisation failed: " + initError;
        }
        if (downloadError is null)
        {
            return initError is null ? "initialisation did not finish in time" : "download did not finish in time";
        }
        if (downloadError.Length > 0)
        {
            return "download failed: " + downloadError;
        }
        var fetched = manager.GetProgress()?.numFilesDownloaded ?? 0;
        return fetched == fileCount ? null : $"only {fetched} of {fileCount} files were fetched";
    }
}
