/*
 * Runs the dev server command in process, with its arguments, output, error output and stop token
 * passed to RunAsync. A running command prints its URL as the first output line, and the tests
 * wait for that line in a LineCollector before they send a request. Cancelling the token ends the
 * run, and its task then yields the exit code. Bad arguments end the command by themselves with
 * one line on the error writer.
 */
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

        // Not awaited here, because the task completes only once the token is cancelled.
        var run = DevServerCommand.RunAsync(["--root", _root.Path], output, TextWriter.Null, stop.Token);
        var url = await output.WaitFor(_ => true).WaitAsync(TimeSpan.FromSeconds(30));
        using (var client = new HttpClient())
        {
            Assert.Equal("{}", await client.GetStringAsync(url + "/.well-hidden/version.txt?t=5"));
        }
        await stop.CancelAsync();

        // The time limit turns a command that ignores the token into a failed test instead of a
        // hanging one.
        Assert.Equal(DevServerCommand.Ok, await run.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.StartsWith("http://127.0.0.1:", url);
        // Compares the whole output, so an extra line at start or stop fails too. The logged path
        // keeps its query.
        Assert.Equal([url, "GET /.well-hidden/version.txt?t=5 200"], output.Lines);
    }

    [Fact]
    public async Task Faults_from_the_command_line_apply_by_longest_prefix_and_a_relative_root_is_the_current_folder()
    {
        _root.Write("Android/a.txt", "a");
        _root.Write("Android/keep/b.txt", "b");
        _root.Write("version.txt", "v");
        var output = new LineCollector();
        using var stop = new CancellationTokenSource();
        // On Windows this stays an absolute path when the temp folder is on another drive than the
        // current folder.
        var root = Path.GetRelativePath(Environment.CurrentDirectory, _root.Path);

        var run = DevServerCommand.RunAsync(
            ["--root", root, "--quiet", "--fault", "/Android/=not-found", "--fault", "/Android/keep/=ignore-ranges", "--fault", "/version.txt=ServerError"],
            output, TextWriter.Null, stop.Token);
        var url = await output.WaitFor(_ => true).WaitAsync(TimeSpan.FromSeconds(30));
        using (var client = new HttpClient())
        {
            var codes = new List<int>();
            foreach (var path in new[] { "/Android/a.txt", "/Android/keep/b.txt", "/version.txt" })
            {
                using var response = await client.GetAsync(url + path);
                codes.Add((int)response.StatusCode);
            }
            // a.txt matches only /Android/ and gets 404. b.txt matches both prefixes, and the
            // longer one wins; ignore-ranges leaves a request without a range at 200. version.txt
            // shows that the kind may also be written ServerError.
            Assert.Equal([404, 200, 500], codes);
        }
        await stop.CancelAsync();
        Assert.Equal(DevServerCommand.Ok, await run.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// A missing folder is well-formed usage that fails only at start, so it has a different exit
    /// code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "80" }, DevServerCommand.Usage, "--root DIR is required")]
    [InlineData(new[] { "--root" }, DevServerCommand.Usage, "unknown or incomplete option '--root'")]
    [InlineData(new[] { "--root", ".", "--port", "http" }, DevServerCommand.Usage, "--port needs a number")]
    [InlineData(new[] { "--root", ".", "--colour" }, DevServerCommand.Usage, "unknown or incomplete option '--colour'")]
    [InlineData(new[] { "--root", "no/such/folder" }, DevServerCommand.StartupError, "content folder not found")]
    [InlineData(new[] { "--root", ".", "--fault", "/Android/" }, DevServerCommand.Usage, "--fault needs PATH-PREFIX=KIND with KIND one of none, server-error,")]
    [InlineData(new[] { "--root", ".", "--fault", "/=slow" }, DevServerCommand.Usage, "cut-short, last-byte-missing, stall-halfway, throttle, wrong-bytes, not-found, ignore-ranges, not '/=slow'")]
    [InlineData(new[] { "--root", ".", "--fault-delay", "soon" }, DevServerCommand.Usage, "--fault-delay needs a number of seconds")]
    public async Task Bad_use_ends_with_one_line_and_its_exit_code(string[] args, int exitCode, string message)
    {
        var error = new StringWriter();

        // No stop token is passed, so each row must fail before the server runs, or this await
        // would not return.
        Assert.Equal(exitCode, await DevServerCommand.RunAsync(args, TextWriter.Null, error));
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("devserver: ", line);
        Assert.Contains(message, line);
    }
}
