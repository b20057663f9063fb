namespace Tidepool.Engine.Device;

/// <summary>
/// An instance of an emulated Java class: its own methods by name, called with the bridge's argument arrays.
/// Results are converted to the caller's type as the platform bridge converts them: exactly, or between numbers.
/// Safe from any thread as long as its methods are.
/// </summary>
public sealed class JavaObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    /// <param name="className">The binary name of the object's class.</param>
    public JavaObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Defines (or replaces) an instance method; it receives the call's arguments. Define methods before sharing the object.</summary>
    public JavaObject Define(string method, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(body);
        _methods[method] = body;
        return this;
    }

    /// <exception cref="JavaException">No such method; or whatever the method raises.</exception>
    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <exception cref="JavaException">No such method, a result that is not a <typeparamref name="T"/>; or whatever the method raises.</exception>
    public T Call<T>(string method, params object?[] args) => JavaValues.Convert<T>(Invoke(method, args), $"result of {ClassName}.{method}");

    public override string ToString() => ClassName + " instance";

    private object? Invoke(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!_methods.TryGetValue(method, out var body))
        {
            throw new JavaException("java.lang.NoSuchMethodError", $"no method {method} in class {ClassName}");
        }
        return body(args ?? []);
    }
}
