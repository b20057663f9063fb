using Tidepool.Engine;

namespace Orvik;

/// <summary>Application-wide state: mode, focus and pause, scheduled callbacks, reset and exit.</summary>
public class ApplicationMgr : Component
{
    private static ApplicationMgr? s_instance;

    public event Action? Resetting;

    public static ApplicationMgr? Get() => s_instance;

    public static ApplicationMode GetMode() => ApplicationMode.PUBLIC;

    public static bool IsInternal() => GetMode() == ApplicationMode.INTERNAL;

    public static bool IsPublic() => GetMode() == ApplicationMode.PUBLIC;

    protected override void OnCreate() => s_instance = this;

    internal void RaiseResetting() => Resetting?.Invoke();
}
