using System.Reflection;
using System.Reflection.Emit;

namespace Tidepool.Orvik.Tests.Hotload;

/// <summary>Assembly images made for a test, and images of the client's own assemblies.</summary>
internal static class HotloadImages
{
    /// <summary>An image of <paramref name="assemblyName"/> holding the empty public type "{assemblyName}.Entry".</summary>
    public static byte[] Make(string assemblyName)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        module.DefineType(assemblyName + ".Entry", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>The bytes of a client assembly as they lie on disk: a valid metadata image for it.</summary>
    public static byte[] ClientImage(Assembly assembly) => File.ReadAllBytes(assembly.Location);
}
