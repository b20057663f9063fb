using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Animation;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.AnimEvents;

/// <summary>
/// A headless player on stepped time whose package prints the event and sound categories, with its mix written
/// to a WAV file, and a character "Hero" with an animator and an emitter. The framework starts and ends fresh.
/// </summary>
internal sealed class EventsDevice : IDisposable
{
    public const double Step = 0.05;

    private const string LogConfig = "[KinemoEvent]\nConsolePrinting = true\nMinLevel = Debug\n[SoundManager]\nConsolePrinting = true\nMinLevel = Debug\n";

    private readonly ApplicationPackage _package;

    public EventsDevice(string controllerJson = Controllers.Hero)
    {
        FrameworkState.Reset();
        KinemoTypes.Register(typeof(RecordEvent));
        Root = Directory.CreateTempSubdirectory("orvik-events-").FullName;
        _package = TestPackage.Create(Path.Combine(Root, "Tidepool.apk"), new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = LogConfig });
        var profile = DeviceProfile.Named("android");
        WavPath = Path.Combine(Root, "mix.wav");
        Player = new Player(new PlayerSetup
        {
            Profile = profile,
            TimeSource = new SteppedTimeSource(Step),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, Path.Combine(Root, "data")),
            Package = _package,
            AudioOutputFile = WavPath,
        });
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        Hero = Player.CreateObject("Hero");
        Animator = Hero.AddComponent<Animator>();
        Animator.Controller = AnimatorController.Parse(controllerJson);
        Recorder.Clear();
    }

    public string Root { get; }

    public string WavPath { get; }

    public Player Player { get; }

    public SceneObject Hero { get; }

    public Animator Animator { get; }

    public List<LogMessage> Messages { get; } = [];

    /// <summary>Adds the emitter with states built in code, stored through the authoring path and read back.</summary>
    public KinemoEventEmitter AddEmitter(IEnumerable<KinemoState> states, Variables? variables = null)
    {
        var asset = Author(states, variables);
        var emitter = Hero.AddComponent<KinemoEventEmitter>();
        emitter.dataSource = asset;
        Assert.True(emitter.LoadData(true));
        return emitter;
    }

    /// <summary>The event data asset that the authoring side saves for these states.</summary>
    public KinemoEventAsset Author(IEnumerable<KinemoState> states, Variables? variables = null)
    {
        var asset = new KinemoEventAsset { name = "hero-events" };
        var author = Player.CreateObject("Author").AddComponent<KinemoEventEmitter>();
        author.dataSource = asset;
        author.states = [.. states];
        author.variables = variables ?? new Variables();
        author.SaveData();
        Player.DestroyImmediate(author.SceneObject);
        return asset;
    }

    public static KinemoState State(string name, params KinemoEvent[] events) => Variant(name, 0, events);

    public static KinemoState Variant(string name, int index, params KinemoEvent[] events) => new()
    {
        name = name,
        index = index,
        stateNameHash = KinemoState.KeyOf(Tidepool.Engine.Animation.Animator.StringToHash("Base Layer." + name), index),
        events = [.. events],
    };

    /// <summary>Lines of one log category at a kind, without the category mark.</summary>
    public List<string> Lines(string category, LogKind kind = LogKind.Error)
    {
        var mark = "[" + category + "] ";
        return Messages.Where(m => m.Kind == kind && m.Message.StartsWith(mark, StringComparison.Ordinal)).Select(m => m.Message[mark.Length..]).ToList();
    }

    /// <summary>The frame time, in seconds since the first frame.</summary>
    public double Now => Player.Time.UnscaledTime;

    public void Dispose()
    {
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
