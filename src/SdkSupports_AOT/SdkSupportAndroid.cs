using Tidepool.Engine;
using Tidepool.Engine.Device;

namespace Mv.Sdk;

/// <summary>
/// Calls the application's native SDK manager by method name, through the device's Java bridge. In the editor every
/// operation does nothing and the typed call answers the type's default. Java exceptions reach the caller of
/// <see cref="Init"/> and of the typed <see cref="Call{T}"/>; those of the untyped <see cref="Call"/> are raised on the
/// user-interface thread, where the player logs them.
/// </summary>
public static class SdkSupportAndroid
{
    public const string ENGINE_PLAYER = EnginePlayerClass.ClassName;
    public const string ENGINE_ACT = "currentActivity";
    public const string SDK_MANAGER = "com.morvana.sdk.util.MvSdkManager";
    public const string SDK_INS = "getInstance";

    private const string INIT_METHOD = "initMvSdk";
    private const string RUN_ON_UI_THREAD = "runOnUiThread";

    /// <summary>Hands the current activity to the SDK manager's "initMvSdk", on the calling thread.</summary>
    /// <exception cref="JavaException">The Java side raised.</exception>
    public static void Init()
    {
        if (Bridge() is not { } bridge)
        {
            return;
        }
        var activity = bridge.FindClass(ENGINE_PLAYER).GetStatic<JavaObject>(ENGINE_ACT);
        Manager(bridge).Call(INIT_METHOD, activity);
    }

    /// <summary>Asks the activity to call <paramref name="callName"/> on the user-interface thread; returns at once.</summary>
    /// <exception cref="JavaException">The activity cannot be reached.</exception>
    public static void Call(string callName, params object?[] callParam)
    {
        if (Bridge() is not { } bridge)
        {
            return;
        }
        var activity = bridge.FindClass(ENGINE_PLAYER).GetStatic<JavaObject>(ENGINE_ACT);
        var arguments = callParam ?? [];
        activity.Call(RUN_ON_UI_THREAD, (Action)(() => Manager(bridge).Call(callName, arguments)));
    }

    /// <summary>Calls <paramref name="callName"/> at once on the calling thread and converts the Java result to <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">The Java side raised, or its result is no <typeparamref name="T"/>.</exception>
    public static T Call<T>(string callName, params object?[] callParam)
    {
        if (Bridge() is not { } bridge)
        {
            return default!;
        }
        return Manager(bridge).Call<T>(callName, callParam ?? []);
    }

    /// <summary>The running device's bridge, or null in the editor, where the SDK does nothing.</summary>
    private static JavaBridge? Bridge()
    {
        var player = Player.Current ?? throw new InvalidOperationException("The SDK bridge needs a running player, and none is running.");
        return player.Application.IsEditor ? null : player.Java;
    }

    private static JavaObject Manager(JavaBridge bridge) => bridge.FindClass(SDK_MANAGER).CallStatic<JavaObject>(SDK_INS);
}
