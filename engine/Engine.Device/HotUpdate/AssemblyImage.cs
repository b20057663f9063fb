using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Tidepool.Engine.Device;

/// <summary>What the runtime compares of an assembly image: its simple name, module version id and type and method names.</summary>
internal sealed class AssemblyImage
{
    // The type tables are read only when a comparison needs them: most checks stop at the module version id.
    private readonly Lazy<Dictionary<string, HashSet<string>>> _methodsByType;

    private AssemblyImage(string name, Guid moduleVersionId, byte[] bytes)
    {
        Name = name;
        ModuleVersionId = moduleVersionId;
        _methodsByType = new(() => Open(bytes, reader => ReadTypes(reader)));
    }

    public string Name { get; }

    public Guid ModuleVersionId { get; }

    /// <summary>Every type by its full name (nested types as "Outer/Inner") with the names of its methods.</summary>
    /// <exception cref="BadImageFormatException">The image's type tables are damaged.</exception>
    public IReadOnlyDictionary<string, HashSet<string>> MethodsByType => _methodsByType.Value;

    /// <exception cref="BadImageFormatException">The bytes are not a complete assembly image.</exception>
    public static AssemblyImage Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (name, moduleVersionId) = Open(bytes, reader =>
            (reader.GetString(reader.GetAssemblyDefinition().Name), reader.GetGuid(reader.GetModuleDefinition().Mvid)));
        return new AssemblyImage(name, moduleVersionId, bytes);
    }

    private static T Open<T>(byte[] bytes, Func<MetadataReader, T> read)
    {
        try
        {
            using var pe = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(bytes));
            if (!pe.HasMetadata)
            {
                throw new BadImageFormatException("The image has no metadata.");
            }
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
            {
                throw new BadImageFormatException("The image is a module without an assembly manifest.");
            }
            return read(reader);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException)
        {
            // The metadata reader reports some damaged tables this way.
            throw new BadImageFormatException(error.Message, error);
        }
    }

    /// <summary>Whether this image holds every type of <paramref name="other"/> with all of its method names.</summary>
    public bool Covers(AssemblyImage other)
    {
        // The same module version id is the same compile, so the same tables.
        if (ModuleVersionId == other.ModuleVersionId)
        {
            return true;
        }
        foreach (var (type, methods) in other.MethodsByType)
        {
            if (!MethodsByType.TryGetValue(type, out var own) || !own.IsSupersetOf(methods))
            {
                return false;
            }
        }
        return true;
    }

    private static Dictionary<string, HashSet<string>> ReadTypes(MetadataReader reader)
    {
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            var methods = new HashSet<string>(StringComparer.Ordinal);
            foreach (var method in definition.GetMethods())
            {
                methods.Add(reader.GetString(reader.GetMethodDefinition(method).Name));
            }
            types[FullName(reader, definition)] = methods;
        }
        return types;
    }

    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "/" + name;
        }
        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
