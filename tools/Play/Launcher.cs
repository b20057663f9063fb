using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Tidepool.DevServer.Content;
using Tidepool.Publish;
using Tidepool.Publish.Client;
using Tidepool.Publish.Code;
using Tidepool.Publish.Game;

namespace Tidepool.Play;

/// <summary>
/// One play session: publishes the client and the game when they changed, serves the content-server tree on
/// loopback, runs the published client on the published package and stops the server when the client quits.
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

    /// <summary>The folder of the code signing key.</summary>
    public string KeyFolder { get; init; } = SigningKey.DefaultFolder;

    /// <summary>The folder the client is published into; null: client/ in the output folder.</summary>
    public string? ClientFolder { get; init; }

    /// <returns>The client's exit code, or <see cref="Failed"/> when the session could not start.</returns>
    public async Task<int> RunAsync(PlayOptions options)
    {
        var outputFolder = Path.GetFullPath(options.OutputFolder ?? repository.DefaultOutputFolder);
        if (!PortIsFree(options.Port))
        {
            return Fail($"port {options.Port} is busy; pick a free one with --port N");
        }
        if (!options.NoGameServer && !PortIsFree(options.GameServerPort))
        {
            return Fail($"port {options.GameServerPort} for the game server is busy; pick a free one with --game-port N, or leave it out with --no-game-server");
        }
        if (!File.Exists(repository.ClientAssembly))
        {
            return Fail($"the client is not built ({repository.ClientAssembly}); run dotnet build first");
        }
        var clientFolder = Path.GetFullPath(ClientFolder ?? Path.Combine(outputFolder, ClientFolderName));
        if (PublishClient(clientFolder) is { } clientProblem)
        {
            return Fail(clientProblem);
        }
        var publish = new GamePublishOptions
        {
            ContentFolder = repository.ContentFolder,
            OutputFolder = outputFolder,
            BaseUrls = [$"http://127.0.0.1:{options.Port}"],
            GameServerUrl = GameServerRun.Url(options),
            GameAssembly = repository.GameAssembly,
            KeyFolder = KeyFolder,
        };
        try
        {
            if (PublishStamp.IsCurrent(publish, repository.GameAssembly))
            {
                output.WriteLine($"sources unchanged since the last publish into {outputFolder}");
            }
            else
            {
                output.WriteLine("publishing...");
                GamePublisher.Publish(publish, output.WriteLine);
            }
        }
        catch (Exception error) when (error is PublishException or IOException or UnauthorizedAccessException)
        {
            return Fail($"publishing failed: {error.Message}");
        }
        var dataFolder = options.ClientValue("--data") ?? Path.Combine(outputFolder, DeviceFolderName);
        if (options.Fresh && WipeDeviceData(options, dataFolder) is { } problem)
        {
            return Fail(problem);
        }
        return await ServeAndPlayAsync(options, outputFolder, dataFolder, ClientCommand.In(clientFolder));
    }

    private string? PublishClient(string clientFolder)
    {
        var publish = new ClientPublishOptions
        {
            ProjectPath = repository.ClientProject,
            BuildFolder = repository.ClientBuildFolder,
            Configuration = RepositoryLayout.Configuration,
            OutputFolder = clientFolder,
        };
        try
        {
            if (!new ClientPublisher().Publish(publish, output.WriteLine))
            {
                output.WriteLine("client unchanged since the last publish");
            }
            return null;
        }
        catch (Exception error) when (error is PublishException or IOException or UnauthorizedAccessException)
        {
            return $"publishing the client failed: {error.Message}";
        }
    }

    private async Task<int> ServeAndPlayAsync(PlayOptions options, string outputFolder, string dataFolder, ClientCommand client)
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
        GameServer.Serving.SampleGameServer? gameServer;
        try
        {
            gameServer = await GameServerRun.StartAsync(options, output);
        }
        catch (IOException error)
        {
            await server.DisposeAsync();
            return Fail($"cannot start the game server on port {options.GameServerPort}: {error.Message}");
        }
        try
        {
            output.WriteLine($"content server on {server.BaseUrl}");
            output.WriteLine($"starting the client {client}");
            output.Flush();
            string[] data = options.ClientValue("--data") is null ? ["--data", dataFolder] : [];
            return await PlayAsync(client, [PackageOption, GameOutputLayout.Package(outputFolder), .. data, .. options.ClientArguments]);
        }
        finally
        {
            if (gameServer is not null)
            {
                await gameServer.DisposeAsync();
                output.WriteLine($"game server on {gameServer.Url} stopped");
            }
            await server.DisposeAsync();
            output.WriteLine($"content server on {server.BaseUrl} stopped");
        }
    }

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
        output.WriteLine(interrupted ? "interrupted: client stopped" : $"client exited with code {exitCode}");
        return interrupted ? Interrupted : exitCode;
    }

    private string? WipeDeviceData(PlayOptions options, string dataFolder)
    {
        try
        {
            var root = DeviceData.Wipe(options.ClientValue("--profile") ?? "android", dataFolder);
            output.WriteLine($"wiped the device's data folders in {root}");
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
