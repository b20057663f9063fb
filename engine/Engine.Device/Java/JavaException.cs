namespace Tidepool.Engine.Device;

/// <summary>A Java exception raised by an emulated class; <see cref="JavaClassName"/> names the Java exception type.</summary>
public sealed class JavaException(string javaClassName, string message) : Exception($"{javaClassName}: {message}")
{
    /// <summary>The Java exception's class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClassName { get; } = javaClassName;
}
