using System.Diagnostics;
using Tidepool.Publish.Client;

namespace Tidepool.Play;

/// <summary>The client run as a child process that shares the launcher's console, or, when it can be asked for a
/// reload, whose output the launcher passes on line by line.</summary>
internal sealed class ClientProcess : IDisposable
{
    /// <summary>The line the client's --reload-on-input waits for.</summary>
    public const string ReloadLine = "reload";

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

    /// <summary>Starts the client with its standard input kept for <see cref="RequestReload"/>; its output and errors go to the writers.</summary>
    /// <exception cref="InvalidOperationException">The client could not be started.</exception>
    public static ClientProcess StartForReload(ClientCommand command, IEnumerable<string> arguments, TextWriter output, TextWriter errors)
    {
        var start = new ProcessStartInfo(command.Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Arguments.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }
        var process = new Process { StartInfo = start };
        var lines = TextWriter.Synchronized(output);
        var errorLines = TextWriter.Synchronized(errors);
        process.OutputDataReceived += (_, line) => Pass(lines, line.Data);
        process.ErrorDataReceived += (_, line) => Pass(errorLines, line.Data);
        if (!process.Start())
        {
            throw new InvalidOperationException($"cannot start the client ({command})");
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ClientProcess(process);
    }

    /// <summary>Asks the client to quit for a reload; a client that has already quit is left as it is.</summary>
    public void RequestReload()
    {
        try
        {
            _process.StandardInput.WriteLine(ReloadLine);
            _process.StandardInput.Flush();
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            // Its input closed with it.
        }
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

    private static void Pass(TextWriter writer, string? line)
    {
        if (line is not null)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
