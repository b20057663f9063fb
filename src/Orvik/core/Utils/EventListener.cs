namespace Orvik;

/// <summary>A callback with the user data it is called with; the entry type of every listener list.</summary>
public class EventListener<T>
    where T : Delegate
{
    protected T? m_callback;
    protected object? m_userData;

    public EventListener()
    {
    }

    public EventListener(T? callback, object? userData)
    {
        m_callback = callback;
        m_userData = userData;
    }

    public T? GetCallback() => m_callback;

    public void SetCallback(T? callback) => m_callback = callback;

    public object? GetUserData() => m_userData;

    public void SetUserData(object? userData) => m_userData = userData;

    /// <summary>Equal when the callbacks are equal and the user data is the very same object.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not EventListener<T> other)
        {
            return ReferenceEquals(this, obj);
        }
        return Equals(m_callback, other.m_callback) && ReferenceEquals(m_userData, other.m_userData);
    }

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = 23;
            if (m_callback is not null)
            {
                hash = hash * 17 + m_callback.GetHashCode();
            }
            if (m_userData is not null)
            {
                hash = hash * 17 + m_userData.GetHashCode();
            }
            return hash;
        }
    }
}
