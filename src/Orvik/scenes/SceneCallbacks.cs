namespace Orvik;

public delegate void ScenePreUnloadCallback(int prevMode, Scene? prevScene, object? userData);

public delegate void SceneUnloadedCallback(int prevMode, Scene? prevScene, object? userData);

public delegate void ScenePreLoadCallback(int prevMode, int mode, object? userData);

public delegate void SceneLoadedCallback(int mode, Scene? scene, object? userData);
