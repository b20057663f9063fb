/*
 * Checks how HotUpdateRuntime loads assemblies from bytes and which types they bind to.
 * TestImages.Make emits a small assembly whose Entry type has one static field per requested type,
 * and the type of that field shows, once loaded, where a reference was resolved. Each test uses
 * its own runtime, since loaded assemblies are remembered per runtime.
 */
using System.Runtime.Loader;
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests.HotUpdate;

public sealed class AssemblyLoadingTests
{
    [Fact]
    public void Loaded_code_shares_the_clients_framework_types()
    {
        var runtime = new HotUpdateRuntime();

        var assembly = runtime.LoadAssembly(TestImages.Make("SharesTypes", typeof(DeviceProfile), typeof(string)));

        var entry = assembly.GetType("SharesTypes.Entry")!;
        Assert.Same(typeof(DeviceProfile), entry.GetField("Field0")!.FieldType);
        Assert.Same(typeof(string), entry.GetField("Field1")!.FieldType);
        // The assembly lives outside the default load context, yet its references resolve to the
        // client's own Type objects, so values can pass between the two.
        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(assembly));
        Assert.Equal([assembly], runtime.LoadedAssemblies);
    }

    [Fact]
    public void A_package_binds_to_a_package_loaded_before_it()
    {
        var runtime = new HotUpdateRuntime();
        var first = runtime.LoadAssembly(TestImages.Make("FirstPackage"));
        var firstEntry = first.GetType("FirstPackage.Entry")!;

        var second = runtime.LoadAssembly(TestImages.Make("SecondPackage", firstEntry));

        // The second image refers to FirstPackage only by name, so the same Type object proves
        // that the earlier load was found.
        Assert.Same(firstEntry, second.GetType("SecondPackage.Entry")!.GetField("Field0")!.FieldType);
    }

    [Fact]
    public void Images_that_cannot_be_loaded_raise_with_a_message()
    {
        var runtime = new HotUpdateRuntime();
        // This load has to succeed first, so that the later image of the same name collides with
        // it.
        runtime.LoadAssembly(TestImages.Make("LoadedOnce"));
        var clientImage = TestImages.ClientImage(typeof(HotUpdateRuntime).Assembly);

        var problems = new Exception[]
        {
            Assert.Throws<BadImageFormatException>(() => runtime.LoadAssembly([1, 2, 3, 4])),
            Assert.Throws<BadImageFormatException>(() => runtime.LoadAssembly(clientImage[..(clientImage.Length / 2)])),
            Assert.Throws<InvalidOperationException>(() => runtime.LoadAssembly(TestImages.Make("LoadedOnce"))),
            Assert.Throws<InvalidOperationException>(() => runtime.LoadAssembly(clientImage)),
        };

        Assert.All(problems, problem => Assert.False(string.IsNullOrWhiteSpace(problem.Message)));
        // Only LoadedOnce remains: none of the four refused loads may leave an entry behind.
        Assert.Single(runtime.LoadedAssemblies);
    }
}
