using System.Diagnostics.CodeAnalysis;

namespace Tidepool.Engine.Device;

/// <summary>
/// The emulated Java classes of the device, found by their binary names. An Android device has
/// "android.os.Build$VERSION" with the static int "SDK_INT", the player's class with the current activity, and,
/// given what it needs, the application's SDK manager; other platforms have no Java classes until something
/// registers them. Classes are registered on the main thread; once registered they may be used from any thread.
/// </summary>
public sealed class JavaBridge
{
    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string SdkIntField = "SDK_INT";

    private readonly Dictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);

    /// <summary>The device's user-interface thread, where the activity runs work.</summary>
    public JavaUiThread UiThread { get; } = new();

    /// <summary>The simulated SDK manager of an Android device made with an <see cref="SdkDevice"/>; null otherwise.</summary>
    public SimulatedSdkManager? SdkManager { get; private set; }

    /// <summary>The classes a device with this profile starts with; <paramref name="sdk"/> adds the SDK manager on Android.</summary>
    public static JavaBridge ForDevice(DeviceProfile profile, SdkDevice? sdk = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var bridge = new JavaBridge();
        if (profile.Platform == DevicePlatform.Android)
        {
            bridge.Register(BuildVersionClass).SetStatic(SdkIntField, profile.AndroidApiLevel);
            EnginePlayerClass.Register(bridge, bridge.UiThread);
            if (sdk is not null)
            {
                bridge.SdkManager = SimulatedSdkManager.Register(bridge, sdk);
            }
        }
        return bridge;
    }

    /// <summary>The class with this name, made empty and registered first if there is none.</summary>
    public JavaClass Register(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        if (!_classes.TryGetValue(className, out var javaClass))
        {
            javaClass = new JavaClass(className);
            _classes.Add(className, javaClass);
        }
        return javaClass;
    }

    public bool TryFindClass(string className, [NotNullWhen(true)] out JavaClass? javaClass)
    {
        ArgumentNullException.ThrowIfNull(className);
        return _classes.TryGetValue(className, out javaClass);
    }

    /// <exception cref="JavaException">No class has this name (a "java.lang.ClassNotFoundException").</exception>
    public JavaClass FindClass(string className) =>
        TryFindClass(className, out var javaClass)
            ? javaClass
            : throw new JavaException("java.lang.ClassNotFoundException", className);
}
