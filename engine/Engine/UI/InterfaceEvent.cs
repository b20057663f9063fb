namespace Tidepool.Engine.UI;

/// <summary>
/// A list of listeners that an interface component calls, such as a button's click. Listeners added or
/// removed while it is being raised take effect from the next time.
/// </summary>
public sealed class InterfaceEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = [.. _listeners];
    }

    /// <summary>Removes one registration of the listener; nothing happens when it was not added.</summary>
    public void RemoveListener(Action listener)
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

    public void Invoke()
    {
        foreach (var listener in _snapshot)
        {
            listener();
        }
    }
}
