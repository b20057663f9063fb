using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Logging;

namespace Tidepool.Orvik.Tests.Core.App;

/// <summary>
/// A headless Android player on stepped time (a quarter second a frame unless told) with an application
/// manager, the "Reset" and "Scene" log categories printing everything, and an optional "Application.Mode".
/// Forgets the framework's application and scene state on start and end.
/// </summary>
internal sealed class AppTestDevice : IDisposable
{
    private const string LogConfig = "[Reset]\nConsolePrinting = true\nMinLevel = Debug\n[Scene]\nConsolePrinting = true\nMinLevel = Debug\n";

    private readonly TestDevice _device;

    public AppTestDevice(string? mode = null, double step = 0.25)
    {
        var assets = new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = LogConfig };
        if (mode is not null)
        {
            assets[Vars.CONFIG_FILE_NAME] = "[Application]\nMode = " + mode + "\n";
        }
        _device = new TestDevice("android", assets);
        Clock.Step = step;
        Log.Reload();
        Vars.RefreshVars();
        App = Player.CreateObject("Application").AddComponent<ApplicationMgr>();
        _device.Messages.Clear();
    }

    public Player Player => _device.Player;

    public ApplicationMgr App { get; }

    public SteppedTimeSource Clock => (SteppedTimeSource)Player.Time.Source;

    /// <summary>Engine log lines of every kind, with their category marks.</summary>
    public IEnumerable<string> Lines => _device.Messages.Select(m => m.Message);

    public IEnumerable<string> Warnings => _device.Lines(LogKind.Warning);

    public IEnumerable<string> Exceptions => _device.Lines(LogKind.Exception);

    public void Dispose()
    {
        _device.Dispose();
    }
}
