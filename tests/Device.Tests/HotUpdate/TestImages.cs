using System.Reflection;
using System.Reflection.Emit;

namespace Tidepool.Device.Tests.HotUpdate;

/// <summary>Assembly images made for a test: an assembly of a chosen name with one public type and its fields.</summary>
internal static class TestImages
{
    /// <summary>An image of <paramref name="assemblyName"/> holding the public type "{assemblyName}.Entry" with one static field per given type.</summary>
    public static byte[] Make(string assemblyName, params Type[] fieldTypes)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var type = module.DefineType(assemblyName + ".Entry", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);
        for (var i = 0; i < fieldTypes.Length; i++)
        {
            type.DefineField("Field" + i, fieldTypes[i], FieldAttributes.Public | FieldAttributes.Static);
        }
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>The bytes of a client assembly as they lie on disk.</summary>
    public static byte[] ClientImage(Assembly assembly) => File.ReadAllBytes(assembly.Location);
}
