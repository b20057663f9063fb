using Tidepool.Engine.Device;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Permissions;
using Tidepool.Engine.Routines;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;
using Tidepool.Engine.Web;

namespace Tidepool.Engine;

/// <summary>
/// The player: owns the frame loop, the scene objects and every engine service of one running
/// application. Main thread only, unless a member says otherwise.
/// </summary>
public sealed partial class Player : IDisposable
{
    private static readonly AsyncLocal<Player?> s_current = new();

    private readonly string? _privateDataRoot;
    private bool _disposed;

    public Player(PlayerSetup? setup = null)
    {
        setup ??= new PlayerSetup();
        Setup = setup;
        TargetFrameRate = setup.TargetFrameRate;
        Backend = setup.Backend ?? new HeadlessBackend();
        Log = new DebugLog(setup.Console ?? System.Console.Out);
        Time = new FrameTime(setup.TimeSource ?? new RealTimeSource());
        Input = new InputState(Time) { TouchScreen = setup.Profile.TouchSupported };
        Routines = new RoutineScheduler(Time, Log);
        Lifecycle = new Lifecycle(Log, Routines);
        Scenes = new SceneList(this);
        Interface = new InterfaceSystem(this);
        Profile = setup.Profile;
        Package = setup.Package;
        AssetPacks = AssetPacks.BesidePackage(Package);
        var folders = setup.Folders;
        if (folders is null)
        {
            _privateDataRoot = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidepool-player-" + Guid.NewGuid().ToString("N"));
            folders = DataFolders.Create(Profile, _privateDataRoot);
        }
        Folders = folders;
        Application = new ApplicationInfo(Profile, Package, folders, Log);
        Preferences = StoredPreferences.Load(System.IO.Path.Combine(folders.PersistentData, StoredPreferences.DefaultFileName));
        if (Preferences.LoadProblem is not null)
        {
            Log.Error(Preferences.LoadProblem);
        }
        Permissions = new PermissionState(Profile.Permissions, folders.PermissionsFile, Log.Warning) { AskHandler = PermissionDialog.AskerFor(this) };
        Java = JavaBridge.ForDevice(Profile, new SdkDevice(folders.PersistentData, folders.DeviceUniqueId, Application.Version, Profile.Network, Log.Info));
        Java.UiThread.Failed += Log.Exception;
        Web = new WebRequests(Package, Routines.Signal);
        Backend.Open(Profile.ScreenWidth, Profile.ScreenHeight, setup.WindowTitle);
        s_current.Value = this;
    }

    /// <summary>
    /// The player made last in this flow of execution (the main thread and what it starts), for code that has
    /// no object to ask, such as the framework's static services. Null once that player was disposed.
    /// </summary>
    public static Player? Current => s_current.Value is { _disposed: false } player ? player : null;

    public PlayerSetup Setup { get; }

    public IBackend Backend { get; }

    public DebugLog Log { get; }

    public FrameTime Time { get; }

    public InputState Input { get; }

    public RoutineScheduler Routines { get; }

    public SceneList Scenes { get; }

    public InterfaceSystem Interface { get; }

    public DeviceProfile Profile { get; }

    public ApplicationPackage? Package { get; }

    public AssetPacks AssetPacks { get; }

    public DataFolders Folders { get; }

    public ApplicationInfo Application { get; }

    public StoredPreferences Preferences { get; }

    /// <summary>Permissions of the device; under the ask policy the user answers in a dialog drawn over the game.</summary>
    public PermissionState Permissions { get; }

    /// <summary>The device's emulated Java classes.</summary>
    public JavaBridge Java { get; }

    /// <summary>The device's hot-update runtime: metadata for the client's assemblies and code loaded from bytes.</summary>
    public HotUpdateRuntime HotUpdate { get; } = new();

    /// <summary>Web requests; transfers finishing in the background wake waiting routines.</summary>
    public WebRequests Web { get; }

    /// <summary>Open asset bundles and the assets loaded from them; made on first use.</summary>
    public Assets.BundleStore Bundles => field ??= new(this);

    /// <summary>Colour the device screen is cleared to at the start of drawing.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>True once the quit sequence ran; the player runs no more frames.</summary>
    public bool HasQuit { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Every object of every scene, inactive ones too: each root (the kept scene first), then its descendants.</summary>
    public List<SceneObject> AllObjects()
    {
        var results = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
        {
            CollectTree(root, static _ => true, results, includeInactive: true);
        }
        return results;
    }

    /// <summary>Makes an object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Place(new SceneObject(this, name, false), parent);

    /// <summary>Makes an interface object, whose transform is a <see cref="RectTransform"/>.</summary>
    public SceneObject CreateInterfaceObject(string name, Transform? parent = null) => Place(new SceneObject(this, name, true), parent);

    /// <summary>Destroys the object, its children and their components at the end of this frame.</summary>
    public void Destroy(SceneObject target) => Lifecycle.MarkForDestruction(target);

    public void Destroy(Component component) => Lifecycle.MarkForDestruction(component);

    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyNow(target);

    public void DestroyImmediate(Component component) => Lifecycle.DestroyNow(component);

    /// <summary>The first active object with this name, or reached by a path of names like "Canvas/Panel/Title".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var root in Scenes.AllRoots())
        {
            if (slash >= 0)
            {
                if (root.Name == nameOrPath[..slash])
                {
                    var found = root.Transform.Find(nameOrPath[(slash + 1)..])?.SceneObject;
                    if (found is { ActiveInHierarchy: true })
                    {
                        return found;
                    }
                }
                continue;
            }
            var match = FindInTree(root, o => o.Name == nameOrPath);
            if (match is not null)
            {
                return match;
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in Scenes.AllRoots())
        {
            var match = FindInTree(root, o => o.Tag == tag);
            if (match is not null)
            {
                return match;
            }
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
        {
            CollectTree(root, o => o.Tag == tag, results);
        }
        return results;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Quit();
        Web.Dispose();
        Backend.Dispose();
        if (_privateDataRoot is not null)
        {
            try
            {
                Directory.Delete(_privateDataRoot, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    private SceneObject Place(SceneObject created, Transform? parent)
    {
        if (parent is null)
        {
            created.PlaceInScene(Scenes.Active);
        }
        else
        {
            created.Transform.SetParent(parent, keepWorldPosition: false);
        }
        return created;
    }

    private static SceneObject? FindInTree(SceneObject node, Func<SceneObject, bool> match)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }
        if (match(node))
        {
            return node;
        }
        foreach (var child in node.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectTree(SceneObject node, Func<SceneObject, bool> match, List<SceneObject> results, bool includeInactive = false)
    {
        if (!includeInactive && !node.ActiveInHierarchy)
        {
            return;
        }
        if (match(node))
        {
            results.Add(node);
        }
        foreach (var child in node.Transform.Children)
        {
            CollectTree(child.SceneObject, match, results, includeInactive);
        }
    }
}
