using Tidepool.Publish;
using Tidepool.Publish.Client;

namespace Tidepool.Tools.Tests.Client;

/// <summary>The client publish's stamp on real files, with a stand-in for dotnet publish that copies the build's assembly.</summary>
public sealed class ClientPublisherTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private int _publishes;

    public ClientPublisherTests()
    {
        _folder.Write("bin/Tidepool.Client.dll", "client 1");
        _folder.Write("bin/Orvik.dll", "framework 1");
        _folder.Write("bin/Tidepool.Client.deps.json", "{}");
        _folder.Write("bin/Tidepool.apk", "package 1");
        _folder.Write("bin/Tidepool.Client.pdb", "symbols 1");
    }

    private string Output => _folder.Combine("client");

    private string Stamp => Path.Combine(Output, "client.stamp");

    private ClientPublishOptions Options => new()
    {
        ProjectPath = _folder.Combine("Client.csproj"),
        BuildFolder = _folder.Combine("bin"),
        Configuration = "Debug",
        RuntimeIdentifier = "linux-x64",
        OutputFolder = Output,
    };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a symbol file changed", false)]
    [InlineData("an assembly changed", true)]
    [InlineData("an assembly removed", true)]
    [InlineData("a runtime file added", true)]
    [InlineData("the package changed", true)]
    [InlineData("another configuration", true)]
    [InlineData("the published assembly deleted", true)]
    public void A_second_publish_runs_only_when_the_build_or_the_settings_changed(string change, bool publishes)
    {
        Assert.True(Publisher().Publish(Options, _ => { }));
        var options = Options;
        switch (change)
        {
            case "a symbol file changed":
                _folder.Write("bin/Tidepool.Client.pdb", "symbols 2");
                break;
            case "an assembly changed":
                _folder.Write("bin/Orvik.dll", "framework 2");
                break;
            case "an assembly removed":
                File.Delete(_folder.Combine("bin/Orvik.dll"));
                break;
            case "a runtime file added":
                _folder.Write("bin/Tidepool.Client.runtimeconfig.json", "{}");
                break;
            case "the package changed":
                _folder.Write("bin/Tidepool.apk", "package 2");
                break;
            case "another configuration":
                options = options with { Configuration = "Release" };
                break;
            case "the published assembly deleted":
                File.Delete(Path.Combine(Output, "Tidepool.Client.dll"));
                break;
        }

        Assert.Equal(publishes, Publisher().Publish(options, _ => { }));
        Assert.Equal(publishes ? 2 : 1, _publishes);
        Assert.True(File.Exists(Stamp));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_publish_leaves_no_stamp_so_the_next_run_publishes_even_on_the_old_inputs(bool throws)
    {
        Publisher().Publish(Options, _ => { });
        _folder.Write("bin/Orvik.dll", "framework 2");
        File.Delete(Path.Combine(Output, "Tidepool.Client.dll"));
        var failing = new ClientPublisher((_, _) =>
        {
            _publishes++;
            if (throws)
            {
                throw new PublishException("dotnet publish exited with 1");
            }
        });

        Assert.Throws<PublishException>(() => failing.Publish(Options, _ => { }));
        Assert.False(File.Exists(Stamp));

        // Back to the inputs of the last good publish, whose output the failed one may have half replaced.
        _folder.Write("bin/Orvik.dll", "framework 1");
        Assert.True(Publisher().Publish(Options, _ => { }));
        Assert.Equal(3, _publishes);
        Assert.True(File.Exists(Stamp));
    }

    [Fact]
    public void A_project_that_does_not_build_fails_with_the_last_lines_of_dotnet_publish()
    {
        _folder.Write("Client.csproj", "<Project>not a project");
        var progress = new List<string>();

        var error = Assert.Throws<PublishException>(() => new ClientPublisher().Publish(Options, progress.Add));

        Assert.StartsWith($"dotnet publish {Options.ProjectPath} exited with 1: ", error.Message, StringComparison.Ordinal);
        Assert.Contains("error MSB4025", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Contains(progress, line => line.Contains("error MSB4025", StringComparison.Ordinal));
        Assert.False(File.Exists(Stamp));
    }

    [Fact]
    public void Without_a_build_there_is_nothing_to_publish()
    {
        var error = Assert.Throws<PublishException>(() => Publisher().Publish(Options with { BuildFolder = _folder.Combine("nowhere") }, _ => { }));

        Assert.Equal($"the client is not built ({_folder.Combine("nowhere")})", error.Message);
        Assert.Equal(0, _publishes);
    }

    private ClientPublisher Publisher() => new((options, log) =>
    {
        _publishes++;
        log("publishing");
        File.Copy(Path.Combine(options.BuildFolder, "Tidepool.Client.dll"), Path.Combine(options.OutputFolder, "Tidepool.Client.dll"), overwrite: true);
    });
}
