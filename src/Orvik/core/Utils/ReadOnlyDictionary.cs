/*
 * Passes reads straight to the wrapped dictionary, so that dictionary decides key comparison,
 * order and what a missing key does, and changes its owner makes later show through here. Changing
 * members throw the exception built by ReadOnly() before the wrapped dictionary is touched.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Orvik;

/// <summary>A read-only view of a dictionary (not a copy); every changing operation raises.</summary>
public class ReadOnlyDictionary<TKey, TValue>(IDictionary<TKey, TValue> dictionary) : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private const string READ_ONLY_MESSAGE = "This dictionary is read-only";

    private readonly IDictionary<TKey, TValue> _dictionary = dictionary;

    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => throw ReadOnly();
    }

    public ICollection<TKey> Keys => _dictionary.Keys;

    public ICollection<TValue> Values => _dictionary.Values;

    /// <summary>
    /// The read-only interface declares its keys as IEnumerable, which the public ICollection
    /// property cannot implement, hence this explicit member and the one for the values.
    /// </summary>
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dictionary.Values;

    public int Count => _dictionary.Count;

    /// <summary>
    /// True even over a writable dictionary, because the answer is about this view.
    /// </summary>
    public bool IsReadOnly => true;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _dictionary.CopyTo(array, arrayIndex);

    public void Add(TKey key, TValue value) => throw ReadOnly();

    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    public bool Remove(TKey key) => throw ReadOnly();

    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    public void Clear() => throw ReadOnly();

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Returns the exception instead of throwing it, so that members of any return type can use it
    /// in a throw expression.
    /// </summary>
    private static NotSupportedException ReadOnly() => new(READ_ONLY_MESSAGE);
}
