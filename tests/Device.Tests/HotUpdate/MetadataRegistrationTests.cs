/*
 * Checks which result RegisterMetadata gives for an image and a mode, and what the runtime
 * remembers between calls. The table test turns a case name into bytes through ImageFor and
 * registers them on a fresh runtime. The other tests make several calls on one runtime, because
 * their results depend on what was registered or loaded before.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests.HotUpdate;

public sealed class MetadataRegistrationTests
{
    /// <summary>
    /// Image of the assembly that declares HotUpdateRuntime, read once and shared by the tests, so
    /// nothing may write into it.
    /// </summary>
    private static readonly byte[] s_deviceImage = TestImages.ClientImage(typeof(HotUpdateRuntime).Assembly);

    /// <summary>
    /// The first column is a key into ImageFor, and a name without a case there throws. The two
    /// invalid-mode rows use a valid image, so only the mode can cause the refusal.
    /// </summary>
    public static TheoryData<string, MetadataMode, MetadataResult> Cases => new()
    {
        { "client assembly, superset", MetadataMode.Superset, MetadataResult.Ok },
        { "client assembly, exact", MetadataMode.Exact, MetadataResult.Ok },
        { "client base library", MetadataMode.Superset, MetadataResult.Ok },
        { "truncated image", MetadataMode.Superset, MetadataResult.BadImage },
        { "random bytes", MetadataMode.Superset, MetadataResult.BadImage },
        { "empty file", MetadataMode.Superset, MetadataResult.BadImage },
        { "assembly not in the client", MetadataMode.Superset, MetadataResult.AotAssemblyNotFound },
        { "client name with fewer types, superset", MetadataMode.Superset, MetadataResult.BadImage },
        { "client name with fewer types, exact", MetadataMode.Exact, MetadataResult.BadImage },
        { "mode 2", (MetadataMode)2, MetadataResult.InvalidMode },
        { "mode -1", (MetadataMode)(-1), MetadataResult.InvalidMode },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Registration_result_comes_from_checking_the_image(string image, MetadataMode mode, MetadataResult expected)
    {
        // With a shared runtime the second row for the client assembly would give AlreadyLoaded
        // instead of Ok.
        var runtime = new HotUpdateRuntime();

        Assert.Equal(expected, runtime.RegisterMetadata(ImageFor(image), mode));
    }

    [Fact]
    public void A_second_registration_of_the_same_assembly_is_refused_in_either_mode()
    {
        var runtime = new HotUpdateRuntime();

        Assert.Equal(MetadataResult.Ok, runtime.RegisterMetadata(s_deviceImage, MetadataMode.Superset));
        Assert.Equal(MetadataResult.AlreadyLoaded, runtime.RegisterMetadata(s_deviceImage, MetadataMode.Superset));
        // The first registration used Superset, so this shows that the record is kept per assembly
        // and not per mode.
        Assert.Equal(MetadataResult.AlreadyLoaded, runtime.RegisterMetadata(s_deviceImage, MetadataMode.Exact));
    }

    [Fact]
    public void A_refused_image_does_not_count_as_registered()
    {
        var runtime = new HotUpdateRuntime();

        // The made image bears the client assembly's name but holds a single type. Its refusal
        // must not claim that name, or the genuine image would get AlreadyLoaded on the next call.
        Assert.Equal(MetadataResult.BadImage, runtime.RegisterMetadata(ImageFor("client name with fewer types, superset"), MetadataMode.Superset));
        Assert.Equal(MetadataResult.Ok, runtime.RegisterMetadata(s_deviceImage, MetadataMode.Superset));
    }

    [Fact]
    public void Metadata_for_an_assembly_loaded_as_hot_code_is_refused()
    {
        var runtime = new HotUpdateRuntime();
        var hotImage = TestImages.Make("HotOnly");
        // Loading first decides the result: an unloaded image with a name unknown to the client
        // gives AotAssemblyNotFound, as in the table.
        runtime.LoadAssembly(hotImage);

        Assert.Equal(MetadataResult.OnlyAotAssemblies, runtime.RegisterMetadata(hotImage, MetadataMode.Superset));
    }

    /// <summary>
    /// The range expression copies the array, so cutting the image leaves the shared bytes whole.
    /// The half image keeps a genuine beginning, so checking its first bytes alone would not expose
    /// it.
    /// </summary>
    private static byte[] ImageFor(string image) => image switch
    {
        "client assembly, superset" or "client assembly, exact" => s_deviceImage,
        "client base library" => TestImages.ClientImage(typeof(object).Assembly),
        "truncated image" => s_deviceImage[..(s_deviceImage.Length / 2)],
        "random bytes" => RandomBytes(),
        "empty file" => [],
        "assembly not in the client" => TestImages.Make("NotInTheClient"),
        "client name with fewer types, superset" or "client name with fewer types, exact" => TestImages.Make("Tidepool.Engine.Device"),
        "mode 2" or "mode -1" => s_deviceImage,
        _ => throw new ArgumentOutOfRangeException(nameof(image), image, null),
    };

    /// <summary>
    /// The fixed seed gives the same bytes on repeated runs with one runtime version, so a failure
    /// can be reproduced.
    /// </summary>
    private static byte[] RandomBytes()
    {
        var bytes = new byte[4096];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
