using System.Diagnostics;
using Tidepool.Publish.Client;

namespace Tidepool.Play;

/// <summary>Has the client as built read the options the launcher passes on, before anything is published or served.</summary>
internal static class ClientOptionsCheck
{
    public const string Option = "--check-options";

    /// <returns>Null when the client accepts the options, else its exit code and its one-line reason.</returns>
    /// <exception cref="InvalidOperationException">The client could not be started.</exception>
    public static async Task<(int ExitCode, string Reason)?> RunAsync(ClientCommand client, IEnumerable<string> clientArguments)
    {
        var start = new ProcessStartInfo(client.Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in client.Arguments.Append(Option).Concat(clientArguments))
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start the client ({client})");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await output;
        await process.WaitForExitAsync();
        return process.ExitCode == 0 ? null : (process.ExitCode, errors.Trim());
    }
}
