using System.Diagnostics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Logging;
using Tidepool.ReportServer.Collector;
using Tidepool.Tests.Shared;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Core.Errors;

/// <summary>
/// A headless Android player whose client variables name a real report collector on loopback, with the
/// "System" and "Net" categories printing, an error reporter on a kept object and, unless told otherwise, a console.
/// </summary>
internal sealed class ReporterDevice : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TestDevice _device;

    public ReporterDevice(string variables = "", bool console = true, string? endpoint = null)
    {
        ForgetFrameworkState();
        Folder = Directory.CreateTempSubdirectory("orvik-reports-").FullName;
        Collector = Task.Run(() => ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = Path.Combine(Folder, "reports.db"), Port = 0 }))
            .GetAwaiter().GetResult();
        var clientConfig = $"[Application]\nMode = Internal\nErrorReportUrl = {endpoint ?? Collector.BaseUrl}\n{variables}\n";
        _device = new TestDevice("android", new Dictionary<string, string>
        {
            [Vars.CONFIG_FILE_NAME] = clientConfig,
            [Log.CONFIG_FILE_NAME] = "[System]\nConsolePrinting = true\n[Net]\nConsolePrinting = true\n",
        });
        Vars.RefreshVars();
        Log.Reload();
        var host = Player.CreateObject("Reporting");
        Reporter = host.AddComponent<ErrorReporter>();
        if (console)
        {
            Console = host.AddComponent<SceneConsole>();
        }
    }

    public string Folder { get; }

    public ReportCollector Collector { get; }

    public Player Player => _device.Player;

    public ErrorReporter Reporter { get; }

    public SceneConsole? Console { get; }

    public List<LogMessage> Messages => _device.Messages;

    public IEnumerable<string> Lines(LogKind kind) => _device.Lines(kind);

    /// <summary>Runs frames until no upload is under way, within a bound of real time.</summary>
    public void FinishUploads() => RunUntil(() => ErrorReporter.Get()?.busy != true, "the uploads never ended");

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing after half a minute of real time.</summary>
    public void RunUntil(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, failure);
            Player.RunFrame();
        }
    }

    public void Dispose()
    {
        _device.Dispose();
        Task.Run(() => Collector.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        ForgetFrameworkState();
        Log.ResetToDefaults();
        Vars.RefreshVars();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    private static void ForgetFrameworkState()
    {
        FrameworkState.Reset();
    }
}
