namespace Orvik;

/// <summary>The value type and default written on an <see cref="Option"/> member.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionDescriptionAttribute : Attribute
{
    private readonly Type _dataType;
    private readonly object _value;

    public OptionDescriptionAttribute(Type dataType, object value)
    {
        _dataType = dataType;
        _value = value;
    }

    public Type DataType => _dataType;

    public object Value => _value;
}
