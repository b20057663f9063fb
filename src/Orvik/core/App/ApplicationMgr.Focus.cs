/*
 * Holds the last known focus state and tells registered listeners when it flips. ApplicationMgr's
 * OnStart passes the window's current focus through the same OnFocusChanged path.
 */
namespace Orvik;

public partial class ApplicationMgr
{
    private readonly List<FocusChangedListener> m_focusChangedListeners = [];

    public bool HasFocus() => m_focused;

    /// <summary>False when an equal listener (same callback, same user data object) is registered.</summary>
    public bool AddFocusChangedListener(FocusChangedCallback callback, object? userData = null)
    {
        var listener = new FocusChangedListener(callback, userData);
        if (m_focusChangedListeners.Contains(listener))
        {
            return false;
        }
        m_focusChangedListeners.Add(listener);
        return true;
    }

    public bool RemoveFocusChangedListener(FocusChangedCallback callback, object? userData = null) =>
        m_focusChangedListeners.Remove(new FocusChangedListener(callback, userData));

    protected override void OnFocusChanged(bool hasFocus)
    {
        // The state starts as false, so an unfocused window at start-up notifies nobody.
        if (hasFocus == m_focused)
        {
            return;
        }
        m_focused = hasFocus;
        // Looping over a copy lets a callback add or remove listeners; one removed mid-round is
        // still called.
        foreach (var listener in m_focusChangedListeners.ToArray())
        {
            listener.Fire(hasFocus);
        }
    }
}
