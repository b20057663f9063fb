using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Tidepool.DevServer.Content;
using Tidepool.Play.Watch;
using Tidepool.Publish;
using Tidepool.Publish.Client;
using Tidepool.Publish.Code;
using Tidepool.Publish.Game;

namespace Tidepool.Play;

/// <summary>
/// One play session: checks the client's options, publishes the game when it changed, serves the content-server
/// tree on loopback, runs the client on the published package and stops the server when the client quits. The
/// client runs precompiled when that copy is current, else as built while the copy is made for the next start.
/// </summary>
internal sealed class Launcher(RepositoryLayout repository, TextWriter output, TextWriter errors)
{
    public const int Failed = 1;
    public const int Interrupted = 130;
    private const string PackageOption = "--package";

    // The device's data folders live beside the publish they were filled from, unless --data names others: a
    // device that cached another checkout's resources under the same resource version would trust them.
    private const string DeviceFolderName = "device";
    private const string ClientFolderName = "client";

    private readonly Steps _steps = new(output);

    /// <summary>The folder of the code signing key.</summary>
    public string KeyFolder { get; init; } = SigningKey.DefaultFolder;

    /// <summary>The folder the client is published into; null: client/ in the output folder.</summary>
    public string? ClientFolder { get; init; }

    /// <summary>Makes the precompiled client.</summary>
    public ClientPublisher ClientPublisher { get; init; } = new();

    /// <returns>The client's exit code, or <see cref="Failed"/> when the session could not start.</returns>
    /// <param name="stop">Ends a watching session as Ctrl+C does.</param>
    public async Task<int> RunAsync(PlayOptions options, CancellationToken stop = default)
    {
        var outputFolder = Path.GetFullPath(options.OutputFolder ?? repository.DefaultOutputFolder);
        if (!PortIsFree(options.Port))
        {
            return Fail($"port {options.Port} is busy; pick a free one with --port N");
        }
        if (!File.Exists(repository.ClientAssembly))
        {
            return Fail($"the client is not built ({repository.ClientAssembly}); run dotnet build first");
        }
        if (await CheckClientOptionsAsync(options) is { } refused)
        {
            return refused;
        }
        if (PublishGame(outputFolder, options.Port, GameServerRun.Url(options)) is { } publishProblem)
        {
            return Fail(publishProblem);
        }
        var dataFolder = options.ClientValue("--data") ?? Path.Combine(outputFolder, DeviceFolderName);
        if (options.Fresh && WipeDeviceData(options, dataFolder) is { } wipeProblem)
        {
            return Fail(wipeProblem);
        }
        var clientFolder = Path.GetFullPath(ClientFolder ?? Path.Combine(outputFolder, ClientFolderName));
        ClientChoice client;
        try
        {
            client = ClientChoice.Make(ClientPublisher, ClientPublishOptions(clientFolder), repository.ClientBuildFolder, _steps);
        }
        catch (PublishException error)
        {
            return Fail($"publishing the client failed: {error.Message}");
        }
        var exitCode = await ServeAndPlayAsync(options, outputFolder, dataFolder, client.Command, stop);
        await FinishPrecompilingAsync(client);
        return exitCode;
    }

    // A bad option ends the session with the client's own code and reason, before anything is published.
    private async Task<int?> CheckClientOptionsAsync(PlayOptions options)
    {
        try
        {
            if (await ClientOptionsCheck.RunAsync(ClientCommand.In(repository.ClientBuildFolder), options.ClientArguments) is not { } refused)
            {
                return null;
            }
            errors.WriteLine(refused.Reason);
            return refused.ExitCode;
        }
        catch (Exception error) when (error is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return Fail($"cannot check the client's options: {error.Message}");
        }
    }

    private ClientPublishOptions ClientPublishOptions(string clientFolder) => new()
    {
        ProjectPath = repository.ClientProject,
        BuildFolder = repository.ClientBuildFolder,
        Configuration = RepositoryLayout.Configuration,
        OutputFolder = clientFolder,
    };

    private string? PublishGame(string outputFolder, int port, string gameServerUrl)
    {
        var publish = GamePublishOptions(outputFolder, port, gameServerUrl);
        try
        {
            if (PublishStamp.IsCurrent(publish, repository.GameAssembly))
            {
                _steps.Line($"sources unchanged since the last publish into {outputFolder}");
                return null;
            }
            using var step = _steps.Begin("publishing the game");
            GamePublisher.Publish(publish, _steps.Line);
            step.Done("published the game");
            return null;
        }
        catch (Exception error) when (error is PublishException or IOException or UnauthorizedAccessException)
        {
            return $"publishing failed: {error.Message}";
        }
    }

