using Tidepool.Tests.Shared;
using System.Reflection;
using Hotload_Splash_AOT;
using LoaderEx_AOT;
using Orvik;
using Orvik_BundleAdapter;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Assets.Manager;
using Tidepool.Orvik.Tests.Assets.Typed;
using Tidepool.Orvik.Tests.Devices;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Orvik.Tests.FirstScreen;

/// <summary>
/// A headless Android player as the boot leaves it before "Main": the game's string tables in the application
/// package, the game's bundles built from game/content, an asset loader running, and the sample game's code
/// package loaded from its bytes through the hot-update runtime. Framework state is put back on dispose.
/// </summary>
internal sealed class FirstScreenDevice : IDisposable
{
    private const int MaxFrames = 1_000_000;

    private readonly string _root = Directory.CreateTempSubdirectory("orvik-first-screen-").FullName;
    private readonly ApplicationPackage _package;

    /// <param name="clientVariables">Lines appended to the game's client.config.</param>
    /// <param name="recordAudio">Whether the mix is written to <see cref="WavPath"/>, as the client's --audio-out does.</param>
    public FirstScreenDevice(Locale locale, string serverList, string clientVariables = "", bool recordAudio = false)
    {
        FrameworkState.Reset();
        var repository = GameContentBundles.FindRoot();
        var content = Path.Combine(repository, "game", "content");
        var strings = StringsFolder = Path.Combine(content, "Strings");
        var assets = new[] { Log.CONFIG_FILE_NAME, "client.config" }
            .Select(config => KeyValuePair.Create(config, File.ReadAllText(Path.Combine(content, config)) + (config == "client.config" ? clientVariables : "")))
            .Select(config => KeyValuePair.Create(config.Key, TestPackage.Utf8(config.Value)))
            .Concat(Directory.GetFiles(strings, "*.txt", SearchOption.AllDirectories).Select(file =>
                KeyValuePair.Create("Strings/" + Path.GetRelativePath(strings, file).Replace('\\', '/'), File.ReadAllBytes(file))));
        _package = TestPackage.Create(Path.Combine(_root, "Tidepool.apk"), assets);
        WavPath = recordAudio ? Path.Combine(_root, "mix.wav") : null;
        Player = TestPlayers.Headless(DeviceProfile.Named("android"), Path.Combine(_root, "data"), _package, audioOutputFile: WavPath);
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        Vars.RefreshVars();
        LocaleManager.SetLocale(locale);
        Hotload_Splash.m_CacheServerList = serverList;

        var adapter = new FileBundleAdapter(Player, Path.Combine(_root, "package"));
        BundleAdapterUtils.InitAdapter(adapter);
        GameContentBundles.BuildInto(_root, Path.Combine(_root, "package", AssetBundleManager.PlatformName));
        var host = Player.CreateObject("OrvikSingletonManagers");
        Player.Scenes.KeepAcrossLoads(host);
        host.AddComponent<AssetLoader>();
        GameCode = Player.HotUpdate.LoadAssembly(File.ReadAllBytes(GameContentBundles.BuiltGameLogic()));
    }

    public Player Player { get; }

    /// <summary>The WAV file of the mix, complete once the player has quit; null when audio is not recorded.</summary>
    public string? WavPath { get; }

    public Assembly GameCode { get; }

    /// <summary>The game's string tables, one folder per language.</summary>
    public string StringsFolder { get; }

    public List<LogMessage> Messages { get; } = [];

    /// <summary>Loads "Main" as the boot does and runs until its components have started.</summary>
    public void EnterMain()
    {
        AssetLoaderEx.LoadLevel("Main", false);
        Assert.True(
            Player.RunUntil(() => Player.Scenes.Active.Name == "Main" && AssetBundleManager.loadingOperations.Count == 0, MaxFrames),
            "Main never loaded");
        Player.RunFrame();
    }

    /// <summary>Enters "Main", the lobby, and taps Play: runs until the arena is loaded and its components have started.</summary>
    public void EnterArena()
    {
        EnterMain();
        Tap("Canvas/Play");
        RunUntilShown("Arena");
    }

    /// <summary>Runs until the scene manager reports the scene of that name loaded, and one frame more for its starts.</summary>
    public void RunUntilShown(string scene)
    {
        Assert.True(
            Player.RunUntil(() => Player.Scenes.Active.Name == scene && SceneMgr.IsSceneLoaded() && !SceneMgr.IsTransitioning(), MaxFrames),
            $"{scene} was never shown");
        Player.RunFrame();
    }

    public string TextOf(string path) => Player.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>A finger down and up on the middle of the object.</summary>
    public void Tap(string path) => TestPlayers.Tap(Player, path);

    public void Dispose()
    {
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Directory.Delete(_root, recursive: true);
    }
}
