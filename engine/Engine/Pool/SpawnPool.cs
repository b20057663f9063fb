using System.Numerics;

namespace Tidepool.Engine.Pool;

/// <summary>
/// A named pool of spawned objects (made through <see cref="PoolRegistry"/>). It lives on an object kept across scene
/// loads, holds one <see cref="TemplatePool"/> per template, hands out instances (reusing idle ones), takes them back at
/// once or after a delay of scaled seconds, and culls idle ones as each template pool's settings say.
/// </summary>
public sealed class SpawnPool : Component
{
    private readonly Dictionary<object, TemplatePool> _templates = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Instance, float Left)> _delayed = [];

    public string PoolName => Name;

    public TemplatePool? Find(object template) => _templates.GetValueOrDefault(template);

    /// <summary>Makes the template pool of a prefab document or scene object; one that exists already is returned as it is.</summary>
    public TemplatePool Create(object template, TemplatePoolSettings settings)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template is not (Scenes.PrefabDocument or Engine.SceneObject))
        {
            throw new ArgumentException($"Pool {PoolName}: a {template.GetType().Name} cannot be spawned; templates are prefab documents and scene objects.", nameof(template));
        }
        if (!_templates.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(this, template, settings);
            _templates.Add(template, pool);
        }
        return pool;
    }

    /// <summary>An instance under <paramref name="parent"/> at its local origin, or a root of the active scene.</summary>
    public Transform Spawn(object template, Transform? parent = null) => (Find(template) ?? Create(template, new())).Spawn(parent).Transform;

    /// <summary>An instance at a world position and rotation, under <paramref name="parent"/> if given.</summary>
    public Transform Spawn(object template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var transform = Spawn(template, parent);
        transform.Position = position;
        transform.Rotation = rotation;
        return transform;
    }

    public bool IsSpawned(SceneObject instance) => PoolOf(instance) is not null;

    /// <summary>Takes an instance back, at once or after <paramref name="delay"/> scaled seconds; an object this pool did not spawn is left alone.</summary>
    public void Despawn(SceneObject instance, float delay = 0)
    {
        if (delay > 0)
        {
            _delayed.Add((instance, delay));
            return;
        }
        PoolOf(instance)?.Despawn(instance);
    }

    /// <summary>Destroys a template pool with all its instances.</summary>
    public void DestroyTemplatePool(object template)
    {
        if (_templates.Remove(template, out var pool))
        {
            pool.DestroyAll();
        }
    }

    protected internal override void OnUpdate()
    {
        var delta = Player.Time.DeltaTime;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var (instance, left) = _delayed[i];
            left -= delta;
            if (left > 0)
            {
                _delayed[i] = (instance, left);
                continue;
            }
            _delayed.RemoveAt(i--);
            PoolOf(instance)?.Despawn(instance);
        }
        foreach (var pool in _templates.Values)
        {
            pool.Cull(delta);
        }
    }

    protected internal override void OnDestroy()
    {
        foreach (var pool in _templates.Values)
        {
            pool.DestroyAll();
        }
        _templates.Clear();
        Player.Pools.Forget(this);
    }

    private TemplatePool? PoolOf(SceneObject instance)
    {
        foreach (var pool in _templates.Values)
        {
            if (pool.Holds(instance))
            {
                return pool;
            }
        }
        return null;
    }
}
