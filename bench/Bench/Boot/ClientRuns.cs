using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>The published client, started as the launcher starts it, and the empty program, started as "dotnet X.dll".</summary>
internal sealed class ClientRuns(BootBuilds builds, PublishedGame game, ClientCommand client)
{
    public const string MainScene = "Main";

    /// <summary>A headless client run on the published package, frames back to back, until the scene "Main" has drawn a frame.</summary>
    /// <exception cref="InvalidOperationException">The client did not start, ran too long, or did not reach "Main".</exception>
    public ProcessTiming Client(string dataFolder, ClientVariant? variant = null)
    {
        var run = RunClient(variant?.Command ?? client, dataFolder, ["--unthrottled", "--timeout", "60"], variant?.Environment);
        if (run.ExitCode != 0 || run.LineAt(BootMilestones.MainEntrance) is null)
        {
            var last = run.Lines.Count > 0 ? run.Lines[^1].Text : "no output";
            throw new InvalidOperationException($"the client exited with {run.ExitCode} before reaching \"{MainScene}\": {run.Errors} (last line: {last})");
        }
        return run;
    }

    /// <summary>A copy of the published client in <paramref name="folder"/>, its compile record as it stands, to run with other settings.</summary>
    public ClientCommand CopyOfPublished(string folder)
    {
        var published = Path.GetDirectoryName(client.Arguments.Count == 0 ? client.Program : client.Arguments[0])!;
        foreach (var file in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(published, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return ClientCommand.In(folder);
    }

    /// <summary>A warm client run that stops after <paramref name="frames"/> frames, wherever the boot has got to.</summary>
    /// <exception cref="InvalidOperationException">The client did not start, failed or ran too long.</exception>
    public ProcessTiming Limited(string dataFolder, int frames)
    {
        var run = RunClient(client, dataFolder, ["--frames", $"{frames}"]);
        // 3: the budget ended before "Main", which a run of a few frames is meant to do.
        return run.ExitCode is 0 or 3 ? run : throw new InvalidOperationException($"the client exited with {run.ExitCode} after {frames} frames: {run.Errors}");
    }

    /// <summary>
    /// A warm client run on --stepped-time, whose frames also run flat out but whose time is simulated (so network
    /// time-outs counted in frame time come early), ended by a time-out of <paramref name="seconds"/> when it does
    /// not reach "Main" before.
    /// </summary>
    /// <exception cref="InvalidOperationException">The client did not start, or failed otherwise.</exception>
    public ProcessTiming Stepped(string dataFolder, int seconds)
    {
        var run = RunClient(client, dataFolder, ["--stepped-time", "--timeout", $"{seconds}"]);
        return run.ExitCode is 0 or 2 ? run : throw new InvalidOperationException($"the client on stepped time exited with {run.ExitCode}: {run.Errors}");
    }

    /// <summary>
    /// The one-fetch program getting the served version file, a request like the boot's first: as "dotnet X.dll",
    /// or the published <paramref name="executable"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The program did not start, the fetch failed or the program wrote no line.</exception>
    public ProcessTiming FetchOnce(string? executable = null)
    {
        var run = executable is null
            ? TimedProcess.Run("dotnet", [builds.FetchOnceAssembly, game.Server.Url("version.txt")])
            : TimedProcess.Run(executable, [game.Server.Url("version.txt")]);
        return run.ExitCode == 0 && run.Lines.Count > 0
            ? run
            : throw new InvalidOperationException($"the one-fetch program exited with {run.ExitCode} after {run.Lines.Count} lines: {run.Errors}");
    }

    /// <exception cref="InvalidOperationException">The empty program did not start or failed.</exception>
    public ProcessTiming Empty()
    {
        var run = TimedProcess.Run("dotnet", [builds.EmptyAssembly]);
        return run.ExitCode == 0 ? run : throw new InvalidOperationException($"the empty program exited with {run.ExitCode}: {run.Errors}");
    }

    // Every run is headless on the published package, on a local network, until "Main" unless a limit comes first.
    private ProcessTiming RunClient(ClientCommand command, string dataFolder, string[] options, IReadOnlyDictionary<string, string>? environment = null) =>
        TimedProcess.Run(command.Program,
            [.. command.Arguments, "--package", game.PackagePath, "--data", dataFolder, "--headless", "--network", "lan", "--until-scene", MainScene, "--verbose", .. options],
            environment);
}
