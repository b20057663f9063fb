using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Switches the game between its modes: unloads the current <see cref="Scene"/>, cleans up and starts the
/// <see cref="Scene"/> of the new mode, telling listeners before and after each half of the switch. Forwards the
/// frame callbacks to the current <see cref="Scene"/>, answers memory warnings and resets with the application.
/// All state is class-wide; the component survives scene loads. Main thread only.
/// </summary>
public partial class SceneMgr : Component
{
    public const float SCENE_UNLOAD_DELAY = 0.15f;
    public const int TRIM_MEMORY_RUNNING_MODERATE = 5;
    public const int TRIM_MEMORY_RUNNING_LOW = 10;
    public const int TRIM_MEMORY_RUNNING_CRITICAL = 15;

    private static int m_mode = -1;
    private static int m_nextMode = -1;
    private static int m_prevMode = -1;
    private static bool m_reloadMode;
    private static Scene? m_scene;
    private static bool m_sceneLoaded;
    private static bool m_transitioning;
    private static float m_lastMemoryWarning;
    private static float m_sceneLoadStart;
    private static bool m_startingMode;
    private static bool m_unloadPending;
    private static readonly List<Scene> m_sceneList = [];

    /// <summary>Asked for every scene object at a switch; the predicate added last decides whether it is destroyed.</summary>
    public static event Func<SceneObject, bool>? ShouldDestroyOnModeSwitch;

    /// <summary>Appends a <see cref="Scene"/>; its mode is its position.</summary>
    public static void RegisterSecne(Scene scene) => m_sceneList.Add(scene);

    /// <summary>Requests a mode while the current one has a registered <see cref="Scene"/> (or none is current); cancels a reload.</summary>
    public static void SetNextMode(int mode)
    {
        if (m_mode >= m_sceneList.Count)
        {
            return;
        }
        m_nextMode = mode;
        m_reloadMode = false;
    }

    public static void ReloadMode()
    {
        m_reloadMode = true;
        m_nextMode = m_mode;
    }

    public static int GetPrevMode() => m_prevMode;

    public static int GetMode() => m_mode;

    public static int GetNextMode() => m_nextMode;

    public static Scene? GetScene() => m_scene;

    public static bool IsSceneLoaded() => m_sceneLoaded;

    public static bool IsTransitioning() => m_transitioning;

    /// <summary>A reload, or a request for a mode above 0 other than the current one.</summary>
    public static bool WillTransition() => m_reloadMode || (m_nextMode > 0 && m_nextMode != m_mode);

    public static bool IsModeRequested(int mode) => mode == m_mode || mode == m_nextMode;

    protected override void OnCreate()
    {
        Player.Scenes.KeepAcrossLoads(SceneObject);
        if (ApplicationMgr.Get() is { } application)
        {
            application.Resetting += OnReset;
        }
    }

    protected override void OnDestroy()
    {
        if (ApplicationMgr.Get() is { } application)
        {
            application.Resetting -= OnReset;
        }
    }

    protected override void OnUpdate()
    {
        if (m_unloadPending)
        {
            UnloadUnusedAssets();
        }
        m_scene?.Update();
        CheckSwitchMode();
    }

    protected override void OnFixedUpdate() => m_scene?.FixedUpdate();

    protected override void OnLateUpdate() => m_scene?.LateUpdate();

    private static float RealTime => (float)EnginePlayer.Current.Time.RealTimeSinceStartup;

    /// <summary>Forgets every mode, scene, listener and predicate; for tests.</summary>
    internal static void ResetForTests()
    {
        m_mode = m_nextMode = m_prevMode = -1;
        m_reloadMode = false;
        m_scene = null;
        m_sceneLoaded = false;
        m_transitioning = false;
        m_lastMemoryWarning = 0;
        m_sceneLoadStart = 0;
        m_startingMode = false;
        m_unloadPending = false;
        m_sceneList.Clear();
        ShouldDestroyOnModeSwitch = null;
        ClearListeners();
    }
}
