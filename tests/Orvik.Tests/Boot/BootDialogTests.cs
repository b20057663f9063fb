/*
 * Drives client runs to the point where the start-up dialog opens, taps one of its buttons and
 * checks the log, the disk and the screen. Each test makes its own BootRun, then publishes content
 * and sets server faults or publish options before Start, since the splash in the scene begins the
 * boot by itself. RunUntilPrompt hands back the dialog, and the tests go on reading that same
 * object after a tap, because a later event shows it again. A retry succeeds only if the faults
 * are cleared before the confirm tap.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Web;
using Tidepool.Orvik.Tests.Update;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>Runs that stop at the dialog: content servers down, an out-of-date application, a store jump.</summary>
public sealed class BootDialogTests
{
    /// <summary>
    /// Shown when the version file can't be fetched and when a resource file fails its MD5 check. A
    /// missing server list has a text of its own, so the theory on broken files takes the message
    /// as a parameter.
    /// </summary>
    private const string ErrorDownload = "Download failed. Please check your connection and try again.";
    /// <summary>
    /// Stops at the open parenthesis because the reason that follows holds a URL with a "?t=" value
    /// the tests do not pin down. They find the line by this prefix and check its parts.
    /// </summary>
    private const string ErrorDialog = "Error dialog, events:(ERROR_IN_DOWNLOAD), reason:(";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_every_content_server_down_the_error_dialog_quits_on_cancel_and_checks_again_on_confirm(bool confirm)
    {
        using var run = new BootRun();
        run.Server.Publish(1, run.Content.Resources);
        // The content is published although no connection is accepted, so the retry finds a
        // complete tree as soon as the faults are cleared.
        run.Server.Server.SetFault(ContentFault.RefuseConnection);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Equal(ErrorDownload, prompt.Message);
        // Single also proves that the dialog was opened just once, and it returns the whole line,
        // which the sequence check at the end needs in order to leave it out.
        var reason = Assert.Single(device.HotloadLines, line => line.StartsWith(ErrorDialog, StringComparison.Ordinal));
        Assert.StartsWith($"{ErrorDialog}{run.Server.BaseUrl}/version.txt?t=", reason, StringComparison.Ordinal);
        Assert.EndsWith($": {WebErrors.ConnectionClosed})", reason, StringComparison.Ordinal);
        if (!confirm)
        {
            device.Tap(BootScene.NoButton);
            Assert.True(device.Player.HasQuit);
            Assert.Contains("OnClickCancelCallback, events:(ERROR_IN_DOWNLOAD): the player cancelled the dialog, the application quits", device.Messages.Select(m => m.Message));
            return;
        }
        run.Server.Server.ClearFaults();
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");
        // The reason line is filtered out by its exact text because its "t" value can't be
        // predicted; all other lines must match in order. After the prompt come the VersionCheck
        // lines and not the Start lines: confirm repeats the check, not the whole start.
        Assert.Equal(
        [
            .. BootLines.Start(run.Server.BaseUrl),
            BootLines.Finished("ERROR_IN_DOWNLOAD"),
            BootLines.Prompt("ERROR_IN_DOWNLOAD"),
            .. BootLines.VersionCheck(run.Server.BaseUrl),
            BootLines.Finished("DOWNLOAD_RESOURCES_DIRECTLY"),
            .. BootLines.DownloadedToEntrance(run.ServerList),
        ], BootLines.UntilEntrance([.. device.HotloadLines.Where(line => line != reason)]));
    }

    [Theory]
    [InlineData("resource file", ErrorDownload, "/Android/1.0.0/data/a_", ": MD5 mismatch data/a.txt ")]
    [InlineData("server list", "Can't connect to the network. Please check your network settings and try again.", "/serverlist.txt?t=", ": HTTP/1.1 404 Not Found")]
    public void A_resource_file_or_server_list_that_does_not_arrive_opens_the_error_dialog_with_the_reason_in_the_log_and_confirm_starts_over(
        string broken, string message, string urlPart, string errorPart)
    {
        using var run = new BootRun();
        var published = run.Server.Publish(1, run.Content.Resources);
        // Faults are set by URL path, so the folder is turned into a path from the server's root
        // with forward slashes, here "/Android/1.0.0/data". It names a folder, and the fault
        // reaches the files below it.
        var resourcePath = "/" + Path.GetRelativePath(run.Server.Tree, Path.Combine(published.VersionFolder, "data")).Replace(Path.DirectorySeparatorChar, '/');
        // In the "server list" case both calls name "/serverlist.txt" and the later one, NotFound,
        // decides, hence the expected 404. In the "resource file" case this call spoils the data
        // folder, and the next sets None so that the server list still arrives.
        run.Server.Server.SetFault(broken == "server list" ? "/serverlist.txt" : resourcePath, ContentFault.WrongBytes);
        run.Server.Server.SetFault("/serverlist.txt", broken == "server list" ? ContentFault.NotFound : ContentFault.None);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Equal(message, prompt.Message);
        var reason = Assert.Single(device.HotloadLines, line => line.StartsWith(ErrorDialog, StringComparison.Ordinal));
        // The URL carries the stored name, which begins with "a_", while the MD5 error names the
        // file as the manifest does, "data/a.txt".
        Assert.StartsWith(ErrorDialog + run.Server.BaseUrl + urlPart, reason, StringComparison.Ordinal);
        Assert.Contains(errorPart, reason, StringComparison.Ordinal);
        // Code loading must not begin while a file or the server list is missing.
        Assert.DoesNotContain(device.HotloadLines, line => line.StartsWith("LoadHotload", StringComparison.Ordinal));
        run.Server.Server.ClearFaults();
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.InMain, "entry into Main after the retry");
        // One check from the first pass and one from the confirm tap.
        Assert.Equal(2, device.HotloadLines.Count(line => line == "BeginVersionCheck"));
    }

    [Fact]
    public void An_out_of_date_application_downloads_the_package_with_progress_and_resumes_it_after_a_stop()
    {
        using var run = new BootRun();
        var package = UpdateTestDevice.RandomBytes(4 << 20, 7);
        var url = run.Server.Place("apk/Tidepool-1.1.0.apk", package);
        // Place runs first, so the file that AppPackageFile names exists when the publisher gets
        // its path. Version 1.1.0 is above the client's 1.0.0, which makes the run offer the
        // package instead of the resources.
        run.Server.Publish(1, run.Content.Resources, options => options with { AppVersion = "1.1.0", AppUrl = url, AppPackageFile = Path.Combine(run.Server.Tree, "apk", "Tidepool-1.1.0.apk") });
        // The first transfer ends half-way, as if the client were killed then.
        run.Server.Server.SetFault("/apk/", ContentFault.CutShort);
        var device = run.Start();

        var prompt = device.RunUntilPrompt();
        Assert.Equal(VersionCheckEvent.DOWNLOAD_APK, prompt.Event);
        Assert.Equal($"A new version is available ({TextUtils.ConvertFileSize(package.Length)}). You are on Wi-Fi. Download it now?", prompt.Message);
        device.Tap(BootScene.YesButton);
        // The confirm tap hides the dialog, so IsShown turns true again only when the error opens
        // it.
        device.RunUntil(() => prompt.IsShown, "the error dialog after the cut transfer");
        var target = Path.Combine(device.PersistentDataPath, "Tidepool-1.1.0.apk");
        var partial = new FileInfo(target).Length;
        // The bounds rule out both an empty and a complete file; either would leave nothing to
        // resume.
        Assert.InRange(partial, 1, package.Length - 1);
        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, prompt.Event);
        Assert.Contains(device.Errors, line => line.StartsWith($"[HotloadSplash] Download APK failed. url:({url}), error:(", StringComparison.Ordinal));
        Assert.DoesNotContain("Download APK Finish! Begin Install.", device.HotloadLines);
        // Both runs use one data folder, so this one must stop before the next starts. BootRun
        // disposes it again at the end, so the device has to bear a second Dispose.
        device.Dispose();

        run.Server.Server.ClearFaults();
        device = run.Start();
        prompt = device.RunUntilPrompt();
        // The dialog names what is left to fetch, not the full size: if 2,097,152 of the 4,194,304
        // bytes had arrived, it would show the size of the other 2,097,152.
        Assert.Equal($"A new version is available ({TextUtils.ConvertFileSize(package.Length - partial)}). You are on Wi-Fi. Download it now?", prompt.Message);
        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.HotloadLines.Contains("Download APK Finish! Begin Install."), "the end of the package download");

        // Comparing every byte shows that the second transfer went on exactly where the partial
        // file ended.
        Assert.Equal(package, File.ReadAllBytes(target));
        Assert.StartsWith("Downloading the new version… 100", device.Texts("Canvas/Loading/State")[0]);
        Assert.Equal(1f, device.Player.Find("Canvas/Loading/Progress")!.GetComponent<Tidepool.Engine.UI.Slider>()!.Value);
        Assert.False(device.InMain);
    }

    [Fact]
    public void A_package_whose_size_the_server_did_not_tell_is_downloaded_rather_than_reported_finished()
    {
        using var run = new BootRun();
        var package = UpdateTestDevice.RandomBytes(256 << 10, 9);
        var url = run.Server.Place("apk/Tidepool-1.1.0.apk", package);
        run.Server.Publish(1, run.Content.Resources, options => options with { AppVersion = "1.1.0", AppUrl = url, AppPackageFile = Path.Combine(run.Server.Tree, "apk", "Tidepool-1.1.0.apk") });
        var device = run.Start();
        device.RunUntilPrompt();
        // Set while the dialog is open, after the version check and before the tap that starts the
        // download. A plain test of "bytes on disk have reached the size" would hold at once here,
        // as 0 >= -1, and end the download before it began.
        VersionChecker.Get()!.m_appSize = -1;

        device.Tap(BootScene.YesButton);
        device.RunUntil(() => device.HotloadLines.Contains("Download APK Finish! Begin Install."), "the end of the package download");

        Assert.Equal(package, File.ReadAllBytes(Path.Combine(device.PersistentDataPath, "Tidepool-1.1.0.apk")));
    }

    [Fact]
    public void A_version_file_that_says_jumpBrowser_sends_the_player_to_the_store()
    {
        using var run = new BootRun();
        const string store = "https://store.example/apps/tidepool";
        run.Server.Publish(1, run.Content.Resources, options => options with { AppVersion = "1.1.0", AppUrl = store, JumpBrowser = true });
        var device = run.Start();

        var prompt = device.RunUntilPrompt();
        Assert.Equal(VersionCheckEvent.JUMP_TO_ANDROIDSTORE, prompt.Event);
        Assert.Equal("A new version is available. Please get it from your app store to keep playing.", prompt.Message);
        device.Tap(BootScene.YesButton);

        // The tap opens the page once, closes the dialog and leaves the application running.
        Assert.Equal([store], device.Player.Application.OpenedUrls);
        Assert.False(prompt.IsShown);
        Assert.False(device.Player.HasQuit);
    }
}
