namespace Tidepool.Engine.Scenes;

/// <summary>
/// The scenes loaded in a player: the active one (where new objects go), the others loaded additively,
/// and the scene of objects kept across loads.
/// </summary>
public sealed partial class SceneList
{
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly List<LoadedScene> _loaded = [];
    private readonly Player _player;

    internal SceneList(Player player)
    {
        _player = player;
        Kept = new LoadedScene(KeptSceneName, "");
        Active = Create("Untitled");
    }

    public LoadedScene Active { get; private set; }

    /// <summary>Objects kept across scene loads live here; it is never unloaded.</summary>
    public LoadedScene Kept { get; }

    /// <summary>Loaded scenes in load order, without the kept scene.</summary>
    public IReadOnlyList<LoadedScene> Loaded => _loaded;

    /// <summary>Raised when a scene finished loading (its objects exist and were created).</summary>
    public event Action<LoadedScene>? SceneLoaded;

    public LoadedScene Create(string name, string path = "")
    {
        var scene = new LoadedScene(name, path);
        _loaded.Add(scene);
        return scene;
    }

    public void SetActive(LoadedScene scene)
    {
        if (!scene.IsLoaded || scene == Kept)
        {
            throw new InvalidOperationException($"Scene {scene.Name} cannot be made active.");
        }
        Active = scene;
    }

    public LoadedScene? Find(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>Moves a root object (and its tree) into the kept scene so scene loads leave it alone.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        if (root != target)
        {
            _player.Log.Warning($"Only root objects can be kept across loads; keeping {root.Name}, the root of {target.Name}.");
        }
        root.Scene?.RemoveRoot(root);
        root.PlaceInScene(Kept);
    }

    /// <summary>Destroys the scene's objects at once and forgets it; the active scene moves to another if needed.</summary>
    public void Unload(LoadedScene scene)
    {
        if (!scene.IsLoaded || scene == Kept)
        {
            return;
        }
        foreach (var root in scene.Roots.ToArray())
        {
            _player.Lifecycle.DestroyNow(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (Active == scene)
        {
            Active = _loaded.Count > 0 ? _loaded[^1] : Create("Untitled");
        }
    }

    /// <summary>Every root object of every scene, the kept scene first.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var root in Kept.Roots)
        {
            yield return root;
        }
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.Roots)
            {
                yield return root;
            }
        }
    }

    internal void RaiseLoaded(LoadedScene scene) => SceneLoaded?.Invoke(scene);
}
