/*
 * Follows runs that are meant to reach the scene "Main" and checks the order of the hotload log,
 * the files in the device's cache and the requests the server counted. Tests publish first, start
 * the client, then step it with RunUntil until InMain holds. Where a test has two runs, they share
 * the BootRun's data folder, so the second finds the cache of the first, which must be disposed
 * before. Request counts belong to the server and add up over both runs.
 */
using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>Whole runs of the client on published content, from the splash to the scene "Main".</summary>
public sealed class BootSequenceTests
{
    [Fact]
    public void A_first_run_on_a_local_network_downloads_without_asking_and_enters_Main()
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        var device = run.Start();

        device.RunUntil(() => device.InMain, "entry into Main");

        Assert.Equal(BootLines.FirstRun(run.Server.BaseUrl, run.ServerList), BootLines.UntilEntrance(device.HotloadLines));
        // The three lines that also go to the engine's own log.
        Assert.Contains(BootLines.Finished("DOWNLOAD_RESOURCES_DIRECTLY"), device.Messages.Select(m => m.Message));
        Assert.Contains("OnDownloadCompleted, Error:()", device.Messages.Select(m => m.Message));
        Assert.Contains("PassServerListInfo,ServerList content:" + run.ServerList, device.Messages.Select(m => m.Message));
        // The cache keeps files under their manifest names, while the server stores them under the
        // names ContentTreeLayout gives. The file name is passed as the message, so a failure
        // tells which file is missing.
        Assert.All(published.Items, item => Assert.True(File.Exists(Path.Combine(device.CacheFolder, item.fileName)), item.fileName));
        // Static fields, so they outlast the scene "Startup" and can still be read in Main.
        Assert.Equal(run.ServerList, Hotload_Splash_AOT.Hotload_Splash.m_CacheServerList);
        Assert.NotNull(Hotload_Splash_AOT.Hotload_Splash.m_CacheVersionDict);
        Assert.Single(device.Player.HotUpdate.LoadedAssemblies, assembly => assembly.GetName().Name == "GameLogic");
        Assert.Empty(device.Errors);
    }

    [Fact]
    public void A_first_run_on_carrier_data_asks_with_the_download_size_and_confirm_enters_Main()
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        var device = run.Start(NetworkKind.Carrier);

        var prompt = device.RunUntilPrompt();

        // The cast makes this a 64-bit sum; a sum of int values throws above 2,147,483,647.
        var size = TextUtils.ConvertFileSize(published.Items.Sum(item => (long)item.size));
        Assert.Equal(VersionCheckEvent.DOWNLOAD_RESOURCES, prompt.Event);
        Assert.Equal($"New game content is available ({size}). You are on mobile data. Download it now?", prompt.Message);
        Assert.Equal(["", "OK", "Cancel"], device.Texts("Canvas/Prompt/Root/Title", "Canvas/Prompt/Root/Yes/Caption", "Canvas/Prompt/Root/No/Caption"));
        // No resource file may be requested before the player agrees. The count covers the
        // manifest's items only, not the version file, which had to be fetched to get this far.
        Assert.Equal(0, published.Items.Sum(item => run.Server.RequestCount(published, item)));

        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main");

        Assert.False(prompt.IsShown);
        // After the prompt the download follows directly. Unlike confirm on the error dialog,
        // confirm here does not repeat the version check.
        Assert.Equal(
        [
            .. BootLines.Start(run.Server.BaseUrl),
            BootLines.Finished("DOWNLOAD_RESOURCES"),
            BootLines.Prompt("DOWNLOAD_RESOURCES"),
            BootLines.Finished("DOWNLOAD_RESOURCES_DIRECTLY"),
            .. BootLines.DownloadedToEntrance(run.ServerList),
        ], BootLines.UntilEntrance(device.HotloadLines));
    }

    [Fact]
    public void A_warm_run_finds_everything_cached_and_enters_Main_without_a_dialog_or_a_transfer()
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        var first = run.Start();
        first.RunUntil(() => first.InMain, "entry into Main on the first run");
        first.Dispose();
        // Taken between the two runs, so an equal sum at the end means that the warm run requested
        // no resource file.
        var fetched = published.Items.Sum(item => run.Server.RequestCount(published, item));

        // On carrier data a missing file would open the download dialog and hold up the run, so
        // reaching Main without a tap shows that nothing was missing.
        var warm = run.Start(NetworkKind.Carrier);
        warm.RunUntil(() => warm.InMain, "entry into Main on the warm run");

        Assert.Equal(
        [
            .. BootLines.Start(run.Server.BaseUrl),
            BootLines.Finished("DOWNLOAD_COMPLETE"),
            .. BootLines.DownloadedToEntrance(run.ServerList),
        ], BootLines.UntilEntrance(warm.HotloadLines));
        Assert.Equal(fetched, published.Items.Sum(item => run.Server.RequestCount(published, item)));
    }

    [Fact]
    public void A_new_resource_version_over_a_cached_older_one_fetches_only_the_changed_file()
    {
        using var run = new BootRun();
        var first = run.Server.Publish(1, run.Content.Resources);
        var device = run.Start();
        device.RunUntil(() => device.InMain, "entry into Main on version 1");
        device.Dispose();
        var changed = new Dictionary<string, byte[]>(run.Content.Resources) { ["data/b.txt"] = "second file, changed"u8.ToArray() };

        var second = run.Server.Publish(2, changed);
        device = run.Start();
        device.RunUntil(() => device.InMain, "entry into Main on version 2");

        // Unchanged files keep their stored names, so over both runs every file of either version came once.
        Assert.All(first.Items.Concat(second.Items), item => Assert.Equal(1, run.Server.RequestCount(second, item)));
        Assert.NotEqual(first.Items.Single(item => item.fileName == "data/b.txt").md5, second.Items.Single(item => item.fileName == "data/b.txt").md5);
        Assert.Equal("second file, changed", File.ReadAllText(Path.Combine(device.CacheFolder, "data/b.txt")));
    }

    /// <summary>
    /// Folders are counted before the run makes its own. With only 0.9.0 there is one, so it stays
    /// and 1.0.0 joins it. With 0.9.0 and 1.0.0 there are two, so 0.9.0 goes. With 0.8.0 and 0.9.0
    /// both go, and the run then creates 1.0.0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0.9.0" }, new[] { "0.9.0", "1.0.0" })]
    [InlineData(new[] { "0.9.0", "1.0.0" }, new[] { "1.0.0" })]
    [InlineData(new[] { "0.8.0", "0.9.0" }, new[] { "1.0.0" })]
    public void Cache_folders_of_other_client_versions_go_once_there_are_two(string[] before, string[] after)
    {
        using var run = new BootRun();
        run.Server.Publish(1, run.Content.Resources);
        // Uses the same profile and data folder as run.Start does by default, so the old folders
        // lie where the client will look. They have to exist before it starts.
        var updates = Path.Combine(DataFolders.Create(DeviceProfile.Named("android"), run.DataFolder).PersistentData, "Updates");
        foreach (var version in before)
        {
            Directory.CreateDirectory(Path.Combine(updates, version, "Android"));
            File.WriteAllText(Path.Combine(updates, version, "Android", "old.bundle"), version);
        }
        var device = run.Start();

        device.RunUntil(() => device.InMain, "entry into Main");

        // Sorted because GetDirectories promises no order.
        Assert.Equal(after, Directory.GetDirectories(updates).Select(Path.GetFileName).Order());
    }
}
