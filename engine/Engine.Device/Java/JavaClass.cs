namespace Tidepool.Engine.Device;

/// <summary>An emulated Java class: static fields and static methods by name. Main thread only.</summary>
public sealed class JavaClass
{
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    /// <param name="name">The binary class name, with '$' before a nested class: "android.os.Build$VERSION".</param>
    public JavaClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public void SetStatic(string field, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        _fields[field] = value;
    }

    /// <exception cref="JavaException">No such field, or its value is not a <typeparamref name="T"/>.</exception>
    public T GetStatic<T>(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!_fields.TryGetValue(field, out var value))
        {
            throw new JavaException("java.lang.NoSuchFieldError", $"no static field {field} in class {Name}");
        }
        return JavaValues.Convert<T>(value, $"static field {Name}.{field}");
    }

    /// <summary>Defines (or replaces) a static method; it receives the call's arguments.</summary>
    public void DefineStatic(string method, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(body);
        _methods[method] = body;
    }

    /// <exception cref="JavaException">No such method; or whatever the method raises.</exception>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    /// <exception cref="JavaException">No such method, its result is not a <typeparamref name="T"/>; or whatever the method raises.</exception>
    public T CallStatic<T>(string method, params object?[] args) => JavaValues.Convert<T>(Invoke(method, args), $"result of {Name}.{method}");

    public override string ToString() => Name;

    private object? Invoke(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!_methods.TryGetValue(method, out var body))
        {
            throw new JavaException("java.lang.NoSuchMethodError", $"no static method {method} in class {Name}");
        }
        return body(args ?? []);
    }
}
