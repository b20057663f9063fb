/*
 * Follows the client from an empty data folder to the scene Main and compares its boot log with
 * the expected sequence from BootLines. The network option decides the path: on a local network
 * the download starts unasked, on carrier data a dialog comes first. The tests share one published
 * game, including the server's counters and faults, so each takes a new data folder, and those
 * that touch the shared state reset or clear it. xUnit runs the tests of a class one after
 * another, which keeps this sharing workable.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Boot;

/// <summary>The client on the published game from a fresh device to the scene "Main", and again on a warm one.</summary>
public sealed class FirstRunTests(PublishedGame game) : IClassFixture<PublishedGame>
{
    private const string Main = "Main";

    private string BaseUrl => game.Server!.BaseUrl;

    [Fact]
    public void A_first_run_on_a_local_network_downloads_without_asking_and_a_warm_run_then_finds_everything_cached()
    {
        var data = game.NewDataFolder();
        // Other tests in the class download from the same server, so the exact counts below hold
        // only from a fresh start.
        game.Server!.ResetCounters();
        using (var first = ClientRun.Headless(game.PackagePath, data, "--network", "lan", "--until-scene", Main, "--timeout", "60"))
        {
            Assert.True(first.WaitForExit() == 0, first.Describe());
            Assert.Equal(BootLines.FirstRun(BaseUrl, game.ServerListLine), BootLines.UntilEntrance(first.HotloadLines));
        }
        var cache = Path.Combine(data, "files", "Updates", "1.0.0");
        Assert.All(game.Items, item => Assert.True(File.Exists(Path.Combine(cache, item.fileName)), item.fileName));
        Assert.All(game.Items, item => Assert.Equal(1, game.FetchCount(item)));
        // The record of what the start compiled, which the next start compiles ahead from.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(Repository.ClientAssembly)!, "startup.jitprofile")));

        // On carrier data too: nothing is left to download, so nothing is asked.
        using var warm = ClientRun.Headless(game.PackagePath, data, "--network", "carrier", "--until-scene", Main, "--timeout", "60");
        // This run has no --answer-dialog, so an unexpected download dialog would get no answer
        // and the run would end in a timeout instead of exit code 0.
        Assert.True(warm.WaitForExit() == 0, warm.Describe());
        Assert.Equal(
        [
            .. BootLines.Start(BaseUrl),
            BootLines.Finished("DOWNLOAD_COMPLETE"),
            .. BootLines.DownloadedToEntrance(game.ServerListLine),
        ], BootLines.UntilEntrance(warm.HotloadLines));
        // The counters were not reset between the two runs, so a count that is still 1 proves that
        // the warm run fetched none of the items.
        Assert.All(game.Items, item => Assert.Equal(1, game.FetchCount(item)));
    }

    [Fact]
    public void A_first_run_on_carrier_data_asks_with_the_download_size_and_the_tap_on_confirm_enters_Main()
    {
        using var run = ClientRun.Headless(game.PackagePath, game.NewDataFolder(), "--network", "carrier", "--answer-dialog", "confirm", "--until-scene", Main, "--timeout", "60");

        Assert.True(run.WaitForExit() == 0, run.Describe());
        Assert.Equal(
        [
            .. BootLines.Start(BaseUrl),
            BootLines.Finished("DOWNLOAD_RESOURCES"),
            BootLines.Prompt("DOWNLOAD_RESOURCES"),
            BootLines.Finished("DOWNLOAD_RESOURCES_DIRECTLY"),
            .. BootLines.DownloadedToEntrance(game.ServerListLine),
        ], BootLines.UntilEntrance(run.HotloadLines));
        // On an empty device the whole item list is missing, so the dialog must show the sum of
        // all sizes. The cast makes the sum a long, which cannot overflow as an int sum could.
        var size = TextUtils.ConvertFileSize(game.Items.Sum(item => (long)item.size));
        Assert.Contains(
            $"Answering the dialog (DOWNLOAD_RESOURCES) \"New game content is available ({size}). You are on mobile data. Download it now?\" with confirm",
            run.Output);
    }

    [Fact]
    public void With_every_content_server_down_cancel_on_the_error_dialog_quits_short_of_Main_with_exit_code_3_and_the_reason()
    {
        game.Server!.SetFault(ContentFault.RefuseConnection);
        try
        {
            // Declared inside the try block, so the client is disposed before the finally clause
            // brings the server back.
            using var run = ClientRun.Headless(game.PackagePath, game.NewDataFolder(), "--network", "lan", "--answer-dialog", "cancel", "--until-scene", Main, "--timeout", "60");

            Assert.True(run.WaitForExit() == 3, run.Describe());
            Assert.Equal("tidepool: the client quit before the scene Main was reached", run.Errors);
            // The address ends in a query value that differs between runs, so only the part up to
            // "t=" is compared.
            Assert.Contains(run.Output, line => line.Contains($"[HotloadSplash] Error dialog, events:(ERROR_IN_DOWNLOAD), reason:({BaseUrl}/version.txt?t=", StringComparison.Ordinal));
            Assert.Equal(
            [
                .. BootLines.Start(BaseUrl),
                BootLines.Finished("ERROR_IN_DOWNLOAD"),
                BootLines.Prompt("ERROR_IN_DOWNLOAD"),
                "OnClickCancelCallback, events:(ERROR_IN_DOWNLOAD): the player cancelled the dialog, the application quits",
            ], run.HotloadLines);
            Assert.Contains(run.Output, line => line.StartsWith("Answering the dialog (ERROR_IN_DOWNLOAD) \"Download failed.", StringComparison.Ordinal) && line.EndsWith("with cancel", StringComparison.Ordinal));
        }
        finally
        {
            // The server is shared, so a fault left in place would make the other tests of the
            // class fail.
            game.Server.ClearFaults();
        }
    }

    [Fact]
    public void With_every_content_server_down_confirm_on_the_error_dialog_checks_again_and_enters_Main_once_the_server_is_back()
    {
        game.Server!.SetFault(ContentFault.RefuseConnection);
        // Only ERROR_IN_DOWNLOAD is given an answer, so the run cannot get past some other dialog
        // by confirming it.
        using var run = ClientRun.Headless(
            game.PackagePath, game.NewDataFolder(), "--network", "lan", "--answer-dialog", "ERROR_IN_DOWNLOAD=confirm", "--until-scene", Main, "--timeout", "60");
        try
        {
            // Waiting for the prompt guarantees at least one failed check before the server comes
            // back. Clearing the fault earlier could let the client start without any error.
            run.WaitForHotloadLine(BootLines.Prompt("ERROR_IN_DOWNLOAD"));
        }
        finally
        {
            game.Server.ClearFaults();
        }

        Assert.True(run.WaitForExit() == 0, run.Describe());
        var lines = BootLines.UntilEntrance(run.HotloadLines);
        // The client may fail and be confirmed several times before the fault is cleared, so the
        // middle of the log has no fixed length. Only both ends are compared: the five start
        // lines, and at the tail a complete first run without its opening line, which a retry does
        // not have to repeat.
        Assert.Equal(BootLines.Start(BaseUrl), lines[..5]);
        Assert.Equal(BootLines.FirstRun(BaseUrl, game.ServerListLine)[1..], lines[^(BootLines.FirstRun(BaseUrl, game.ServerListLine).Length - 1)..]);
        Assert.Contains(BootLines.Prompt("ERROR_IN_DOWNLOAD"), lines);
    }

    /// <summary>
    /// In the first row one old folder stays beside the new 1.0.0. In the second, two old folders
    /// are already there, and both go.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0.9.0" }, new[] { "0.9.0", "1.0.0" })]
    [InlineData(new[] { "0.8.0", "0.9.0" }, new[] { "1.0.0" })]
    public void Cache_folders_of_other_client_versions_are_removed_once_there_are_two(string[] before, string[] after)
    {
        var data = game.NewDataFolder();
        var updates = Path.Combine(data, "files", "Updates");
        // Each old folder gets a file in a subfolder, so removing it takes a recursive delete.
        foreach (var version in before)
        {
            Directory.CreateDirectory(Path.Combine(updates, version, "Android"));
            File.WriteAllText(Path.Combine(updates, version, "Android", "old.bundle"), version);
        }
        using var run = ClientRun.Headless(game.PackagePath, data, "--network", "lan", "--until-scene", Main, "--timeout", "60");

        Assert.True(run.WaitForExit() == 0, run.Describe());
        // Directory.GetDirectories promises no order, so the names are sorted before the
        // comparison.
        Assert.Equal(after, Directory.GetDirectories(updates).Select(Path.GetFileName).Order());
    }
}
