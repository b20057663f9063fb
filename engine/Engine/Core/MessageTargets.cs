/*
 * Resolves a method name on a component's runtime type by reflection, picks an overload by the
 * argument and invokes it. SceneObject hands TryInvoke each live component in turn; FindMethods
 * fills the cache, misses included, and Accepts filters the candidates.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidepool.Engine;

/// <summary>Finds and calls the methods that by-name messages reach, with a cache per type and name.</summary>
internal static class MessageTargets
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    /// <summary>
    /// Calls the overload that fits best: one taking the argument, else one taking nothing.
    /// True when the component had a receiver for the message.
    /// </summary>
    public static bool TryInvoke(Component target, string method, object? argument, DebugLog log)
    {
        var candidates = s_methods.GetOrAdd((target.GetType(), method), static key => FindMethods(key.Item1, key.Item2));
        MethodInfo? withArgument = null;
        MethodInfo? withoutArgument = null;
        foreach (var candidate in candidates)
        {
            var parameters = candidate.GetParameters();
            if (parameters.Length == 0)
            {
                withoutArgument ??= candidate;
            }
            else if (Accepts(parameters[0].ParameterType, argument))
            {
                withArgument ??= candidate;
            }
        }
        // A null argument also stands for none given, so with Hit() and Hit(object), null calls
        // Hit() while 5 calls Hit(5).
        var chosen = argument is null ? withoutArgument ?? withArgument : withArgument ?? withoutArgument;
        if (chosen is null)
        {
            return false;
        }
        try
        {
            chosen.Invoke(target, chosen.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException error) when (error.InnerException is not null)
        {
            // Invoke wraps what the receiver threw; logging the inner exception lets the sender
            // carry on, and the message still counts as received.
            log.Exception(error.InnerException);
        }
        return true;
    }

    /// <summary>
    /// Null fits reference types and int? but not int; other arguments are not converted, so an int
    /// misses a float parameter.
    /// </summary>
    private static bool Accepts(Type parameter, object? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument);

    /// <summary>
    /// Walks type by type from the most derived, because a single lookup leaves out private methods
    /// of base classes; the order makes TryInvoke prefer derived methods.
    /// </summary>
    private static MethodInfo[] FindMethods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                // An override shares its base definition with the method it overrides, so only the
                // most derived version is kept.
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.IsGenericMethodDefinition
                    && !found.Exists(m => m.GetBaseDefinition() == method.GetBaseDefinition()))
                {
                    found.Add(method);
                }
            }
        }
        return [.. found];
    }
}