    private GamePublishOptions GamePublishOptions(string outputFolder, int port, string gameServerUrl) => new()
    {
        ContentFolder = repository.ContentFolder,
        OutputFolder = outputFolder,
        BaseUrls = [$"http://127.0.0.1:{port}"],
        ErrorReportUrl = ErrorReports.UrlFor(port),
        GameServerUrl = gameServerUrl,
        GameAssembly = repository.GameAssembly,
        KeyFolder = KeyFolder,
    };

    // The servers of a session start here and stop when the client has quit.
    private async Task<int> ServeAndPlayAsync(PlayOptions options, string outputFolder, string dataFolder, ClientCommand client, CancellationToken stop)
    {
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(GameOutputLayout.Tree(outputFolder), new ContentServerOptions { Port = options.Port });
        }
        catch (IOException error)
        {
            return Fail($"cannot start the content server on port {options.Port}: {error.Message}");
        }
        await using var reports = await ErrorReports.StartAsync(options.Port, outputFolder, output);
        await using var games = await GameServerRun.StartAsync(options, repository.GameServerAssembly, output);
        try
        {
            _steps.Line($"content server on {server.BaseUrl}");
            _steps.Line($"starting the client {client}");
            string[] data = options.ClientValue("--data") is null ? ["--data", dataFolder] : [];
            string[] arguments = [PackageOption, GameOutputLayout.Package(outputFolder), .. data, .. options.ClientArguments];
            return options.Watch
                ? await WatchSession(outputFolder, options).RunAsync(client, arguments, stop)
                : await PlayAsync(client, arguments);
        }
        finally
        {
            await server.DisposeAsync();
            _steps.Line($"content server on {server.BaseUrl} stopped");
        }
    }

    private WatchSession WatchSession(string outputFolder, PlayOptions options) =>
        new(new WatchPublisher(GamePublishOptions(outputFolder, options.Port, GameServerRun.Url(options)), repository.GameFolder, _steps.Line), repository.GameFolder, _steps, output, errors);

    private async Task<int> PlayAsync(ClientCommand command, IReadOnlyList<string> clientArguments)
    {
        using var client = ClientProcess.Start(command, clientArguments);
        var interrupted = false;
        void Interrupt(PosixSignalContext context)
        {
            context.Cancel = true;
            interrupted = true;
            client.Stop();
        }
        // Ctrl+C or a request to stop ends the client first; the server then stops as after a normal quit.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        var exitCode = await client.WaitForExitAsync();
        _steps.Line(interrupted ? "interrupted: client stopped" : $"client exited with code {exitCode}");
        return interrupted ? Interrupted : exitCode;
    }

    // The precompiled copy is for the next start; a failure is reported and leaves that start as this one.
    private async Task FinishPrecompilingAsync(ClientChoice client)
    {
        if (client.Precompiling is not { } precompiling)
        {
            return;
        }
        string? problem;
        if (precompiling.IsCompleted)
        {
            problem = await precompiling;
        }
        else
        {
            _steps.Line("the client has quit; Ctrl+C skips the rest of its precompiling, which the next start then does again");
            using var step = _steps.Begin("precompiling the client for the next start");
            problem = await precompiling;
        }
        if (problem is null)
        {
            _steps.Line("the precompiled client is ready for the next start");
        }
        else
        {
            errors.WriteLine($"play: precompiling the client failed: {problem}; the next start runs the client as built again");
        }
    }

    private string? WipeDeviceData(PlayOptions options, string dataFolder)
    {
        try
        {
            var root = DeviceData.Wipe(options.ClientValue("--profile") ?? "android", dataFolder);
            _steps.Line($"wiped the device's data folders in {root}");
            return null;
        }
        catch (Exception error) when (error is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return $"cannot wipe the device's data folders: {error.Message}";
        }
    }

    private static bool PortIsFree(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        finally
        {
            listener.Stop();
        }
    }

    private int Fail(string reason)
    {
        errors.WriteLine($"play: {reason}");
        return Failed;
    }
}
