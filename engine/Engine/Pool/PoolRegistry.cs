namespace Tidepool.Engine.Pool;

/// <summary>The named pools of one player.</summary>
public sealed class PoolRegistry(Player player)
{
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);

    public SpawnPool? Get(string name) => _pools.GetValueOrDefault(name);

    /// <summary>The pool of that name, made on an object of that name kept across scene loads when there is none.</summary>
    public SpawnPool GetOrCreate(string name)
    {
        if (_pools.TryGetValue(name, out var pool))
        {
            return pool;
        }
        var host = player.CreateObject(name);
        player.Scenes.KeepAcrossLoads(host);
        pool = host.AddComponent<SpawnPool>();
        _pools.Add(name, pool);
        return pool;
    }

    internal void Forget(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.PoolName, out var known) && known == pool)
        {
            _pools.Remove(pool.PoolName);
        }
    }
}
