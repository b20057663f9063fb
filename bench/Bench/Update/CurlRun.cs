using System.Diagnostics;
using System.Text;

namespace Tidepool.Bench.Update;

/// <summary>
/// Fetches the same files with one curl process, one after another over one kept-alive connection,
/// from a config file of url and output pairs.
/// </summary>
public static class CurlRun
{
    /// <summary>Writes the config file that sends every file of the tree into <paramref name="outputFolder"/>.</summary>
    public static void WriteConfig(string configPath, IReadOnlyList<string> urls, string outputFolder)
    {
        var text = new StringBuilder();
        for (var i = 0; i < urls.Count; i++)
        {
            text.Append("url = \"").Append(urls[i]).Append("\"\n");
            text.Append("output = \"").Append(Path.Combine(outputFolder, $"file_{i:D4}")).Append("\"\n");
        }
        File.WriteAllText(configPath, text.ToString());
    }

    /// <summary>Runs curl on the config and returns its wall time in seconds.</summary>
    /// <exception cref="InvalidOperationException">curl failed or could not be started.</exception>
    public static double Run(string configPath, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var start = new ProcessStartInfo("curl")
        {
            ArgumentList = { "-s", "-K", configPath },
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var started = Stopwatch.GetTimestamp();
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        var errors = curl.StandardError.ReadToEndAsync();
        curl.WaitForExit();
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl exited with {curl.ExitCode}: {errors.Result.Trim()}");
        }
        return seconds;
    }

    /// <summary>Whether curl is on the path.</summary>
    public static bool IsAvailable() => ExternalTool.Succeeds("curl", "--version");
}
