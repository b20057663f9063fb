namespace Orvik;

/// <summary>Told when a mode switch begins, before the current mode's scene goes: the loading screen shows itself here.</summary>
public delegate void ScenePreUnloadCallback(int prevMode, Scene? prevScene, object? userData);

/// <summary>Told once the previous mode's scene is gone, before the clean-up and the next mode's start.</summary>
public delegate void SceneUnloadedCallback(int prevMode, Scene? prevScene, object? userData);

/// <summary>Told just before the next mode's scene starts loading.</summary>
public delegate void ScenePreLoadCallback(int prevMode, int mode, object? userData);

/// <summary>Told when the game reports the new mode's scene loaded (<see cref="SceneMgr.NotifySceneLoaded"/>): the loading screen hides itself here.</summary>
public delegate void SceneLoadedCallback(int mode, Scene? scene, object? userData);
