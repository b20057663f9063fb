/*
 * Checks the text and bar that the loading screen shows during a download. The constructor loads a
 * small string table, builds the screen and starts a local content server on a folder below the
 * device's root. One test downloads a real file from that server, and the other begins a download
 * with no file at all. BeginDownload only sets the source; the display follows in the next player
 * frame.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Orvik.Tests.Localization;
using LocaleManager = global::Orvik.Localization;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Loading;

public sealed class SceneLoadingDownloadTests : IDisposable
{
    /// <summary>
    /// 300,000 / 1024 is 292.97, which is shown as 293 KB.
    /// </summary>
    private const int FileLength = 300_000;

    /// <summary>
    /// {0:P0} takes the fraction as a percentage, and {1} and {2} take the byte counts already
    /// written as sizes.
    /// </summary>
    private const string Table =
        "TAG\tTEXT\nUPDATE_DOWNLOADING_APK\tPackage {0:P0} ({1} / {2})\nUPDATE_DOWNLOADING_ASSET\tContent {0:P0} ({1} / {2})\nUPDATE_TIP\tStay on Wi-Fi\n";

    private readonly StringsTestDevice _device = new(new Dictionary<string, string> { ["Strings/enUS/UPDATE.txt"] = Table });
    private readonly LoadingScreen _screen;
    private readonly ContentServer _server;

    public SceneLoadingDownloadTests()
    {
        // The locale picks the folder the category is read from, so it is set before loading.
        LocaleManager.SetLocale(Locale.enUS);
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        _screen = new LoadingScreen(_device.Player);
        var served = Path.Combine(_device.Root, "served");
        Directory.CreateDirectory(served);
        File.WriteAllBytes(Path.Combine(served, "app.apk"), new byte[FileLength]);
        // Running on the thread pool keeps the blocking wait from holding up the continuations of
        // the asynchronous start.
        _server = Task.Run(() => ContentServer.StartAsync(served)).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The server reads from a folder below the device's root, so it stops before the device
        // goes.
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _device.Dispose();
    }

    [Fact]
    public void A_package_download_shows_its_fraction_and_byte_counts_as_file_sizes()
    {
        var file = new HttpFile(_server.Url("app.apk"), Path.Combine(_device.Root, "app.apk"), false);
        _screen.Component.BeginDownload(file);
        // The transfer goes on without player frames, so the test waits for it first and then runs
        // one frame to show the final counts.
        Assert.True(SpinWait.SpinUntil(() => !file.keepWaiting, TimeSpan.FromSeconds(30)), "the download never finished");

        _device.Player.RunFrame();

        Assert.Null(file.error);
        Assert.Equal("Package 100% (293 KB / 293 KB)", _screen.State);
        Assert.Equal(1f, _screen.Bar);
    }

    [Fact]
    public void A_resource_download_without_an_update_manager_counts_nothing_and_shows_the_tip()
    {
        // A half-full bar makes the later zero a visible change.
        _screen.Component.SetProgress(0.5f, 0, 0);

        _screen.Component.BeginDownload(null);
        _device.Player.RunFrame();

        Assert.Equal("Content 0% (0 B / 0 B)", _screen.State);
        Assert.Equal(0f, _screen.Bar);
        Assert.True(_screen.Tip.ActiveSelf);
        Assert.Equal("Stay on Wi-Fi", _screen.TipText.Value);
    }
}
