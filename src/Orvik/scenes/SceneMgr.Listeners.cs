/*
 * Keeps the callbacks to be told of the steps of a mode switch, in one static list per step, and
 * calls them. The Register methods add to a list, and the Fire methods go through it in order of
 * registration, passing the modes or scene along with each listener's own userData. The modes come
 * from the static m_prevMode and m_mode, so these must be up to date before a Fire method is
 * called. Entries hold their callbacks until they are unregistered or ClearListeners runs.
 */
namespace Orvik;

public partial class SceneMgr
{
    private static readonly List<EventListener<ScenePreUnloadCallback>> m_scenePreUnloadListeners = [];
    private static readonly List<EventListener<SceneUnloadedCallback>> m_sceneUnloadedListeners = [];
    private static readonly List<EventListener<ScenePreLoadCallback>> m_scenePreLoadListeners = [];
    private static readonly List<EventListener<SceneLoadedCallback>> m_sceneLoadedListeners = [];

    public static void RegisterScenePreUnloadEvent(ScenePreUnloadCallback callback, object? userData = null) =>
        Register(m_scenePreUnloadListeners, callback, userData);

    /// <summary>
    /// Searches by EventListener's equality with a newly made entry; false means that none matched.
    /// </summary>
    public static bool UnregisterScenePreUnloadEvent(ScenePreUnloadCallback callback, object? userData = null) =>
        m_scenePreUnloadListeners.Remove(new(callback, userData));

    public static void RegisterSceneUnloadedEvent(SceneUnloadedCallback callback, object? userData = null) =>
        Register(m_sceneUnloadedListeners, callback, userData);

    public static bool UnregisterSceneUnloadedEvent(SceneUnloadedCallback callback, object? userData = null) =>
        m_sceneUnloadedListeners.Remove(new(callback, userData));

    public static void RegisterScenePreLoadEvent(ScenePreLoadCallback callback, object? userData = null) =>
        Register(m_scenePreLoadListeners, callback, userData);

    public static bool UnregisterScenePreLoadEvent(ScenePreLoadCallback callback, object? userData = null) =>
        m_scenePreLoadListeners.Remove(new(callback, userData));

    public static void RegisterSceneLoadedEvent(SceneLoadedCallback callback, object? userData = null) =>
        Register(m_sceneLoadedListeners, callback, userData);

    public static bool UnregisterSceneLoadedEvent(SceneLoadedCallback callback, object? userData = null) =>
        m_sceneLoadedListeners.Remove(new(callback, userData));

    /// <summary>
    /// A second registration of an equal listener is ignored, so it is called once per notice and
    /// one unregistration removes it.
    /// </summary>
    private static void Register<T>(List<EventListener<T>> listeners, T callback, object? userData)
        where T : Delegate
    {
        var listener = new EventListener<T>(callback, userData);
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    // Each notice goes over a copy, so listeners may register or unregister while it runs.
    private static void FireScenePreUnload(Scene? prevScene)
    {
        // A listener removed during the notice is still called from the copy, and one added waits
        // for the next notice.
        foreach (var listener in m_scenePreUnloadListeners.ToArray())
        {
            listener.GetCallback()?.Invoke(m_prevMode, prevScene, listener.GetUserData());
        }
    }

    private static void FireSceneUnloaded(Scene? prevScene)
    {
        foreach (var listener in m_sceneUnloadedListeners.ToArray())
        {
            listener.GetCallback()?.Invoke(m_prevMode, prevScene, listener.GetUserData());
        }
    }

    private static void FireScenePreLoad()
    {
        foreach (var listener in m_scenePreLoadListeners.ToArray())
        {
            // By now m_mode must already be the mode about to load, with m_prevMode the one left
            // behind.
            listener.GetCallback()?.Invoke(m_prevMode, m_mode, listener.GetUserData());
        }
    }

    private static void FireSceneLoaded()
    {
        foreach (var listener in m_sceneLoadedListeners.ToArray())
        {
            listener.GetCallback()?.Invoke(m_mode, m_scene, listener.GetUserData());
        }
    }

    private static void ClearListeners()
    {
        // A notice already under way goes on over its own copy.
        m_scenePreUnloadListeners.Clear();
        m_sceneUnloadedListeners.Clear();
        m_scenePreLoadListeners.Clear();
        m_sceneLoadedListeners.Clear();
    }
}
