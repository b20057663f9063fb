/*
 * Keeps one fault per prefix in a dictionary. Set, Clear and Find all take the same lock, so a
 * lookup never walks the dictionary while another thread changes it.
 */
namespace Tidepool.DevServer.Content;

/// <summary>Faults by path prefix; the longest matching prefix decides. Safe to change while requests run.</summary>
internal sealed class FaultTable
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, ContentFault> _byPrefix = new(StringComparer.Ordinal);

    public void Set(string pathPrefix, ContentFault fault)
    {
        var prefix = Normalize(pathPrefix);
        lock (_lock)
        {
            if (fault == ContentFault.None)
            {
                // None is not stored, so the path falls back to a shorter prefix that still has a
                // fault.
                _byPrefix.Remove(prefix);
            }
            else
            {
                _byPrefix[prefix] = fault;
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _byPrefix.Clear();
        }
    }

    public ContentFault Find(string path)
    {
        lock (_lock)
        {
            var fault = ContentFault.None;
            var longest = -1;
            foreach (var (prefix, value) in _byPrefix)
            {
                // With "/" set to Delay and "/Android/" to NotFound, "/Android/a.txt" gets
                // NotFound and "/version.txt" gets Delay, whatever the dictionary's order.
                if (prefix.Length > longest && path.StartsWith(prefix, StringComparison.Ordinal))
                {
                    fault = value;
                    longest = prefix.Length;
                }
            }
            return fault;
        }
    }

    private static string Normalize(string pathPrefix) => pathPrefix.StartsWith('/') ? pathPrefix : "/" + pathPrefix;
}
