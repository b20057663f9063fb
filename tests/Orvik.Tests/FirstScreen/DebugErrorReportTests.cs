/*
 * Follows one deliberate error from a key press in the lobby to the web page of a real report
 * collector. The collector starts first, because its address goes into the client configuration of
 * the device. The test then presses the debug key twice, waits for the reporter to finish, closes
 * the device, and checks the collector's store and finally its pages in a headless browser.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Orvik;
using Tidepool.Engine.Input;
using Tidepool.ReportServer.Collector;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.FirstScreen;

public sealed class DebugErrorReportTests : IDisposable
{
    private const string Thrown = "InvalidOperationException: Debug action: a deliberate error from the sample game";

    private readonly string _folder = Directory.CreateTempSubdirectory("orvik-debug-report-").FullName;
    private readonly ReportCollector _collector;

    public DebugErrorReportTests()
    {
        ErrorReporter.ResetForTests();
        // Port 0 lets the system pick a free port, so BaseUrl is known only after the start.
        // Task.Run keeps the asynchronous start off the test's own context while the constructor
        // blocks on it.
        _collector = Task.Run(() => ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = Path.Combine(_folder, "reports.db"), Port = 0 }))
            .GetAwaiter().GetResult();
    }

    [SkippableFact]
    public void The_debug_key_in_Main_throws_once_per_press_and_the_collector_holds_one_report_that_its_page_lists()
    {
        using (var device = new FirstScreenDevice(Locale.enUS, "[]", $"\n[Application]\nMode = Internal\nErrorReportUrl = {_collector.BaseUrl}\n"))
        {
            Vars.RefreshVars();
            device.EnterMain();
            Assert.NotNull(ErrorReporter.Get());
            Assert.NotNull(SceneConsole.Get());

            // Two full presses, each with a frame for the key going down and one for it coming up.
            foreach (var down in new[] { true, false, true, false })
            {
                device.Player.Input.InjectKey(Keys.F9, down);
                device.Player.RunFrame();
            }
            var clock = Stopwatch.StartNew();
            // Sending takes real time, not game time, so the limit is measured with a stopwatch
            // while frames keep the player going.
            while (ErrorReporter.Get()!.busy && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                device.Player.RunFrame();
            }

            Assert.Equal(2, device.Messages.Count(m => m.Kind == Tidepool.Engine.LogKind.Exception && m.Message == Thrown));
            Assert.Contains(SceneConsole.Get()!.Messages, m => m.StartsWith(Thrown, StringComparison.Ordinal));
        }
        var report = Assert.Single(_collector.Store.List());
        // The error was logged twice, yet the collector holds one report with a count of 1.
        Assert.Equal((Thrown, 1L), (report.Summary, report.Count));
        Assert.Contains("GameLogic.Debugging.DebugActions.OnUpdate", report.StackTrace, StringComparison.Ordinal);

        var chromium = HeadlessChromium.Find();
        // Skips only the page checks; everything above has already been verified by then.
        Skip.If(chromium is null, "No chromium to read the collector's page with.");
        var list = HeadlessChromium.DumpDom(chromium, _collector.BaseUrl + "/");
        Assert.Single(Regex.Matches(list, "<tr class=\"report\">"));
        Assert.Contains(Thrown, list, StringComparison.Ordinal);
        Assert.Contains("<td class=\"count\">1</td>", list, StringComparison.Ordinal);
        // The page's links are relative, so the address of the single report is put together from
        // BaseUrl and this match.
        var link = Regex.Match(list, "href=\"(reports/[0-9A-F]{40})\"").Groups[1].Value;
        var one = HeadlessChromium.DumpDom(chromium, $"{_collector.BaseUrl}/{link}");
        Assert.Contains("DebugActions.OnUpdate", one, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The order matters: the collector stops using its database first, then the pooled SQLite
        // connections are dropped, since they can keep the file open, and only then is the folder
        // deleted.
        Task.Run(() => _collector.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        ErrorReporter.ResetForTests();
        Vars.RefreshVars();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
