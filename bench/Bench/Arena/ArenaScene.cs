/*
 * Builds the whole surroundings of one client player: an in-process game server, and under one
 * temporary folder a package of strings and a freshly built bundle set. The constructor stops at a
 * camera and an empty canvas, so a caller can measure that bare frame first; Play then fills the
 * scene and blocks until it is complete. From then on the caller alternates Between, which moves
 * the finger and the other sessions, with Player.RunFrame. Dispose takes everything down and
 * deletes the folder.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using GameLogic.Arena;
using GameLogic.Online;
using Orvik;
using Orvik_BundleAdapter;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;
using Tidepool.GameServer.Serving;
using Tidepool.Publish.Bundles;
using Tidepool.Tests.Shared;
using FingerTouch = Tidepool.Engine.Input.Touch;

namespace Tidepool.Bench.Arena;

/// <summary>
/// The sample game's arena on the default phone profile in stepped time, in a window when there is a display: the
/// game's bundles and strings, 200 crates, glowing items, the sound manager, the follow camera, a finger circling
/// on the joystick, and seven other players on an in-process game server walking circles, so eight in the room.
/// </summary>
internal sealed class ArenaScene : IDisposable
{
    public const int Crates = 200;
    public const int OtherPlayers = 7;

    private static readonly Vector2 s_joystickCentre = new(500, 600);

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists when
    /// WritePackage is called. The package, the data folders and the bundles all lie under it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("bench-arena-").FullName;
    private readonly ApplicationPackage _package;
    private readonly SampleGameServer _server;
    private readonly List<OnlineSession> _others = [];
    /// <summary>
    /// Counts calls of Between, during the wait in Play as well, and is the only source of the
    /// walking and finger angle.
    /// </summary>
    private int _frame;

    public ArenaScene(bool windowed)
    {
        // Blocks until the server is up, because each session reads its port when it is created.
        _server = SampleGameServer.StartAsync().GetAwaiter().GetResult();
        _package = WritePackage(Path.Combine(_root, "Tidepool.apk"));
        var profile = new DeviceProfile();
        Player = new Player(new PlayerSetup
        {
            Backend = windowed ? new RaylibBackend() : null,
            Profile = profile,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
            Unpaced = true,
            Folders = DataFolders.Create(profile, Path.Combine(_root, "data")),
            Package = _package,
        });
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        // Needs Player to be set already, since both the bundle adapter and the loader object are
        // made from it.
        StartBundles();
        var camera = Player.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 5, 12);
        camera.ClearColor = Color.FromHex("#1F5C66");
        var canvas = Player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        (canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight) = (2340, 1080, 1);
        canvas.SceneObject.RectTransform!.Fill();
    }

    public Player Player { get; }

    /// <summary>Adds the ground and the arena to the empty scene, puts the finger on the joystick and waits until everyone is in.</summary>
    public void Play()
    {
        var ground = Player.CreateObject("Ground").AddComponent<ShapeRenderer>();
        (ground.Shape, ground.Size, ground.Color) = (PrimitiveShape.Plane, new Vector3(40, 1, 40), Color.FromHex("#C8B070"));
        // The hero's session goes to SessionHost and not into _others, so Between never steps it
        // and the session loop in Dispose does not stop it.
        SessionHost.Start(Player, Session("Hero"));
        Player.CreateObject("Arena").AddComponent<ArenaSetup>().CrateCount = Crates;
        for (var i = 1; i <= OtherPlayers; i++)
        {
            // Nothing updates these sessions here; only Between does, which is why the wait below
            // has to call it.
            _others.Add(Session($"Player {i}"));
        }
        // Finger 0 must begin at the joystick's centre before Between sends moves for the same
        // finger.
        Player.Input.InjectTouch(new FingerTouch(0, TouchPhase.Began, s_joystickCentre, default, 0, 1));
        // The limit runs on the real clock, because the player's stepped time says nothing about
        // how long the server has really had.
        var clock = Stopwatch.StartNew();
        // Both tests also hold while an object or component is still missing: a null count differs
        // from 7, and null does not match the IsReady pattern. The loop therefore ends only when
        // all seven figures exist and the attack is ready.
        while (Player.Find("Others")?.GetComponent<RemoteFigures>()?.Count != OtherPlayers || Player.Find("Hero")?.GetComponent<HeroAttack>() is not { IsReady: true })
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("the arena never filled with the other players and the hero's attack in 30 s");
            }
            Between();
            Player.RunFrame();
            // Gives the server real time to answer between frames, which stepped time alone would
            // not.
            Thread.Sleep(1);
        }
    }

    /// <summary>What happens between two frames and is not the client's work: the finger moves on, the others walk.</summary>
    public void Between()
    {
        _frame++;
        // At 0.02 radians a call, a full circle takes about 314 calls. The first call puts the
        // finger at about (650, 603), 150 pixels from the centre.
        var angle = _frame * 0.02f;
        Player.Input.InjectTouch(new FingerTouch(0, TouchPhase.Moved, s_joystickCentre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150), default, 0, 1));
        // The other sessions are stepped with the player's own clock, so they keep pace with its
        // frames and not with real time.
        var now = Player.Time.RealTimeSinceStartup;
        for (var i = 0; i < _others.Count; i++)
        {
            // Spaces the walkers evenly on a circle of radius 8, a seventh of a turn (about 0.9
            // radians) apart, so they never meet.
            var turn = angle + (i * MathF.Tau / OtherPlayers);
            _others[i].Position = (MathF.Cos(turn) * 8, MathF.Sin(turn) * 8);
            _others[i].Update(now);
        }
    }

    public void Dispose()
    {
        // Order matters: the sessions stop while the server still runs, the player goes before the
        // package it was given, and the folder is deleted last because the package file lies in
        // it.
        foreach (var session in _others)
        {
            session.Stop();
        }
        Player.Dispose();
        _package.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A session that never gives up on a quiet server: the stepped clock can run far ahead of the real one.</summary>
    private OnlineSession Session(string name) =>
        new(new GameServerAddress("Bench", "127.0.0.1", _server.Port, Secure: false), name) { SilenceLimit = TimeSpan.FromHours(1) };

    /// <summary>
    /// Builds the bundles from the game's layout, copies them to the platform's folder inside the
    /// package folder, and registers the adapter before adding the loader that opens bundles
    /// through it.
    /// </summary>
    private void StartBundles()
    {
        var content = Path.Combine(RepositoryRoot(), "game", "content");
        var built = BundleBuilder.Build(new BundleBuildOptions { LayoutPath = Path.Combine(content, "bundles.json"), OutputFolder = Path.Combine(_root, "built") }).BundleFolder;
        var package = Path.Combine(_root, "package");
        var bundles = Directory.CreateDirectory(Path.Combine(package, FileUtils.PlatformName)).FullName;
        // Copies top-level files only; the target folder is new for each scene, so no copy meets
        // an existing file.
        foreach (var file in Directory.GetFiles(built))
        {
            File.Copy(file, Path.Combine(bundles, Path.GetFileName(file)));
        }
        BundleAdapterUtils.InitAdapter(new BundleFiles(Player, package));
        var managers = Player.CreateObject("OrvikSingletonManagers");
        Player.Scenes.KeepAcrossLoads(managers);
        managers.AddComponent<AssetLoader>();
    }

    private static ApplicationPackage WritePackage(string path)
    {
        var strings = Path.Combine(RepositoryRoot(), "game", "content", "Strings");
        // The archive must be closed before the package is opened, since a zip's directory is
        // written on closing.
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var file in Directory.GetFiles(strings, "*.txt", SearchOption.AllDirectories))
            {
                archive.CreateEntryFromFile(file, "assets/Strings/" + Path.GetRelativePath(strings, file).Replace('\\', '/'));
            }
        }
        return ApplicationPackage.Open(path);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the program's folder until a parent holds the bundle layout; above the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "game", "content", "bundles.json")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("game/content not found above " + AppContext.BaseDirectory);
    }

    private sealed class BundleFiles(Player player, string packageFolder) : IBundleAdapter
    {
        /// <summary>
        /// The path alone decides which file is opened; the bundle name is not used.
        /// </summary>
        public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path) => FileBundleRequest.Open(player, path, packageFolder);

        public void Unload(Bundle bundle, bool unloadAllLoadedObjects) => bundle.Close(unloadAllLoadedObjects);
    }
}
