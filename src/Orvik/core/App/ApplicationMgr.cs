using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Application-wide state: the application mode, focus and pause notices, scheduled callbacks, and the reset
/// and exit sequences. Put on a scene object by the game; each one created becomes the instance and survives
/// scene loads. Main thread only; subscribing to the events is safe from any thread.
/// </summary>
public partial class ApplicationMgr : Component
{
    public const float AUTO_RESET_ON_ERROR_TIMEOUT = 1.0f;

    private const int TARGET_FRAME_RATE = 30;

    private static ApplicationMgr? s_instance;
    private static ApplicationMode s_mode = ApplicationMode.INVALID;

    private bool m_exiting;
    private bool m_focused;
    private float m_lastResumeTime;
    private float m_lastResetTime;
    private bool m_hasResetSinceLastResume;
    private bool m_resetting;

    public event Action? Resetting;

    public event Action? Paused;

    public event Action? Unpaused;

    public static ApplicationMgr? Get() => s_instance;

    /// <summary>Decided once from "Application.Mode": exactly "Public" (the default) is public, anything else internal.</summary>
    public static ApplicationMode GetMode()
    {
        if (s_mode == ApplicationMode.INVALID)
        {
            var mode = Vars.Key("Application.Mode").GetStr("Public");
            s_mode = mode == "Public" ? ApplicationMode.PUBLIC : ApplicationMode.INTERNAL;
        }
        return s_mode;
    }

    public static bool IsInternal() => GetMode() == ApplicationMode.INTERNAL;

    public static bool IsPublic() => GetMode() == ApplicationMode.PUBLIC;

    protected override void OnCreate()
    {
        s_instance = this;
        Player.Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart()
    {
        GetMode();
        Player.RunInBackground = true;
        Player.TargetFrameRate = TARGET_FRAME_RATE;
        Player.BackgroundLoadingPriority = LoadingPriority.Low;
        Localization.Initialize();
        Resetting += GameStrings.OnReset;
        // The player reports only changes of focus; the window's focus now is the first notice.
        OnFocusChanged(Player.Backend.HasFocus);
    }

    protected override void OnUpdate() => ProcessScheduledCallbacks();

    protected override void OnPauseChanged(bool paused)
    {
        if (Player.Time.FrameCount == 0)
        {
            return;
        }
        if (paused)
        {
            Paused?.Invoke();
            return;
        }
        m_hasResetSinceLastResume = false;
        m_lastResumeTime = RealTime;
        Unpaused?.Invoke();
    }

    protected override void OnQuit() => Player.Bundles.UnloadUnusedAssets();

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private float RealTime => (float)Player.Time.RealTimeSinceStartup;

    /// <summary>Subscribers of <see cref="Resetting"/> in the order they are told.</summary>
    internal Delegate[] ResettingSubscribers() => Resetting?.GetInvocationList() ?? [];

    /// <summary>Forgets the instance, the decided mode and the error reporter; for tests.</summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        s_mode = ApplicationMode.INVALID;
        ErrorReporterBusy = null;
    }
}
