using System.Diagnostics;
using Tidepool.Publish.Client;

namespace Tidepool.Play;

/// <summary>The client run as a child process that shares the launcher's console.</summary>
internal sealed class ClientProcess : IDisposable
{
    private readonly Process _process;

    private ClientProcess(Process process) => _process = process;

    /// <exception cref="InvalidOperationException">The client could not be started.</exception>
    public static ClientProcess Start(ClientCommand command, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(command.Program) { UseShellExecute = false };
        foreach (var argument in command.Arguments.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start the client ({command})");
        return new ClientProcess(process);
    }

    public async Task<int> WaitForExitAsync()
    {
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    /// <summary>Ends the client and whatever it started, if it is still running.</summary>
    public void Stop()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has already exited.
        }
    }

    public void Dispose() => _process.Dispose();
}
