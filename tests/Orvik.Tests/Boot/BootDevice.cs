using System.Diagnostics;
using Hotload_Splash_AOT;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>
/// One run of the client on an emulated device: a headless player in real time on a data folder that outlives it,
/// the test package's start-up scene loaded, and the framework's class-wide state as a new process has it.
/// Collects every engine log line; taps the dialog's buttons as a player would.
/// </summary>
internal sealed class BootDevice : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private BootDevice(string packagePath, IReadOnlyDictionary<string, byte[]> packageFiles, string dataFolder, DeviceProfile profile)
    {
        FrameworkState.Reset();
        Package = TestPackage.Create(packagePath, packageFiles);
        Player = TestPlayers.Headless(profile, dataFolder, Package, new RealTimeSource());
        Player.Log.MessageLogged += Messages.Add;
        // What a new process reads on first use; the boot itself installs the adapter again.
        FileIOAdapterManager.InitAdapter();
        PlatformSettings.RecomputeDeviceSettings();
        Log.Reload();
        Vars.RefreshVars();
        FileIOAdapterManager.Reset();
        var startup = Player.Scenes.LoadFromPackageAsync(BootScene.FileName);
        RunUntil(() => startup.IsDone, "the start-up scene's load");
        Assert.Null(startup.Error);
    }

    public ApplicationPackage Package { get; }

    public Player Player { get; }

    public List<LogMessage> Messages { get; } = [];

    /// <summary>Lines of the "HotloadSplash" category, without the category mark.</summary>
    public List<string> HotloadLines =>
        [.. Messages.Select(m => m.Message).Where(l => l.StartsWith("[HotloadSplash] ", StringComparison.Ordinal)).Select(l => l["[HotloadSplash] ".Length..])];

    public Hotload_Splash_Prompt Prompt => Player.Find("Canvas/Prompt")!.GetComponent<Hotload_Splash_Prompt>()!;

    public string SceneName => Player.Scenes.Active.Name;

    public bool InMain => SceneName == "Main" && Player.Find("MainMarker") is not null;

    public string PersistentDataPath => Player.Application.PersistentDataPath;

    /// <summary>The update cache of client version 1.0.0.</summary>
    public string CacheFolder => Path.Combine(PersistentDataPath, "Updates", "1.0.0");

    public List<string> Errors => [.. Messages.Where(m => m.Kind == LogKind.Error).Select(m => m.Message)];

    /// <summary>The texts of the objects at these paths under the canvas, hidden ones too.</summary>
    public List<string> Texts(params string[] paths) =>
        [.. paths.Select(path => Player.Find("Canvas")!.Transform.Find(path["Canvas/".Length..])!.SceneObject.GetComponent<Text>()!.Value)];

    /// <summary>Writes the package with these assets and starts a run on it.</summary>
    public static BootDevice Start(string root, IReadOnlyDictionary<string, byte[]> packageFiles, string dataFolder, DeviceProfile? profile = null)
    {
        var packagePath = Path.Combine(root, "Tidepool-" + Guid.NewGuid().ToString("N") + ".apk");
        return new BootDevice(packagePath, packageFiles, dataFolder, profile ?? DeviceProfile.Named("android"));
    }

    /// <summary>Runs frames until the condition holds, failing with the boot's lines when it never does.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (Player.HasQuit || clock.Elapsed > Patience)
            {
                Assert.Fail($"{what} never happened (quit: {Player.HasQuit}). Lines:\n" + string.Join("\n", Messages.Select(m => m.Message)));
            }
            Player.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames with a little real time between them, for what may still arrive.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Player.HasQuit; i++)
        {
            Player.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until the dialog shows.</summary>
    public Hotload_Splash_Prompt RunUntilPrompt()
    {
        RunUntil(() => Prompt.IsShown, "the dialog");
        return Prompt;
    }

    /// <summary>A finger down and up on the middle of the object.</summary>
    public void Tap(string path) => TestPlayers.Tap(Player, path);

    public void Dispose()
    {
        Player.Dispose();
        Package.Dispose();
        FrameworkState.Reset();
    }
}
