/*
 * Keeps the callbacks that hear of option changes and calls them when SetValue has stored a
 * different value. Registration files a callback with its user data under one option or in the
 * global list, and FireChangedEvent reaches both. The store is written before the event fires, so
 * a callback that reads the option sees the new value and gets the old one as an argument.
 */
namespace Orvik;

// Listeners of option changes, per option and for every option.
public partial class Options
{
    private readonly Dictionary<Option, List<ChangedListener>> m_changedListeners = [];
    private readonly List<ChangedListener> m_globalChangedListeners = [];

    public bool RegisterChangedListener(Option option, ChangedCallback callback, object? userData = null)
    {
        var listener = new ChangedListener(callback, userData);
        if (!m_changedListeners.TryGetValue(option, out var listeners))
        {
            listeners = [];
            m_changedListeners.Add(option, listeners);
        }
        // The listener was built just now, so a duplicate is found by the equality ChangedListener
        // inherits, not by a reference the caller kept. Unregistering matches the same way and
        // needs the same callback and user data.
        if (listeners.Contains(listener))
        {
            return false;
        }
        listeners.Add(listener);
        return true;
    }

    public bool UnregisterChangedListener(Option option, ChangedCallback callback, object? userData = null)
    {
        if (!m_changedListeners.TryGetValue(option, out var listeners) || !listeners.Remove(new ChangedListener(callback, userData)))
        {
            return false;
        }
        // Dropping the emptied list keeps the map to options that have listeners.
        if (listeners.Count == 0)
        {
            m_changedListeners.Remove(option);
        }
        return true;
    }

    public bool RegisterGlobalChangedListener(ChangedCallback callback, object? userData = null)
    {
        var listener = new ChangedListener(callback, userData);
        if (m_globalChangedListeners.Contains(listener))
        {
            return false;
        }
        m_globalChangedListeners.Add(listener);
        return true;
    }

    public bool UnregisterGlobalChangedListener(ChangedCallback callback, object? userData = null) =>
        m_globalChangedListeners.Remove(new ChangedListener(callback, userData));

    /// <summary>Tells the option's listeners one last time, then drops them.</summary>
    public void RemoveListeners(Option option, object? prevVal)
    {
        // Global listeners hear this call too but stay registered. Removal comes last, so a
        // listener that a callback adds for this option meanwhile is dropped as well.
        FireChangedEvent(option, prevVal, true);
        m_changedListeners.Remove(option);
    }

    /// <summary>Calls the option's listeners, then the global ones, over copies so a callback may change the lists.</summary>
    public void FireChangedEvent(Option option, object? prevVal, bool existed)
    {
        if (m_changedListeners.TryGetValue(option, out var listeners))
        {
            foreach (var listener in listeners.ToArray())
            {
                listener.Fire(option, prevVal, existed);
            }
        }
        // This copy is taken after the option's own listeners ran, so a global listener registered
        // by one of them is called in this same round.
        foreach (var listener in m_globalChangedListeners.ToArray())
        {
            listener.Fire(option, prevVal, existed);
        }
    }

    /// <summary>A change callback with its user data.</summary>
    public class ChangedListener : EventListener<ChangedCallback>
    {
        public ChangedListener(ChangedCallback callback, object? userData)
            : base(callback, userData)
        {
        }

        public void Fire(Option option, object? prevVal, bool existed) => m_callback?.Invoke(option, prevVal, existed, m_userData);
    }
}
