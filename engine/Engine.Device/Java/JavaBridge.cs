using System.Diagnostics.CodeAnalysis;

namespace Tidepool.Engine.Device;

/// <summary>
/// The emulated Java classes of the device, found by their binary names. An Android device has
/// "android.os.Build$VERSION" with the static int "SDK_INT"; other platforms have no Java classes
/// until something registers them. Main thread only.
/// </summary>
public sealed class JavaBridge
{
    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string SdkIntField = "SDK_INT";

    private readonly Dictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);

    /// <summary>The classes a device with this profile starts with.</summary>
    public static JavaBridge ForDevice(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var bridge = new JavaBridge();
        if (profile.Platform == DevicePlatform.Android)
        {
            bridge.Register(BuildVersionClass).SetStatic(SdkIntField, profile.AndroidApiLevel);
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
