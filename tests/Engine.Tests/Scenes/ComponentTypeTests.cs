/*
 * Checks how the type names in a scene document are turned into component classes. One test mixes
 * names that cannot be resolved with good ones and expects the bad ones to be skipped with an
 * error. The other emits a new component assembly in memory, loads it while the tests run and
 * expects the loader to find its type and fill its field.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class ComponentTypeTests
{
    [Fact]
    public void Components_of_unknown_or_ambiguous_types_are_skipped_with_an_error_and_the_rest_loads()
    {
        using var player = TestPlayers.Stepped();
        var errors = SceneRun.Record(player, LogKind.Error);
        const string document = """
            { "objects": [ { "name": "hero", "components": [
                { "type": "NoSuchComponent", "fields": { "x": 1 } },
                { "type": "Twin" },
                { "type": "Tidepool.Engine.Tests.Scenes.Other.Twin" },
                { "type": "Journaled" } ] } ] }
            """;

        var operation = SceneRun.Load(player, document, "Types.json");

        // Skipped components are logged as errors but do not make the load itself fail.
        Assert.Null(operation.Error);
        Assert.Collection(errors,
            e => Assert.Equal("Types.json: object \"hero\": component NoSuchComponent skipped: no component type named NoSuchComponent in the loaded code", e),
            e => Assert.StartsWith("Types.json: object \"hero\": component Twin skipped: the component type name Twin is ambiguous", e));
        // The full name settles which Twin is meant, and the surviving components keep the
        // document's order.
        Assert.Equal([typeof(Other.Twin), typeof(Journaled)], player.Find("hero")!.Components.Select(c => c.GetType()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Component_types_from_code_loaded_later_from_bytes_are_found_by_full_or_short_name(bool byFullName)
    {
        // A fresh name for each run keeps the two cases from defining the same short name in one
        // process, which would make it ambiguous.
        var unique = Guid.NewGuid().ToString("N");
        var typeName = $"Hot{unique}.Spinner{unique}";
        var code = new AssemblyLoadContext("hot code").LoadFromStream(new MemoryStream(BuildComponentAssembly(typeName)));
        using var player = TestPlayers.Stepped();
        var named = byFullName ? typeName : $"Spinner{unique}";
        var document = $$"""{ "objects": [ { "name": "spinner", "components": [ { "type": "{{named}}", "fields": { "Speed": 2.5 } } ] } ] }""";

        SceneRun.Load(player, document);

        var spinner = Assert.Single(player.Find("spinner")!.Components);
        // Proves that the type came from the bytes just loaded.
        Assert.Same(code, spinner.GetType().Assembly);
        Assert.Equal(2.5f, spinner.GetType().GetField("Speed")!.GetValue(spinner));
    }

    /// <summary>An assembly image with one component type that has a public float Speed field.</summary>
    private static byte[] BuildComponentAssembly(string typeName)
    {
        // The part before the dot, which is the namespace, also serves as the assembly name.
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(typeName.Split('.')[0]), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("Main").DefineType(typeName, TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        type.DefineField("Speed", typeof(float), FieldAttributes.Public);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type has to be completed before the assembly can be saved.
        type.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
