using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Tidepool.Orvik.Tests.Boot;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Devices;

/// <summary>
/// Every static of the framework that holds state, compared after a whole boot and <see cref="FrameworkState.Reset"/>
/// with the same static in a fresh copy of the framework loaded beside the tests: a static that the reset misses
/// keeps what the boot left and shows up here by name. The fresh copy is a second set of the framework's types, which
/// the scene loader would find too while it is loaded, so the test runs alone and waits until the copy is gone.
/// </summary>
[Collection(Name)]
public sealed class FrameworkStateTests
{
    private const string Name = "a second copy of the framework";

    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class RunsAlone;

    private static readonly string[] s_frameworkAssemblies =
    [
        "Orvik", "Orvik_FileIOAdapter", "Orvik_BundleAdapter", "Orvik_BundleAdapter.AssetDelivery", "LoaderEx_AOT", "GameInit_AOT", "Hotload_Splash_AOT",
    ];

    // Loaded with the framework so that its statics are fresh ones, not the tests' own.
    private static readonly string[] s_loadedBeside = ["Tidepool.Engine", "Tidepool.Engine.Device"];

    // Caches of what never changes within a process; keeping them across tests is what they are for.
    private static readonly HashSet<string> s_processCaches =
    [
        "Orvik.EnumUtils.s_enumCache",
        "Orvik.Localization.m_foreignLocales",
        "Orvik.Localization.m_foreignLocaleNames",
        "GameInit_AOT.SceneLoading.s_fontsAskedFor",
        "Hotload_Splash_AOT.ImageVerifier.s_warmedUp",
        "Orvik.ObjectMembers.s_cache",
        "Orvik.VariableBinding.s_slots",
        "Orvik.Task.s_completedTask",
    ];

    [Fact]
    public void After_a_boot_the_reset_leaves_every_framework_static_as_a_new_process_has_it()
    {
        using (var run = new BootRun())
        {
            run.Server.Publish(1, run.Content.Resources);
            var device = run.Start();
            device.RunUntil(() => device.InMain, "entry into Main");
        }

        var fresh = FreshStatics();
        var left = Statics(AssemblyLoadContext.Default.Assemblies.Where(a => s_frameworkAssemblies.Contains(a.GetName().Name)));

        Assert.Equal(fresh.Keys.Order(), left.Keys.Order());
        var kept = fresh.Where(field => field.Value != left[field.Key]).Select(field => $"{field.Key}: {left[field.Key]}, in a new process {field.Value}");
        Assert.True(!kept.Any(), "The reset misses:\n" + string.Join("\n", kept));
    }

    private static Dictionary<string, string> FreshStatics()
    {
        var statics = LoadFreshStatics(out var copy);
        for (var attempt = 0; copy.IsAlive && attempt < 100; attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(copy.IsAlive, "the fresh copy of the framework was never unloaded");
        return statics;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Dictionary<string, string> LoadFreshStatics(out WeakReference copy)
    {
        var folder = Path.GetDirectoryName(typeof(FrameworkStateTests).Assembly.Location)!;
        var context = new AssemblyLoadContext("fresh framework", isCollectible: true);
        copy = new WeakReference(context);
        context.Resolving += (own, name) => s_frameworkAssemblies.Concat(s_loadedBeside).Contains(name.Name)
            ? own.LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll"))
            : null;
        try
        {
            return Statics(s_frameworkAssemblies.Select(name => context.LoadFromAssemblyPath(Path.Combine(folder, name + ".dll"))));
        }
        finally
        {
            context.Unload();
        }
    }

    private static Dictionary<string, string> Statics(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(assembly => assembly.GetTypes())
            .Where(type => !type.Name.StartsWith('<') && !type.ContainsGenericParameters)
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(HoldsState)
            .Where(field => !s_processCaches.Contains(field.DeclaringType!.FullName + "." + field.Name))
            .ToDictionary(field => field.DeclaringType!.FullName + "." + field.Name, field => Describe(field.GetValue(null)));

    // Fields that can be assigned, and read-only ones whose collection can still change.
    private static bool HoldsState(FieldInfo field) =>
        !field.IsLiteral
        && (!field.Name.StartsWith('<') || field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        && (!field.IsInitOnly || (typeof(IEnumerable).IsAssignableFrom(field.FieldType) && field.FieldType != typeof(string)));

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => '"' + text + '"',
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        Delegate method => method.Method.DeclaringType?.FullName + "." + method.Method.Name,
        ICollection collection => collection.Count + " items",
        IEnumerable sequence => sequence.Cast<object?>().Count() + " items",
        _ => "a " + value.GetType().FullName,
    };
}
