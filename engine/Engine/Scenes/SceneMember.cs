using System.Reflection;

namespace Tidepool.Engine.Scenes;

/// <summary>One field or property that documents set and copies carry over.</summary>
internal sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    // A property's first call goes through reflection, which compiles nothing for one call; from the second on,
    // through typed delegates (see PropertyAccessors), unless the property cannot have them. Members are shared
    // by all threads that load scenes: the delegates are published as one immutable object, so a reader sees
    // either none or both.
    private int _propertyCalls;
    private volatile bool _withoutAccessors;
    private volatile PropertyAccessors? _accessors;

    public SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object target)
    {
        if (_field is not null)
        {
            return _field.GetValue(target);
        }
        return Accessors() is { } accessors ? accessors.Get(target) : _property!.GetValue(target);
    }

    /// <summary>Sets the value; a boxed struct target is changed in place.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else if (Accessors() is { } accessors)
        {
            accessors.Set(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    // Threads may race to make the delegates; either's are as good.
    private PropertyAccessors? Accessors()
    {
        if (_accessors is { } made)
        {
            return made;
        }
        if (_withoutAccessors || Interlocked.Increment(ref _propertyCalls) == 1)
        {
            return null;
        }
        if (!PropertyAccessors.Suit(_property!))
        {
            _withoutAccessors = true;
            return null;
        }
        _accessors = PropertyAccessors.For(_property!);
        return _accessors;
    }
}
