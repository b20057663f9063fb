using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// The types an assembly declares, by their short name, read from its metadata: listing them loads none, so a
/// lookup by short name loads only the types that carry that name.
/// </summary>
internal sealed class DeclaredTypeNames
{
    private readonly Assembly _assembly;
    private readonly Dictionary<string, List<int>> _tokens;

    private DeclaredTypeNames(Assembly assembly, Dictionary<string, List<int>> tokens)
    {
        _assembly = assembly;
        _tokens = tokens;
    }

    /// <summary>The assembly's declared type names, or null when its metadata cannot be read in place (code emitted at run time).</summary>
    public static unsafe DeclaredTypeNames? Read(Assembly assembly)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length))
        {
            return null;
        }
        var reader = new MetadataReader(blob, length);
        var tokens = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var name = reader.GetString(reader.GetTypeDefinition(handle).Name);
            if (!tokens.TryGetValue(name, out var sameName))
            {
                tokens[name] = sameName = [];
            }
            sameName.Add(MetadataTokens.GetToken(handle));
        }
        return new DeclaredTypeNames(assembly, tokens);
    }

    /// <summary>The types of that short name that load; one that fails to load is left out, as listing them all would.</summary>
    public IEnumerable<Type> Named(string name)
    {
        if (!_tokens.TryGetValue(name, out var tokens))
        {
            yield break;
        }
        foreach (var token in tokens)
        {
            if (Resolve(token) is { } type)
            {
                yield return type;
            }
        }
    }

    private Type? Resolve(int token)
    {
        try
        {
            return _assembly.ManifestModule.ResolveType(token);
        }
        catch (Exception error) when (error is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
