/*
 * Finds by reflection which members of a type are stored and gets or sets their values, so that
 * writer and reader work from the same list. Of caches that list by type, and the order of All is
 * the order of members in the text.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvik;

/// <summary>
/// The stored members of a class or struct as the object JSON writes and reads them: public fields, then public
/// read-write properties, base class first. Run-time state (names beginning with "m_") is not stored.
/// </summary>
internal sealed class ObjectMembers
{
    private static readonly ConcurrentDictionary<Type, ObjectMembers> s_cache = new();

    private ObjectMembers(Type type)
    {
        var members = new List<MemberInfo>();
        // Types are pushed from the derived class upward and come off in reverse: for Dog deriving
        // from Animal, Animal's members are listed first.
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }
        foreach (var declaring in chain)
        {
            // DeclaredOnly keeps inherited members from being listed again at each level.
            const BindingFlags Own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            members.AddRange(declaring.GetFields(Own).Where(f => !f.IsInitOnly && !f.Name.StartsWith("m_", StringComparison.Ordinal)));
            // GetSetMethod returns a public setter or null, so a property with a private setter is
            // left out although its CanWrite is true.
            members.AddRange(declaring.GetProperties(Own).Where(p => p.CanRead && p.CanWrite && p.GetSetMethod() is not null
                && p.GetIndexParameters().Length == 0 && !p.Name.StartsWith("m_", StringComparison.Ordinal)));
        }
        All = [.. members];
    }

    public MemberInfo[] All { get; }

    public static ObjectMembers Of(Type type) => s_cache.GetOrAdd(type, static t => new ObjectMembers(t));

    public MemberInfo? Find(string name) => Array.Find(All, m => m.Name == name);

    public static Type TypeOf(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    public static object? Get(MemberInfo member, object target) => member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    /// <summary>
    /// A struct target must already be boxed by the caller, since the change is made inside that
    /// box.
    /// </summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
        {
            field.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }
}
