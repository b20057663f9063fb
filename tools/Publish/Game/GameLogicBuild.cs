using System.Diagnostics;

namespace Tidepool.Publish.Game;

/// <summary>Builds the game's code project with the SDK and answers where its assembly is.</summary>
public static class GameLogicBuild
{
    /// <summary>Runs "dotnet build" on the project; returns the built assembly's path.</summary>
    /// <param name="again">The project was built before and only its own sources changed: the build skips the
    /// restore and the projects it references.</param>
    /// <param name="configuration">The build configuration; none: the SDK's default.</param>
    /// <exception cref="PublishException">The project is missing or does not build.</exception>
    public static string Build(string projectPath, bool again = false, string? configuration = null)
    {
        if (!File.Exists(projectPath))
        {
            throw new PublishException($"the game project {projectPath} does not exist");
        }
        string[] skip = again ? ["--no-restore", "--no-dependencies"] : [];
        string[] mode = configuration is null ? skip : [.. skip, "-c", configuration];
        var start = DotnetCommand.StartInfo(["build", projectPath, "--nologo", "-v", "quiet", "-nodeReuse:false", .. mode, "-target:Build", "-getProperty:TargetPath"]);
        using var process = Process.Start(start) ?? throw new PublishException("cannot start dotnet to build the game project");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (process.ExitCode != 0 || lines.Length == 0)
        {
            var reason = string.Join(' ', lines.Concat(errors.Result.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)));
            throw new PublishException($"the game project {projectPath} does not build: {reason}");
        }
        return lines[^1];
    }
}
