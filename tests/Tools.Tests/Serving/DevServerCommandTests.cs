using Tidepool.DevServer;

namespace Tidepool.Tools.Tests.Serving;

public sealed class DevServerCommandTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Fact]
    public async Task The_command_prints_its_url_first_then_a_line_per_request_until_stopped()
    {
        _root.Write(".well-hidden/version.txt", "{}");
        var output = new LineCollector();
        using var stop = new CancellationTokenSource();

        var run = DevServerCommand.RunAsync(["--root", _root.Path], output, TextWriter.Null, stop.Token);
        var url = await output.WaitFor(_ => true).WaitAsync(TimeSpan.FromSeconds(30));
        using (var client = new HttpClient())
        {
            Assert.Equal("{}", await client.GetStringAsync(url + "/.well-hidden/version.txt?t=5"));
        }
        await stop.CancelAsync();

        Assert.Equal(DevServerCommand.Ok, await run.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.StartsWith("http://127.0.0.1:", url);
        Assert.Equal([url, "GET /.well-hidden/version.txt?t=5 200"], output.Lines);
    }

    [Theory]
    [InlineData(new[] { "--port", "80" }, DevServerCommand.Usage, "--root DIR is required")]
    [InlineData(new[] { "--root" }, DevServerCommand.Usage, "unknown or incomplete option '--root'")]
    [InlineData(new[] { "--root", ".", "--port", "http" }, DevServerCommand.Usage, "--port needs a number")]
    [InlineData(new[] { "--root", ".", "--colour" }, DevServerCommand.Usage, "unknown or incomplete option '--colour'")]
    [InlineData(new[] { "--root", "no/such/folder" }, DevServerCommand.StartupError, "content folder not found")]
    public async Task Bad_use_ends_with_one_line_and_its_exit_code(string[] args, int exitCode, string message)
    {
        var error = new StringWriter();

        Assert.Equal(exitCode, await DevServerCommand.RunAsync(args, TextWriter.Null, error));
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("devserver: ", line);
        Assert.Contains(message, line);
    }
}
