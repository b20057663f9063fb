namespace Tidepool.Engine.Device;

/// <summary>
/// The player's own Android class, which holds the current activity in a static field. The activity runs work on the
/// device's user-interface thread through "runOnUiThread", whose argument stands for a Java Runnable.
/// </summary>
public static class EnginePlayerClass
{
    public const string ClassName = "com.tidepool.player.TidepoolPlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string ActivityClassName = "com.tidepool.player.TidepoolPlayerActivity";
    public const string RunOnUiThreadMethod = "runOnUiThread";

    /// <summary>Registers the class with its activity; work the activity runs goes to <paramref name="uiThread"/>.</summary>
    public static void Register(JavaBridge bridge, JavaUiThread uiThread)
    {
        var activity = new JavaObject(ActivityClassName).Define(RunOnUiThreadMethod, args =>
        {
            var runnable = args.Length == 1 && args[0] is Action action
                ? action
                : throw new JavaException("java.lang.IllegalArgumentException", "runOnUiThread takes one Runnable");
            uiThread.Post(runnable);
            return null;
        });
        bridge.Register(ClassName).SetStatic(CurrentActivityField, activity);
    }
}
