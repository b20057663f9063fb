/*
 * Keeps one count per exact, case-sensitive path in a concurrent dictionary, so requests can be
 * counted while totals are read.
 */
using System.Collections.Concurrent;

namespace Tidepool.DevServer.Content;

/// <summary>How many requests arrived per path (without the query).</summary>
internal sealed class RequestCounters
{
    private readonly ConcurrentDictionary<string, int> _byPath = new(StringComparer.Ordinal);

    /// <summary>
    /// The update function may run again under contention, so it must stay free of side effects.
    /// </summary>
    public void Count(string path) => _byPath.AddOrUpdate(path, 1, (_, count) => count + 1);

    public int For(string path) => _byPath.TryGetValue(path, out var count) ? count : 0;

    public int Total => _byPath.Values.Sum();

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_byPath, StringComparer.Ordinal);

    public void Reset() => _byPath.Clear();
}
