using System.Reflection;

namespace Tidepool.Engine.Device;

/// <summary>
/// The device's hot-update runtime: takes supplementary metadata images for assemblies compiled into the client
/// and loads code packages from image bytes into one load context that shares the client's framework types.
/// Main thread only.
/// </summary>
public sealed class HotUpdateRuntime
{
    private readonly HotCodeLoadContext _context = new();
    private readonly HashSet<string> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Assembly> _loaded = new(StringComparer.Ordinal);

    /// <summary>The assemblies loaded from bytes so far, in load order.</summary>
    public IReadOnlyCollection<Assembly> LoadedAssemblies => _loaded.Values;

    /// <summary>Checks the metadata image against the client's assembly of the same name and records it.</summary>
    public MetadataResult RegisterMetadata(byte[] image, MetadataMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Enum.IsDefined(mode))
        {
            return MetadataResult.InvalidMode;
        }
        AssemblyImage offered;
        try
        {
            offered = AssemblyImage.Read(image);
        }
        catch (BadImageFormatException)
        {
            return MetadataResult.BadImage;
        }
        if (_loaded.ContainsKey(offered.Name))
        {
            return MetadataResult.OnlyAotAssemblies;
        }
        if (ClientAssemblies.FindFile(offered.Name) is not { } clientFile)
        {
            return MetadataResult.AotAssemblyNotFound;
        }
        if (_registered.Contains(offered.Name))
        {
            return MetadataResult.AlreadyLoaded;
        }
        try
        {
            var client = AssemblyImage.Read(File.ReadAllBytes(clientFile));
            var matches = mode == MetadataMode.Exact ? offered.ModuleVersionId == client.ModuleVersionId : offered.Covers(client);
            if (!matches)
            {
                return MetadataResult.BadImage;
            }
        }
        catch (BadImageFormatException)
        {
            return MetadataResult.BadImage;
        }
        _registered.Add(offered.Name);
        return MetadataResult.Ok;
    }

    /// <summary>Loads a code package from its image bytes.</summary>
    /// <exception cref="BadImageFormatException">The bytes are not an assembly image.</exception>
    /// <exception cref="InvalidOperationException">The client has an assembly of that name, or one was loaded before.</exception>
    public Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var name = AssemblyImage.Read(image).Name;
        if (_loaded.ContainsKey(name))
        {
            throw new InvalidOperationException($"The code package {name} is already loaded.");
        }
        if (ClientAssemblies.FindFile(name) is not null)
        {
            throw new InvalidOperationException($"The assembly {name} is compiled into the client; hot code cannot replace it.");
        }
        using var stream = new MemoryStream(image, writable: false);
        var assembly = _context.LoadFromStream(stream);
        _loaded.Add(name, assembly);
        return assembly;
    }
}
