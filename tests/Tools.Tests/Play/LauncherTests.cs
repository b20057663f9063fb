/*
 * Runs the launcher end to end: it publishes, serves the content, starts the real headless client
 * and returns the client's exit code. The PublishFolder fixture is shared by the class, so the
 * publish and the key carry over from test to test, while _device is a new temporary folder per
 * test. The RunAsync helpers capture the output and supply a --data folder; tests that need
 * another client publisher or no --data build the Launcher themselves. FreePort picks the ports,
 * and PortIsFree checks that nothing is left listening.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tidepool.Play;
using Tidepool.Publish;
using Tidepool.Publish.Client;
using Tidepool.Tools.Tests.Bundles;
using Tidepool.Tools.Tests.Serving;

namespace Tidepool.Tools.Tests.Play;

/// <summary>The launcher on the real repository, with the real headless client, into a publish folder of its own.</summary>
[Collection(RepositoryBuilds.Name)]
public sealed class LauncherTests : IClassFixture<LauncherTests.PublishFolder>, IDisposable
{
    private readonly PublishFolder _publish;
    private readonly TempFolder _device = new();

    public LauncherTests(PublishFolder publish) => _publish = publish;

    /// <summary>
    /// Removes only this test's device folder; xUnit disposes the shared fixture after the last
    /// test of the class.
    /// </summary>
    public void Dispose() => _device.Dispose();

    [Fact]
    public async Task A_short_headless_run_exits_0_and_stops_the_server_and_a_second_run_does_not_publish_again()
    {
        // Both runs use one port. The second could not start if the first still held it, and the
        // game server address in the published server list, which follows from the port, stays the
        // same.
        var port = FreePort();

        // Another test may already have published into the shared folder, so nothing is asserted
        // about whether this first run publishes. Only the second run has a known state before it.
        var first = await RunAsync(port, "--headless", "--frames", "30");
        var second = await RunAsync(port, "--headless", "--frames", "30");

        Assert.Equal(0, first.Code);
        Assert.Contains($"content server on http://127.0.0.1:{port}\n", first.Output, StringComparison.Ordinal);
        Assert.Contains("client exited with code 0", first.Output, StringComparison.Ordinal);
        Assert.Contains($"content server on http://127.0.0.1:{port} stopped", first.Output, StringComparison.Ordinal);
        Assert.Equal(0, second.Code);
        Assert.Contains("client unchanged since the last publish\n", second.Output, StringComparison.Ordinal);
        Assert.Contains($"starting the client {Path.Combine(_publish.ClientFolder, ClientCommand.ExecutableFileName)}\n", second.Output, StringComparison.Ordinal);
        Assert.Contains("sources unchanged since the last publish", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("publishing the game...", second.Output, StringComparison.Ordinal);
        // The "stopped" line is only text; binding the port again is the proof that the server let
        // go of it.
        Assert.True(PortIsFree(port), "the content server still listens after the client quit");
        // Without --game-port the game server's port is derived from --port, here 200 above it.
        Assert.Contains($"game server on ws://127.0.0.1:{port + 200}/\n", first.Output, StringComparison.Ordinal);
        Assert.True(PortIsFree(port + 200), "the game server still listens after the client quit");
        Assert.Contains($"ws://127.0.0.1:{port + 200}/", File.ReadAllText(Path.Combine(_publish.Output, "tree", "serverlist.txt")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Code 64 answers an option value the client refuses, code 1 a package path that does not
    /// exist. The launcher must hand on either one unchanged.
    /// </summary>
    [Theory]
    [InlineData(64, "--frames", "0")]
    [InlineData(1, "--package", "/nowhere/Tidepool.apk")]
    public async Task The_clients_exit_code_is_the_launchers(int expected, params string[] clientOptions)
    {
        var port = FreePort();

        var (code, _, _) = await RunAsync(port, ["--headless", .. clientOptions]);

        Assert.Equal(expected, code);
        // The content server has to be stopped after a failing client too.
        Assert.True(PortIsFree(port));
    }

    [Fact]
    public async Task Fresh_wipes_the_device_data_folders_and_nothing_else()
    {
        var data = _device.Combine("device");
        // The first two files lie in the device's files and cache folders and must go. The device
        // id lies directly in the device folder and beside.txt outside it, so both must stay.
        _device.Write("device/files/options.txt", "kept before");
        _device.Write("device/cache/Updates/1.0.0/update.txt", "flag;version;3");
        _device.Write("device/device-id", "0123abcd");
        _device.Write("beside.txt", "not the device's");

        var (code, output, _) = await RunAsync(FreePort(), "--fresh", "--headless", "--frames", "1", "--data", data);

        Assert.Equal(0, code);
        Assert.Contains($"wiped the device's data folders in {data}", output, StringComparison.Ordinal);
        // The client runs for a frame after the wipe and may create the folders anew, so the
        // checks look for the old files, not for missing folders.
        Assert.False(File.Exists(_device.Combine("device/files/options.txt")));
        Assert.False(File.Exists(_device.Combine("device/cache/Updates/1.0.0/update.txt")));
        Assert.Equal("0123abcd", File.ReadAllText(_device.Combine("device/device-id")));
        Assert.Equal("not the device's", File.ReadAllText(_device.Combine("beside.txt")));
    }

    [Fact]
    public async Task Without_a_data_folder_the_device_lives_beside_the_publish()
    {
        // Another checkout's device may hold resources of the same resource version; this one must not see them.
        var output = new StringWriter();
        // Built here because RunAsync would add a --data folder, and this test needs the
        // launcher's default.
        var launcher = new Launcher(new RepositoryLayout(GameContent.Root), output, TextWriter.Null)
        {
            KeyFolder = _publish.KeyFolder,
            ClientFolder = _publish.ClientFolder,
        };
        var port = FreePort().ToString(CultureInfo.InvariantCulture);

        var code = await launcher.RunAsync(PlayOptions.Parse(["--port", port, "--out", _publish.Output, "--fresh", "--headless", "--frames", "1"]));

        Assert.Equal(0, code);
        var device = Path.Combine(_publish.Output, "device");
        // The default is the device folder inside the --out folder, so separate publish folders
        // get separate devices.
        Assert.Contains($"wiped the device's data folders in {device}", output.ToString(), StringComparison.Ordinal);
        Assert.True(Directory.Exists(device));
    }

    [Fact]
    public async Task A_busy_port_stops_the_launcher_before_it_publishes_or_starts_the_client()
    {
        // Port 0 lets the system choose. The listener stays open until the test ends, which keeps
        // the port busy during the launcher's whole run.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        // A folder of its own, because the shared publish folder may already exist and its
        // presence would prove nothing.
        var output = _device.Combine("unused-build");

        var (code, text, errors) = await RunAsync(port, output, ["--headless", "--frames", "1"]);

        Assert.Equal(Launcher.Failed, code);
        Assert.Equal($"play: port {port} is busy; pick a free one with --port N\n", errors);
        Assert.Equal("", text);
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public async Task A_bad_client_option_ends_the_launcher_with_the_clients_code_before_anything_is_published()
    {
        var output = _device.Combine("unused-build");

        var (code, text, errors) = await RunAsync(FreePort(), output, ["--fresh", "--headless", "--profile", "psp"]);

        // The client's own error code comes back although no client window or publish was reached.
        Assert.Equal(64, code);
        Assert.StartsWith("tidepool: Unknown device profile 'psp'", errors, StringComparison.Ordinal);
        // Empty output also shows that --fresh had not wiped anything yet, since a wipe prints a
        // line.
        Assert.Equal("", text);
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public async Task Without_a_current_precompiled_client_the_start_runs_it_as_built_while_the_copy_is_made_for_the_next()
    {
        var repository = new RepositoryLayout(GameContent.Root);
        // An empty folder of this test's own. The shared ClientFolder is kept between test runs
        // and may already hold a current precompiled client.
        var clientFolder = _device.Combine("client");
        // A collector instead of a StringWriter, because Precompile has to wait for a line while
        // the launcher is still writing.
        var output = new LineCollector();
        // Finishes only once the client has run and quit, as a slow precompile would.
        void Precompile(ClientPublishOptions options, Action<string> log)
        {
            // Blocks until the client's exit line has been printed. If the launcher waited for the
            // precompile before starting the client, that line could not come and this would fail
            // after two minutes.
            Assert.True(output.WaitFor(line => line.StartsWith("client exited", StringComparison.Ordinal)).Wait(TimeSpan.FromMinutes(2)));
            // WriteAllText does not create folders, so the output folder must exist by the time
            // this delegate is called.
            File.WriteAllText(Path.Combine(options.OutputFolder, ClientCommand.AssemblyFileName), "precompiled");
        }
        var launcher = new Launcher(repository, output, TextWriter.Null)
        {
            KeyFolder = _publish.KeyFolder,
            ClientFolder = clientFolder,
            ClientPublisher = new ClientPublisher(Precompile),
        };

        var code = await launcher.RunAsync(PlayOptions.Parse(
            ["--port", FreePort().ToString(CultureInfo.InvariantCulture), "--out", _publish.Output, "--data", _device.Combine("device"), "--headless", "--frames", "1"]));

        Assert.Equal(0, code);
        // Index of the first line with this prefix, or -1 when there is none.
        int At(string start) => output.Lines.ToList().FindIndex(line => line.StartsWith(start, StringComparison.Ordinal));
        // Needed before the next comparison: a missing line gives -1, which is below any real
        // index and would let the comparison pass.
        Assert.True(At("precompiling the client into") >= 0);
        // The path in the start line is the one in the repository's build folder, not in
        // clientFolder, which shows that the client ran as built.
        Assert.True(At("precompiling the client into") < At($"starting the client {ClientCommand.In(repository.ClientBuildFolder)}"));
        Assert.True(At("client exited with code 0") < At("the precompiled client is ready for the next start"));
        // These options must name the same project, build, configuration and folder as the
        // launcher used, since the answer says whether that copy is up to date for them.
        Assert.True(ClientPublisher.IsCurrent(new ClientPublishOptions
        {
            ProjectPath = repository.ClientProject,
            BuildFolder = repository.ClientBuildFolder,
            Configuration = RepositoryLayout.Configuration,
            OutputFolder = clientFolder,
        }));
    }

    [Fact]
    public async Task A_client_that_cannot_be_precompiled_is_reported_and_the_start_still_runs()
    {
        var errors = new StringWriter();
        // The empty client folder makes the launcher ask for a precompile, and the publisher then
        // throws. The error must end up as a message, not as the launcher's exit code.
        var launcher = new Launcher(new RepositoryLayout(GameContent.Root), TextWriter.Null, errors)
        {
            KeyFolder = _publish.KeyFolder,
            ClientFolder = _device.Combine("client"),
            ClientPublisher = new ClientPublisher((_, _) => throw new PublishException("no compiler here")),
        };

        var code = await launcher.RunAsync(PlayOptions.Parse(
            ["--port", FreePort().ToString(CultureInfo.InvariantCulture), "--out", _publish.Output, "--data", _device.Combine("device"), "--headless", "--frames", "1"]));

        Assert.Equal(0, code);
        // Equality rather than a contains check: this line must be all that the launcher writes to
        // its errors.
        Assert.Equal("play: precompiling the client failed: no compiler here; the next start runs the client as built again\n", errors.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs against the shared publish folder; tests that check that nothing was published use the
    /// overload with a folder of their own.
    /// </summary>
    private Task<(int Code, string Output, string Errors)> RunAsync(int port, params string[] clientOptions) =>
        RunAsync(port, _publish.Output, clientOptions);

    /// <summary>
    /// Adds this test's device folder unless the caller passes --data itself. Without it the device
    /// would lie in the output folder and its state would leak between tests sharing that folder.
    /// Line ends are normalised so that the expected texts can use \n on any platform.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> RunAsync(int port, string outputFolder, string[] clientOptions)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var hasData = clientOptions.Contains("--data");
        string[] args =
        [
            "--port", port.ToString(CultureInfo.InvariantCulture), "--out", outputFolder,
            .. hasData ? Array.Empty<string>() : ["--data", _device.Combine("device")], .. clientOptions,
        ];
        var launcher = new Launcher(new RepositoryLayout(GameContent.Root), output, errors)
        {
            KeyFolder = _publish.KeyFolder,
            ClientFolder = _publish.ClientFolder,
        };
        var code = await launcher.RunAsync(PlayOptions.Parse(args));
        return (code, output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), errors.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// Binding to port 0 makes the system assign an unused port. The listener is closed on return,
    /// which leaves the number free for the launcher to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Tries to listen on the loopback address: a SocketException means the port is taken. The
    /// probe's own listener is disposed before the method returns, so the check does not occupy the
    /// port.
    /// </summary>
    private static bool PortIsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// The publish folder and signing key the launcher runs of a test class share, and the published client, kept
    /// beside the tests from run to run: publishing it from scratch takes half a minute, and its stamp tells
    /// when the client's build changed.
    /// </summary>
    public sealed class PublishFolder : IDisposable
    {
        private readonly TempFolder _folder = new();

        public string Output => _folder.Combine("build");

        public string ClientFolder { get; } = Path.Combine(AppContext.BaseDirectory, "published-client");

        public string KeyFolder => _folder.Combine("keys");

        /// <summary>
        /// Deletes the publish and the keys; ClientFolder lies under the test binaries, outside
        /// this folder, and stays.
        /// </summary>
        public void Dispose() => _folder.Dispose();
    }
}
