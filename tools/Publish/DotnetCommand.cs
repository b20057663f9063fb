using System.Diagnostics;

namespace Tidepool.Publish;

/// <summary>How the publisher starts the SDK: output captured, and none of the calling build's settings inherited.</summary>
internal static class DotnetCommand
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // Started from inside a build or test run, the SDK must not inherit that run's build settings.
        foreach (var name in start.Environment.Keys.Where(key => key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }
        return start;
    }
}
