namespace Tidepool.Engine.UI;

/// <summary>
/// A list of listeners that an interface component calls with a value, such as a slider's new value.
/// Listeners added or removed while it is being raised take effect from the next time.
/// </summary>
public sealed class InterfaceEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = [.. _listeners];
    }

    /// <summary>Removes one registration of the listener; nothing happens when it was not added.</summary>
    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener))
        {
            _snapshot = [.. _listeners];
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = [];
    }

    public void Invoke(T value)
    {
        foreach (var listener in _snapshot)
        {
            listener(value);
        }
    }
}
