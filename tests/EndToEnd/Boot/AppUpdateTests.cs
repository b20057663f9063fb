/*
 * Publishes a game version that announces application 1.1.0 and checks how an older client reacts.
 * In the download test a stalling server holds the package back, so the first client can be killed
 * with part of the file on disk, and a second client on the same data folder must continue from
 * there. The other test sets JumpBrowser and expects a store address to be opened instead. Each
 * test has its own published game, since publishing changes what the server offers.
 */
using Orvik;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Boot;

/// <summary>Runs on a device whose application is out of date: the package download with a stop half-way, and a store jump.</summary>
public sealed class AppUpdateTests : IDisposable
{
    private const string NewPackageName = "Tidepool-1.1.0.apk";

    private readonly PublishedGame _game = new();

    [Fact]
    public void An_out_of_date_application_downloads_the_package_and_a_run_killed_half_way_resumes_it_on_the_next_start()
    {
        // Four MiB from a fixed seed, so the package is the same on each run and a wrongly joined
        // resume shows up in the byte comparison.
        var package = new byte[4 << 20];
        new Random(7).NextBytes(package);
        using var packageServer = new StallingPackageServer(NewPackageName, package);
        var announced = Path.Combine(_game.Folder, NewPackageName);
        File.WriteAllBytes(announced, package);
        _game.PublishNext(adjust: options => options with { AppVersion = "1.1.0", AppUrl = packageServer.Url, AppPackageFile = announced });
        var data = _game.NewDataFolder();
        var target = Path.Combine(data, "files", NewPackageName);
        string[] options = ["--network", "lan", "--answer-dialog", "DOWNLOAD_APK=confirm", "--timeout", "60"];

        long partial;
        using (var first = ClientRun.Headless(_game.PackagePath, data, options))
        {
            first.WaitForLine(line => line == Answer(package.Length), "the confirmed package dialog");
            // The dialog line alone does not mean that data has arrived; killing the client before
            // the first byte would leave nothing to resume.
            WaitUntil(() => File.Exists(target) && new FileInfo(target).Length > 0, first);
            first.Kill();
            // Taken after the kill, because an earlier length could fall short of what the client
            // went on to write.
            partial = new FileInfo(target).Length;
            Assert.Equal(
            [
                .. BootLines.Start(_game.Server!.BaseUrl),
                BootLines.Finished("DOWNLOAD_APK"),
                BootLines.Prompt("DOWNLOAD_APK"),
            ], first.HotloadLines);
        }
        // A length of 0 would mean a fresh download and the full 4194304 bytes would mean nothing
        // is left, so neither would test a resume.
        Assert.InRange(partial, 1, package.Length - 1);

        using var second = ClientRun.Headless(_game.PackagePath, data, options);
        // The dialog asks only for what is still missing.
        second.WaitForLine(line => line == Answer(package.Length - partial), "the dialog with the remaining size");
        second.WaitForHotloadLine("Download APK Finish! Begin Install.");
        second.Kill();

        Assert.Equal(package, File.ReadAllBytes(target));
        // The last request must be an open-ended range from the first missing byte: with 1000
        // bytes on disk it reads "bytes=1000-".
        Assert.Equal($"bytes={partial}-", packageServer.Ranges[^1]);
        Assert.DoesNotContain("LoadToMainEntrance", second.HotloadLines);
    }

    [Fact]
    public void A_version_file_that_says_jumpBrowser_opens_the_store_address_on_confirm()
    {
        const string store = "https://store.example/apps/tidepool";
        _game.PublishNext(adjust: options => options with { AppVersion = "1.1.0", AppUrl = store, JumpBrowser = true });
        using var run = ClientRun.Headless(
            _game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--answer-dialog", "JUMP_TO_ANDROIDSTORE=confirm", "--timeout", "60");

        run.WaitForLine(line => line.EndsWith("Opening URL " + store, StringComparison.Ordinal), "the store address opened");
        run.Kill();

        Assert.Equal(
        [
            .. BootLines.Start(_game.Server!.BaseUrl),
            BootLines.Finished("JUMP_TO_ANDROIDSTORE"),
            BootLines.Prompt("JUMP_TO_ANDROIDSTORE"),
        ], run.HotloadLines);
        Assert.Contains(
            "Answering the dialog (JUMP_TO_ANDROIDSTORE) \"A new version is available. Please get it from your app store to keep playing.\" with confirm",
            run.Output);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Formats the size with the same ConvertFileSize helper that the first-run tests use, so the
    /// expected line follows its units and rounding.
    /// </summary>
    private static string Answer(long size) =>
        $"Answering the dialog (DOWNLOAD_APK) \"A new version is available ({TextUtils.ConvertFileSize(size)}). You are on Wi-Fi. Download it now?\" with confirm";

    /// <summary>
    /// Polls every 20 ms and fails after 60 seconds with the client's output, so a download that
    /// never starts cannot hang the test.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, ClientRun run)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the package download never started. Output:\n" + run.Describe());
            Thread.Sleep(20);
        }
    }
}
