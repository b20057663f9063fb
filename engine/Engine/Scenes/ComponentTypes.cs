using System.Reflection;
using System.Runtime.Loader;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Finds component types by full or short name in every loaded assembly, including code loaded later
/// from bytes into any load context. Found names are remembered; thread-safe.
/// </summary>
internal static class ComponentTypes
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<string, Type> s_found = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = [];
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);

    /// <summary>The component type of that name, or null with <paramref name="problem"/> saying why.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_gate)
        {
            problem = null;
            // Scanned first, so a name found before resolves to code loaded again since.
            ScanNewAssemblies();
            if (s_found.TryGetValue(name, out var known))
            {
                return known;
            }
            if (s_byFullName.TryGetValue(name, out var type))
            {
                s_found[name] = type;
                return type;
            }
            if (!s_byShortName.TryGetValue(name, out var candidates))
            {
                problem = $"no component type named {name} in the loaded code";
                return null;
            }
            if (candidates.Count > 1)
            {
                problem = $"the component type name {name} is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name";
                return null;
            }
            s_found[name] = candidates[0];
            return candidates[0];
        }
    }

    private static void ScanNewAssemblies()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Concat(AssemblyLoadContext.All.SelectMany(context => context.Assemblies));
        foreach (var assembly in assemblies)
        {
            if (s_scanned.Add(assembly) && CanHoldComponents(assembly))
            {
                Index(assembly);
            }
        }
    }

    // The framework's own assemblies cannot hold our components; skipping them keeps the first scan short.
    private static bool CanHoldComponents(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? "";
        return !(name is "System" or "mscorlib" or "netstandard"
            || name.StartsWith("System.", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    private static void Index(Assembly assembly)
    {
        foreach (var type in TypesOf(assembly))
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)
                || type.FullName is null)
            {
                continue;
            }
            // With the same full name in two load contexts (code loaded again), the later one wins.
            s_byFullName[type.FullName] = type;
            s_found.Remove(type.FullName);
            s_found.Remove(type.Name);
            if (!s_byShortName.TryGetValue(type.Name, out var sameName))
            {
                s_byShortName[type.Name] = sameName = [];
            }
            sameName.RemoveAll(t => t.FullName == type.FullName);
            sameName.Add(type);
        }
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partly)
        {
            return partly.Types;
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }
}
