using System.Collections;

namespace Orvik;

/// <summary>A first-in, first-out queue over a list, with access by position (0 is the oldest item).</summary>
public class QueueList<T> : IEnumerable<T>
{
    protected List<T> m_list = [];

    public int Count => m_list.Count;

    public T this[int index]
    {
        get => m_list[index];
        set => m_list[index] = value;
    }

    /// <summary>Appends the item and returns the position it got.</summary>
    public int Enqueue(T item)
    {
        var index = m_list.Count;
        m_list.Add(item);
        return index;
    }

    public T Dequeue()
    {
        var item = m_list[0];
        m_list.RemoveAt(0);
        return item;
    }

    public T Peek() => m_list[0];

    public int GetCount() => m_list.Count;

    public T GetItem(int index) => m_list[index];

    /// <summary>Removes and returns the item at the position; a position at or past the end gives the default.</summary>
    public T? RemoveAt(int position)
    {
        if (position >= m_list.Count)
        {
            return default;
        }
        var item = m_list[position];
        m_list.RemoveAt(position);
        return item;
    }

    public bool Remove(T item) => m_list.Remove(item);

    public bool Contains(T item) => m_list.Contains(item);

    public void Clear() => m_list.Clear();

    public List<T> GetList() => m_list;

    /// <summary>Yields the items oldest first; items added meanwhile are not yielded.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        var count = m_list.Count;
        for (var i = 0; i < count; i++)
        {
            yield return m_list[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"Count={Count}";
}
