namespace Orvik;

/// <summary>A focus callback with its user data.</summary>
public class FocusChangedListener : EventListener<FocusChangedCallback>
{
    public FocusChangedListener(FocusChangedCallback callback, object? userData)
        : base(callback, userData)
    {
    }

    public void Fire(bool focused) => m_callback?.Invoke(focused, m_userData);
}
