using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidepool.Bench.Boot;

/// <summary>Publishes the client with its assemblies precompiled (ReadyToRun) into a folder, for the breakdown.</summary>
internal static class ReadyToRunClient
{
    /// <returns>The published client assembly.</returns>
    /// <exception cref="InvalidOperationException">dotnet publish failed; the message has its last lines.</exception>
    public static string Publish(BootBuilds builds, string folder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "publish", builds.ClientProject, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "quiet", "-nodeReuse:false",
        })
        {
            start.ArgumentList.Add(argument);
        }
        // Started from inside a build (dotnet run), the publish must not inherit that build's settings.
        foreach (var name in start.Environment.Keys.Where(key => key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start dotnet publish");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var assembly = Path.Combine(folder, Path.GetFileName(builds.ClientAssembly));
        if (process.ExitCode != 0 || !File.Exists(assembly))
        {
            var lines = (output + errors.Result).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            throw new InvalidOperationException($"dotnet publish exited with {process.ExitCode}: {string.Join(' ', lines.TakeLast(3))}");
        }
        return assembly;
    }
}
