using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tidepool.Engine.Device;

/// <summary>What the runtime compares of an assembly image: its simple name, module version id and type and method names.</summary>
internal sealed class AssemblyImage
{
    private AssemblyImage(string name, Guid moduleVersionId, Dictionary<string, HashSet<string>> methodsByType)
    {
        Name = name;
        ModuleVersionId = moduleVersionId;
        MethodsByType = methodsByType;
    }

    public string Name { get; }

    public Guid ModuleVersionId { get; }

    /// <summary>Every type by its full name (nested types as "Outer/Inner") with the names of its methods.</summary>
    public IReadOnlyDictionary<string, HashSet<string>> MethodsByType { get; }

    /// <exception cref="BadImageFormatException">The bytes are not a complete assembly image.</exception>
    public static AssemblyImage Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(bytes));
            if (!pe.HasMetadata)
            {
                throw new BadImageFormatException("The image has no metadata.");
            }
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
            {
                throw new BadImageFormatException("The image is a module without an assembly manifest.");
            }
            var name = reader.GetString(reader.GetAssemblyDefinition().Name);
            var moduleVersionId = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            return new AssemblyImage(name, moduleVersionId, ReadTypes(reader));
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
