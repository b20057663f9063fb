using Tidepool.Engine;

namespace Orvik;

public delegate void ScenePreUnloadCallback(int prevMode, Scene? prevScene, object? userData);

public delegate void SceneUnloadedCallback(int prevMode, Scene? prevScene, object? userData);

public delegate void ScenePreLoadCallback(int prevMode, int mode, object? userData);

public delegate void SceneLoadedCallback(int mode, Scene? scene, object? userData);

/// <summary>Switches the game between its modes and tells listeners about each half of a switch.</summary>
public class SceneMgr : Component
{
    public static void RegisterScenePreUnloadEvent(ScenePreUnloadCallback callback, object? userData = null)
    {
    }

    public static bool UnregisterScenePreUnloadEvent(ScenePreUnloadCallback callback, object? userData = null) => false;

    public static void RegisterSceneLoadedEvent(SceneLoadedCallback callback, object? userData = null)
    {
    }

    public static bool UnregisterSceneLoadedEvent(SceneLoadedCallback callback, object? userData = null) => false;
}
