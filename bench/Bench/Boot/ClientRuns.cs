namespace Tidepool.Bench.Boot;

/// <summary>The client and the empty program, each started as "dotnet X.dll" the same way.</summary>
internal sealed class ClientRuns(BootBuilds builds, PublishedGame game)
{
    public const string MainScene = "Main";

    /// <summary>A headless client run on the published package until the scene "Main" has drawn a frame.</summary>
    /// <exception cref="InvalidOperationException">The client did not start, ran too long, or did not reach "Main".</exception>
    public ProcessTiming Client(string dataFolder, IReadOnlyDictionary<string, string>? environment = null)
    {
        var run = DotnetProcess.Run(builds.ClientAssembly,
            ["--package", game.PackagePath, "--data", dataFolder, "--headless", "--network", "lan", "--until-scene", MainScene, "--timeout", "60"],
            environment);
        if (run.ExitCode != 0 || run.LineAt(BootMilestones.MainEntrance) is null)
        {
            var last = run.Lines.Count > 0 ? run.Lines[^1].Text : "no output";
            throw new InvalidOperationException($"the client exited with {run.ExitCode} before reaching \"{MainScene}\": {run.Errors} (last line: {last})");
        }
        return run;
    }

    /// <exception cref="InvalidOperationException">The empty program did not start or failed.</exception>
    public ProcessTiming Empty()
    {
        var run = DotnetProcess.Run(builds.EmptyAssembly, []);
        return run.ExitCode == 0 ? run : throw new InvalidOperationException($"the empty program exited with {run.ExitCode}: {run.Errors}");
    }
}
