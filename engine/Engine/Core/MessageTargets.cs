using System.Collections.Concurrent;
using System.Reflection;

namespace Tidepool.Engine;

/// <summary>Finds and calls the methods that by-name messages reach, with a cache per type and name.</summary>
internal static class MessageTargets
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    /// <summary>Calls every matching method; true when at least one received the message.</summary>
    public static bool TryInvoke(Component target, string method, object? argument, DebugLog log)
    {
        var candidates = s_methods.GetOrAdd((target.GetType(), method), static key => FindMethods(key.Item1, key.Item2));
        var received = false;
        foreach (var candidate in candidates)
        {
            var parameters = candidate.GetParameters();
            object?[]? arguments;
            if (parameters.Length == 0)
            {
                arguments = null;
            }
            else if (Accepts(parameters[0].ParameterType, argument))
            {
                arguments = [argument];
            }
            else
            {
                continue;
            }
            received = true;
            try
            {
                candidate.Invoke(target, arguments);
            }
            catch (TargetInvocationException error) when (error.InnerException is not null)
            {
                log.Exception(error.InnerException);
            }
        }
        return received;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(argument);

    private static MethodInfo[] FindMethods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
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
