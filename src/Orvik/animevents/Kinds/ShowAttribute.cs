using System.Reflection;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>How the authoring tool shows an event field: a label, a type to show it as, and when it is visible.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowAttribute : Attribute
{
    public string m_name = "";
    public Type? m_type;
    public string m_visibleField = "";
    public object[]? m_visibleValue;

    public ShowAttribute(string name)
    {
        m_name = name;
    }

    public ShowAttribute(Type type)
    {
        m_type = type;
    }

    public ShowAttribute(string name, Type type)
    {
        m_name = name;
        m_type = type;
    }

    public ShowAttribute(string name, string visibleField, params object[] visibleValue)
    {
        m_name = name;
        m_visibleField = visibleField;
        m_visibleValue = visibleValue;
    }

    public string name => m_name;

    public Type? type => m_type;

    /// <summary>Whether the field shows on <paramref name="obj"/>: always without a rule, else when the named field holds one of the values.</summary>
    public bool IsVisible(object obj)
    {
        if (string.IsNullOrEmpty(m_visibleField) || m_visibleValue is null)
        {
            return true;
        }
        var field = obj.GetType().GetField(m_visibleField, BindingFlags.Public | BindingFlags.Instance);
        if (field is null)
        {
            return false;
        }
        var current = field.GetValue(obj);
        return m_visibleValue.Any(value => Equals(value, current));
    }
}
