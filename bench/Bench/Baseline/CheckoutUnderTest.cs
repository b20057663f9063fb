using System.Diagnostics;
using Tidepool.Bench.Boot;
using Tidepool.DevServer.Content;
using Tidepool.Publish;
using Tidepool.Publish.Client;
using Tidepool.Publish.Game;
using Tidepool.Publish.Tree;

namespace Tidepool.Bench.Baseline;

/// <summary>
/// One checkout of the repository, built and published by its own tools into a temporary folder, its tree served on
/// loopback: the game with the checkout's own publisher (so each client gets the tree format it was written for),
/// the client as the launcher publishes it.
/// </summary>
internal sealed class CheckoutUnderTest : IDisposable
{
    private readonly BootBuilds _builds;
    private readonly string _output;
    private readonly ContentServer _server;
    private readonly ClientCommand _client;

    private CheckoutUnderTest(string name, BootBuilds builds, string output, ContentServer server, ClientCommand client)
    {
        Name = name;
        _builds = builds;
        _output = output;
        _server = server;
        _client = client;
    }

    public string Name { get; }

    /// <exception cref="InvalidOperationException">A build or publish of the checkout failed.</exception>
    public static CheckoutUnderTest Prepare(string name, string root, string folder, TextWriter progress)
    {
        var builds = new BootBuilds(root);
        progress.WriteLine($"baseline: building {name} ({root})");
        Dotnet(root, "build", "-c", BootBuilds.Configuration, builds.ClientProject);
        Dotnet(root, "build", "-c", BootBuilds.Configuration, Path.Combine(root, "game", "GameLogic", "GameLogic.csproj"));
        var port = PublishedGame.FreePort();
        var output = Path.Combine(folder, "publish");
        progress.WriteLine($"baseline: publishing {name}'s game with its own publisher");
        Publisher(root, "game", "--content", builds.ContentFolder, "--out", output, "--base-url", $"http://127.0.0.1:{port}",
            "--assembly", builds.GameAssembly);
        progress.WriteLine($"baseline: publishing {name}'s client as the launcher does");
        var client = builds.PublishClient(Path.Combine(folder, "client"));
        var server = ContentServer.StartAsync(GameOutputLayout.Tree(output), new ContentServerOptions { Port = port }).GetAwaiter().GetResult();
        return new CheckoutUnderTest(name, builds, output, server, client);
    }

    /// <summary>Publishes <paramref name="count"/> files of random bytes as the tree's next resource version, with the checkout's publisher.</summary>
    public void PublishUpdate(int count, int size)
    {
        var resources = GameOutputLayout.Resources(_output);
        var extra = Path.Combine(resources, "Extra");
        Directory.CreateDirectory(extra);
        var random = new Random(count);
        var content = new byte[size];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(content);
            File.WriteAllBytes(Path.Combine(extra, $"extra_{i:D5}.bytes"), content);
        }
        var tree = GameOutputLayout.Tree(_output);
        var next = ContentTreeLayout.LatestResourceVersion(ContentTreeLayout.VersionFolder(tree, "Android", "1.0.0")) + 1;
        Publisher(_builds.Root, "--resources", resources, "--out", tree, "--resource-version", $"{next}");
    }

    /// <summary>A headless run of the client, frames back to back, until "Main" has drawn a frame.</summary>
    /// <exception cref="InvalidOperationException">The client failed or did not reach "Main".</exception>
    public ProcessTiming Run(string dataFolder)
    {
        var run = TimedProcess.Run(_client.Program,
            [.. _client.Arguments, "--package", GameOutputLayout.Package(_output), "--data", dataFolder, "--headless", "--network", "lan",
                "--until-scene", ClientRuns.MainScene, "--verbose", "--unthrottled", "--timeout", "60"]);
        if (run.ExitCode != 0 || run.LineAt(BootMilestones.MainEntrance) is null)
        {
            throw new InvalidOperationException($"{Name}'s client exited with {run.ExitCode} before reaching \"{ClientRuns.MainScene}\": {run.Errors}");
        }
        return run;
    }

    public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static void Publisher(string root, params string[] arguments) =>
        Dotnet(root, ["run", "-c", BootBuilds.Configuration, "--project", Path.Combine(root, "tools", "Publish"), "--", .. arguments]);

    private static void Dotnet(string root, params string[] arguments)
    {
        var start = DotnetCommand.StartInfo(arguments);
        start.WorkingDirectory = root;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            var said = (output.Result + errors.Result).Trim();
            throw new InvalidOperationException($"dotnet {string.Join(' ', arguments.Take(2))} in {root} exited with {process.ExitCode}: "
                + said[Math.Max(0, said.Length - 2000)..]);
        }
    }
}
