using Tidepool.Publish.Cli;

namespace Tidepool.Tools.Tests.Bundles;

public sealed class BundlesCommandTests : IDisposable
{
    private readonly TempFolder _out = new();

    public void Dispose() => _out.Dispose();

    [Fact]
    public void The_bundles_command_builds_the_game_content_and_says_where_the_resources_are()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exitCode = PublishCommand.Run(["bundles", "--layout", GameContent.Layout, "--out", _out.Path], output, error, terminal: false);

        Assert.Equal(PublishCommand.Ok, exitCode);
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("bundling 1/17 fonts.bundle", lines[0]);
        Assert.Contains("packing 11/11 pack_ui.pack", lines);
        Assert.Equal(
            $"built 17 bundles for Android into {_out.Combine("bundles/Android")} and 11 asset packs; publish the tree with --resources {_out.Combine("bundles")}",
            lines[^1]);
    }

    [Theory]
    [InlineData(new[] { "bundles", "--layout", "missing.json", "--out", "OUT" }, PublishCommand.Failed, "publish: error: bundle layout not found: ")]
    [InlineData(new[] { "bundles", "--layout", "x.json", "--out", "OUT", "--platform", "Amiga" }, PublishCommand.Usage, "publish: ")]
    [InlineData(new[] { "bundles", "--out", "OUT" }, PublishCommand.Usage, "--layout")]
    public void Bad_input_gives_an_exit_code_and_an_error_line(string[] args, int expected, string message)
    {
        var error = new StringWriter();

        var exitCode = PublishCommand.Run([.. args.Select(a => a == "OUT" ? _out.Path : a)], TextWriter.Null, error, terminal: false);

        Assert.Equal(expected, exitCode);
        Assert.Contains(message, error.ToString());
    }
}
