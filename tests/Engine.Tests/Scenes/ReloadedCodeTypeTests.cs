/*
 * Checks that a type name in a scene document resolves to the assembly loaded last. One emitted
 * image goes into two load contexts, which gives two distinct types of the same name. After each
 * load a new player reads the same document, and the assembly of the created component shows which
 * type was chosen.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class ReloadedCodeTypeTests
{
    [Fact]
    public void A_component_type_resolves_to_the_code_loaded_last_even_after_it_was_found_before()
    {
        // The GUID makes the name new to the process, so no other assembly can supply the type.
        var typeName = "Reloaded" + Guid.NewGuid().ToString("N") + ".Marker";
        var image = BuildComponentAssembly(typeName);
        var document = $$"""{ "objects": [ { "name": "marked", "components": [ { "type": "{{typeName}}" } ] } ] }""";
        var first = new AssemblyLoadContext("first load").LoadFromStream(new MemoryStream(image));
        using (var player = TestPlayers.Stepped())
        {
            SceneRun.Load(player, document);
            Assert.Same(first, player.Find("marked")!.Components.Single().GetType().Assembly);
        }

        // The first lookup has succeeded by now, so a result remembered by name alone would still
        // give the first assembly's type.
        var second = new AssemblyLoadContext("second load").LoadFromStream(new MemoryStream(image));
        using (var player = TestPlayers.Stepped())
        {
            SceneRun.Load(player, document);
            Assert.Same(second, player.Find("marked")!.Components.Single().GetType().Assembly);
        }
    }

    /// <summary>An assembly image with one empty component type.</summary>
    private static byte[] BuildComponentAssembly(string typeName)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(typeName.Split('.')[0]), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("Main").DefineType(typeName, TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        type.CreateType();
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
