using System.Diagnostics;
using System.Numerics;
using GameLogic.Arena;
using GameLogic.Online;
using GameLogic.Round;
using Orvik;
using Orvik_BundleAdapter;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;
using Tidepool.GameServer.Serving;
using Tidepool.Tests.Shared;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Game.Tests;

/// <summary>
/// The arena on a headless Android phone (2340 x 1080) in stepped time, as its scene gives it: a camera, a canvas and
/// the arena's set-up, with the game's bundles and string tables, online on the real game server on a loopback port.
/// The one place that knows how the arena is put together: point it elsewhere when the scenes change.
/// </summary>
internal sealed class ArenaStage : IDisposable
{
    public const string PlayerName = "Ann";

    /// <summary>Bounds every wait for the network: the stepped clock runs as fast as the frames do.</summary>
    private static readonly TimeSpan s_waitLimit = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("game-tests-").FullName;
    private readonly ApplicationPackage _package;
    private readonly List<OnlineSession> _others = [];

    /// <param name="crates">How many crates the arena has.</param>
    public ArenaStage(int crates = 3)
    {
        // Made on the test's own thread: the player it makes is the current one only there.
        Server = SampleGameServer.StartAsync().GetAwaiter().GetResult();
        FrameworkState.Reset();
        RoundScore.Begin();
        GameContent.WritePackage(Path.Combine(_root, "Tidepool.apk"));
        _package = ApplicationPackage.Open(Path.Combine(_root, "Tidepool.apk"));
        var profile = DeviceProfile.Named("android");
        Player = new Player(new PlayerSetup
        {
            Profile = profile,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, Path.Combine(_root, "data")),
            Package = _package,
        });
        Player.Log.MessageLogged += Messages.Add;
        StartFramework();
        Session = Online(PlayerName);
        SessionHost.Start(Player, Session);
        Build(crates);
        Player.RunFrames(2);
    }

    public Player Player { get; }

    public SampleGameServer Server { get; }

    /// <summary>The arena's own session, which it draws the others from and sends the hero's place and chat through.</summary>
    public OnlineSession Session { get; }

    public List<LogMessage> Messages { get; } = [];

    public Transform Hero => Player.Find("Hero")!.Transform;

    public CrateField Crates => Player.Find("Crates")!.GetComponent<CrateField>()!;

    public ItemField Items => Player.Find("Items")!.GetComponent<ItemField>()!;

    public RemoteFigures Figures => Player.Find("Others")!.GetComponent<RemoteFigures>()!;

    public ChatBar Chat => Player.Find("Canvas/Chat")!.GetComponent<ChatBar>()!;

    /// <summary>Another client in the same room: a bare session, updated with the arena's frames.</summary>
    public OnlineSession Join(string name)
    {
        var session = Online(name);
        _others.Add(session);
        return session;
    }

    /// <summary>Runs frames, the other clients' sessions updated with them, until the condition holds; fails with <paramref name="what"/> after many frames or 30 real seconds.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 100_000)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 0; !condition(); frame++)
        {
            Assert.True(frame < maxFrames && clock.Elapsed < s_waitLimit, $"still waiting for {what} after {frame} frames; the last lines: " + string.Join(" | ", Messages.TakeLast(10).Select(m => m.Message)));
            Step();
            // Leave the processor to the sockets' threads rather than spin.
            Thread.Sleep(frame % 10 == 0 ? 1 : 0);
        }
    }

    /// <summary>Runs a number of frames, the other clients' sessions updated with them.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Waits until the arena's hero has its animator and attack events from the characters bundle.</summary>
    public void WaitForTheHero() => RunUntil(() => Messages.Any(m => m.Message.StartsWith("[Arena] hero animator and attack events ready", StringComparison.Ordinal)), "the hero's attack events");

    /// <summary>A finger pressed at <paramref name="from"/>, drawn to <paramref name="to"/> over a number of frames, and held there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        Touch(TouchPhase.Began, from);
        for (var f = 1; f <= frames; f++)
        {
            Touch(TouchPhase.Moved, Vector2.Lerp(from, to, (float)f / frames));
        }
    }

    /// <summary>The finger down and up at the point.</summary>
    public void Tap(Vector2 point)
    {
        Touch(TouchPhase.Began, point);
        Touch(TouchPhase.Ended, point);
    }

    /// <summary>A tap on the middle of an interface object under the canvas.</summary>
    public void Tap(string path)
    {
        var canvas = Player.Find("Canvas")!.GetComponent<Canvas>()!;
        Tap(canvas.GetScreenRect(Player.Find(path)!.RectTransform!).Center);
    }

    public void Touch(TouchPhase phase, Vector2 point)
    {
        Player.Input.InjectTouch(new Touch(0, phase, point, Vector2.Zero, 0, 1));
        Step();
    }

    public void Dispose()
    {
        foreach (var session in _others)
        {
            session.Stop();
        }
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    private void Step()
    {
        Player.RunFrame();
        foreach (var session in _others)
        {
            session.Update(Player.Time.RealTimeSinceStartup);
        }
    }

    /// <summary>A session on the test's server that never gives up on a quiet server: the stepped clock can race far ahead of it.</summary>
    private OnlineSession Online(string name) =>
        new(new GameServerAddress("Local", "127.0.0.1", Server.Port, Secure: false), name) { SilenceLimit = TimeSpan.FromHours(1) };

    /// <summary>What the boot leaves running before a scene: the log, the language, the bundles and the asset loader.</summary>
    private void StartFramework()
    {
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        LocaleManager.SetLocale(Locale.enUS);
        var package = Path.Combine(_root, "package");
        var bundles = Directory.CreateDirectory(Path.Combine(package, FileUtils.PlatformName)).FullName;
        foreach (var file in Directory.GetFiles(GameContent.Bundles))
        {
            File.Copy(file, Path.Combine(bundles, Path.GetFileName(file)));
        }
        BundleAdapterUtils.InitAdapter(new BundleFiles(Player, package));
        var managers = Player.CreateObject("OrvikSingletonManagers");
        Player.Scenes.KeepAcrossLoads(managers);
        managers.AddComponent<AssetLoader>();
        // The boot has the bundle manifest before any scene starts.
        RunUntil(() => AssetBundleManager.HasLoadedInitBundle, "the bundle manifest");
    }

    /// <summary>What the arena's scene holds: a camera behind the start, the ground, a phone-sized canvas and the set-up.</summary>
    private void Build(int crates)
    {
        var camera = Player.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 5, 12);
        var ground = Player.CreateObject("Ground").AddComponent<ShapeRenderer>();
        (ground.Shape, ground.Size) = (PrimitiveShape.Plane, new Vector3(40, 1, 40));
        var canvas = Player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        (canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight) = (2340, 1080, 1);
        canvas.SceneObject.RectTransform!.Fill();
        Player.CreateObject("Arena").AddComponent<ArenaSetup>().CrateCount = crates;
    }

    /// <summary>Opens the game's bundles from the package folder's files.</summary>
    private sealed class BundleFiles(Player player, string packageFolder) : IBundleAdapter
    {
        public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path) => FileBundleRequest.Open(player, path, packageFolder);

        public void Unload(Bundle bundle, bool unloadAllLoadedObjects) => bundle.Close(unloadAllLoadedObjects);
    }
}
