/*
 * Moves the instances of one template between a set of spawned ones and a stack of idle ones.
 * Spawn pops or makes an instance and activates it; Despawn deactivates it and parks it under the
 * pool's object. SpawnPool drives this: its update passes the frame time to Cull, and it calls
 * DestroyAll when it drops the template or is itself destroyed.
 */
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Pool;

/// <summary>The instances of one template in a pool: those out in the scene and those waiting, inactive, under the pool.</summary>
public sealed class TemplatePool
{
    private readonly SpawnPool _pool;
    private readonly Stack<SceneObject> _idle = new();
    private readonly HashSet<SceneObject> _spawned = [];
    private float _sinceCull;

    internal TemplatePool(SpawnPool pool, object template, TemplatePoolSettings settings)
    {
        _pool = pool;
        Template = template;
        Settings = settings;
        // Make reads the pool and the template, so both are set before this loop.
        for (var i = 0; i < settings.PreloadAmount; i++)
        {
            _idle.Push(Make());
        }
    }

    /// <summary>A prefab document or a scene object that is copied.</summary>
    public object Template { get; }

    public TemplatePoolSettings Settings { get; }

    public int SpawnedCount => _spawned.Count;

    public int IdleCount => _idle.Count;

    public int TotalCount => _spawned.Count + _idle.Count;

    public bool Holds(SceneObject instance) => _spawned.Contains(instance);

    internal SceneObject Spawn(Transform? parent)
    {
        SceneObject instance;
        // An idle instance may have been destroyed while it waited; such ones are popped and
        // dropped until a live or new one turns up.
        do
        {
            instance = _idle.Count > 0 ? _idle.Pop() : Make();
        }
        while (instance.IsDestroyed || instance.IsMarkedForDestruction);
        _spawned.Add(instance);
        instance.Transform.SetParent(parent, keepWorldPosition: false);
        if (parent is null)
        {
            // Out from under the pool, which lives in the kept scene, into the scene being played.
            instance.Scene?.RemoveRoot(instance);
            instance.PlaceInScene(instance.Player.Scenes.Active);
        }
        instance.SetActive(true);
        return instance;
    }

    internal void Despawn(SceneObject instance)
    {
        // Remove fails for an instance that is not out, so a second Despawn cannot push it onto
        // the stack twice. A destroyed one leaves the set without becoming idle.
        if (!_spawned.Remove(instance) || instance.IsDestroyed)
        {
            return;
        }
        instance.SetActive(false);
        instance.Transform.SetParent(_pool.Transform, keepWorldPosition: false);
        _idle.Push(instance);
    }

    internal void Cull(float deltaTime)
    {
        if (!Settings.CullDespawned)
        {
            return;
        }
        _sinceCull += deltaTime;
        if (_sinceCull < Settings.CullDelay)
        {
            return;
        }
        // Starting again from zero drops any time beyond the delay, so a long frame still causes
        // one pass.
        _sinceCull = 0;
        // Spawned instances count towards the total but only idle ones are destroyed: with
        // CullAbove 50, 48 spawned and 6 idle, a pass destroys 4 and leaves 2 idle.
        for (var culled = 0; culled < Settings.CullMaxPerPass && TotalCount > Settings.CullAbove && _idle.Count > 0; culled++)
        {
            _pool.Player.Destroy(_idle.Pop());
        }
    }

    internal void DestroyAll()
    {
        foreach (var instance in _idle)
        {
            _pool.Player.Destroy(instance);
        }
        foreach (var instance in _spawned)
        {
            _pool.Player.Destroy(instance);
        }
        _idle.Clear();
        _spawned.Clear();
    }

    private SceneObject Make()
    {
        var player = _pool.Player;
        var instance = Template is PrefabDocument prefab ? player.Instantiate(prefab, _pool.Transform) : player.Copy((SceneObject)Template, _pool.Transform);
        instance.SetActive(false);
        return instance;
    }
}
