using System.Reflection;
using System.Runtime.Loader;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Finds component types by full or short name in every loaded assembly, including code loaded later
/// from bytes into any load context, and in the assemblies those reference that nothing has touched yet.
/// Found names are remembered until more code is loaded; thread-safe.
/// </summary>
internal static class ComponentTypes
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<string, Type> s_found = new(StringComparer.Ordinal);
    private static readonly Dictionary<Assembly, DeclaredTypeNames?> s_declared = [];
    private static List<Assembly> s_candidates = [];

    // Set whenever an assembly loads anywhere, so lookups list the loaded code only after it changed.
    private static volatile bool s_codeLoaded = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_codeLoaded = true;

    /// <summary>The component type of that name, or null with <paramref name="problem"/> saying why.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_gate)
        {
            problem = null;
            RefreshCandidates();
            if (s_found.TryGetValue(name, out var known))
            {
                return known;
            }
            var type = ByFullName(name) ?? ByShortName(name, out problem);
            if (type is null && LoadReferencedCode())
            {
                RefreshCandidates();
                type = ByFullName(name) ?? ByShortName(name, out problem);
            }
            if (type is not null)
            {
                s_found[name] = type;
            }
            return type;
        }
    }

    // Names found before are forgotten when code has been loaded since, so they resolve to the newer code.
    private static void RefreshCandidates()
    {
        if (!s_codeLoaded)
        {
            return;
        }
        // Cleared before listing, so an assembly that loads meanwhile makes the next lookup list again.
        s_codeLoaded = false;
        var candidates = AppDomain.CurrentDomain.GetAssemblies()
            .Concat(AssemblyLoadContext.All.SelectMany(context => context.Assemblies))
            .Distinct()
            .Where(assembly => CanHoldComponents(assembly))
            .ToList();
        if (candidates.Count != s_candidates.Count)
        {
            s_candidates = candidates;
            s_found.Clear();
        }
    }

    // A name the loaded code lacks may live in an assembly that is referenced but not yet loaded, because no code
    // has used it yet (a library of components that only scene documents name). Loads those once per miss;
    // true when any loaded.
    private static bool LoadReferencedCode()
    {
        var loaded = s_candidates.Select(assembly => assembly.GetName().Name).ToHashSet(StringComparer.Ordinal);
        var any = false;
        foreach (var reference in s_candidates.SelectMany(ReferencesOf).DistinctBy(name => name.Name).ToList())
        {
            if (reference.Name is null || loaded.Contains(reference.Name) || !CanHoldComponents(reference.FullName))
            {
                continue;
            }
            try
            {
                Assembly.Load(reference);
                any = true;
            }
            catch (Exception error) when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference that is not shipped cannot hold a component that a document names.
            }
        }
        return any;
    }

    private static AssemblyName[] ReferencesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetReferencedAssemblies();
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }

    // A full name is looked up in each assembly without loading all of its types; with the same full name in
    // two load contexts (code loaded again), the later one wins.
    private static Type? ByFullName(string name)
    {
        Type? found = null;
        foreach (var assembly in s_candidates)
        {
            if (TypeOf(assembly, name) is { } type && IsComponent(type))
            {
                found = type;
            }
        }
        return found;
    }

    // Each assembly's type names are read from its metadata once, so only the types of that name load; with the
    // same full name in two load contexts, the later one wins.
    private static Type? ByShortName(string name, out string? problem)
    {
        problem = null;
        var candidates = new List<Type>();
        foreach (var assembly in s_candidates)
        {
            foreach (var type in TypesNamed(assembly, name))
            {
                if (IsComponent(type))
                {
                    candidates.RemoveAll(t => t.FullName == type.FullName);
                    candidates.Add(type);
                }
            }
        }
        if (candidates.Count == 0)
        {
            problem = $"no component type named {name} in the loaded code";
            return null;
        }
        if (candidates.Count > 1)
        {
            problem = $"the component type name {name} is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name";
            return null;
        }
        return candidates[0];
    }

    private static IEnumerable<Type> TypesNamed(Assembly assembly, string name)
    {
        if (!s_declared.TryGetValue(assembly, out var declared))
        {
            s_declared[assembly] = declared = DeclaredTypeNames.Read(assembly);
        }
        return declared?.Named(name) ?? TypesOf(assembly).OfType<Type>().Where(type => type.Name == name);
    }

    // The framework's own assemblies cannot hold our components; skipping them keeps lookups short.
    private static bool CanHoldComponents(Assembly assembly) => CanHoldComponents(assembly.FullName);

    private static bool CanHoldComponents(string? assemblyName)
    {
        var fullName = assemblyName ?? "";
        var name = fullName.AsSpan(0, fullName.IndexOf(',') is var comma and >= 0 ? comma : fullName.Length);
        return !(name is "System" or "mscorlib" or "netstandard"
            || name.StartsWith("System.", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    private static bool IsComponent(Type type) =>
        !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type) && type.FullName is not null;

    private static Type? TypeOf(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception error) when (error is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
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
