using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// The members of a type that documents set and copies carry over: public instance fields that are not
/// read-only, public settable properties, and non-public instance fields marked <see cref="SceneFieldAttribute"/>
/// (on the type and its base types).
/// </summary>
internal sealed class SceneMembers
{
    private static readonly ConcurrentDictionary<Type, SceneMembers> s_cache = new();

    private readonly Dictionary<string, SceneMember> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneMember> _anyCase = new(StringComparer.OrdinalIgnoreCase);

    private SceneMembers(Type type)
    {
        var members = new List<SceneMember>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!field.IsInitOnly)
            {
                members.Add(new SceneMember(field));
            }
        }
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetSetMethod() is not null && property.GetGetMethod() is not null && property.GetIndexParameters().Length == 0)
            {
                members.Add(new SceneMember(property));
            }
        }
        for (var declaring = type; declaring is not null; declaring = declaring.BaseType)
        {
            foreach (var field in declaring.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && field.IsDefined(typeof(SceneFieldAttribute), inherit: false))
                {
                    members.Add(new SceneMember(field));
                }
            }
        }
        All = members;
        foreach (var member in members)
        {
            _exact.TryAdd(member.Name, member);
            _anyCase.TryAdd(member.Name, member);
        }
    }

    public IReadOnlyList<SceneMember> All { get; }

    public static SceneMembers Of(Type type) => s_cache.GetOrAdd(type, static t => new SceneMembers(t));

    /// <summary>The member of that name, matched exactly first, then ignoring case.</summary>
    public SceneMember? Find(string name) =>
        _exact.TryGetValue(name, out var member) || _anyCase.TryGetValue(name, out member) ? member : null;

    /// <summary>
    /// True for a class of our own that documents fill from a nested object and copies clone by value:
    /// concrete, made with a parameterless constructor, not a collection, delegate or player object, and not
    /// from the System namespaces.
    /// </summary>
    public static bool IsPlainClass(Type type) =>
        type.IsClass
        && !type.IsAbstract
        && type != typeof(string)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Component).IsAssignableFrom(type)
        && type != typeof(SceneObject)
        && !typeof(Transform).IsAssignableFrom(type)
        && !IsSystemType(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static bool IsSystemType(Type type) =>
        type.Namespace is { } space && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal));
}
