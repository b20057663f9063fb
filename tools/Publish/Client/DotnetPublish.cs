using System.Diagnostics;

namespace Tidepool.Publish.Client;

/// <summary>Runs "dotnet publish" on the client's project, or another published as it is, passing on its output line by line.</summary>
public static class DotnetPublish
{
    private const int LinesInError = 5;

    /// <exception cref="PublishException">dotnet did not start or the publish failed; the message ends with its last lines.</exception>
    public static void Run(ClientPublishOptions options, Action<string> log)
    {
        var start = DotnetCommand.StartInfo(
        [
            "publish", Path.GetFullPath(options.ProjectPath), .. options.Settings, "-o", Path.GetFullPath(options.OutputFolder),
            "--nologo", "-v", "minimal", "-tl:off", "-nodeReuse:false",
        ]);
        var last = new Queue<string>();
        void Take(DataReceivedEventArgs received)
        {
            if (received.Data?.Trim() is not { Length: > 0 } line)
            {
                return;
            }
            lock (last)
            {
                last.Enqueue(line);
                if (last.Count > LinesInError)
                {
                    last.Dequeue();
                }
                log(line);
            }
        }
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, received) => Take(received);
        process.ErrorDataReceived += (_, received) => Take(received);
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            throw new PublishException($"cannot start dotnet to publish the client: {error.Message}", error);
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new PublishException($"dotnet publish {options.ProjectPath} exited with {process.ExitCode}: {string.Join(' ', last)}");
        }
    }
}
