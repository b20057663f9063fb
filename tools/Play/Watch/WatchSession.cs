using System.Runtime.InteropServices;
using Tidepool.Publish;
using Tidepool.Publish.Client;

namespace Tidepool.Play.Watch;

/// <summary>
/// The edit-to-play loop: runs the client, and on each change under the game folder publishes again and asks
/// the client for a reload (a "reload" line on its standard input). The client quits with its reload code and
/// is started again on the same device data, in the window's remembered place, where its normal boot sees the
/// new resource version and fetches only the changed files. A publish that fails leaves the running client alone.
/// The session ends when the client quits for any other reason, or on Ctrl+C.
/// </summary>
internal sealed class WatchSession(WatchPublisher publisher, string gameFolder, Steps steps, TextWriter output, TextWriter errors)
{
    public const string ReloadOption = "--reload-on-input";

    /// <summary>The client's exit code when it quit for a reload.</summary>
    public const int ReloadExitCode = 75;

    public async Task<int> RunAsync(ClientCommand command, IReadOnlyList<string> clientArguments, CancellationToken stop)
    {
        using var interrupt = CancellationTokenSource.CreateLinkedTokenSource(stop);
        void Interrupt(PosixSignalContext context)
        {
            context.Cancel = true;
            interrupt.Cancel();
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var changes = new ChangeDebouncer(ChangeDebouncer.DefaultQuietTime, TimeProvider.System);
        using var watcher = new GameWatcher(gameFolder, changes, reason => steps.Line($"watch: some file events were lost ({reason}); publishing everything"));
        steps.Line($"watching {gameFolder}: a saved change is published and the client restarts into it (Ctrl+C stops)");

        var nextChange = changes.NextAsync(interrupt.Token).AsTask();
        while (true)
        {
            using var client = ClientProcess.StartForReload(command, [.. clientArguments, ReloadOption], output, errors);
            var exited = client.WaitForExitAsync();
            while (!exited.IsCompleted)
            {
                await Task.WhenAny(exited, nextChange);
                if (nextChange.IsCanceled)
                {
                    client.Stop();
                    await exited;
                    steps.Line("interrupted: client stopped");
                    return Launcher.Interrupted;
                }
                if (nextChange.IsCompleted)
                {
                    var change = await nextChange;
                    nextChange = changes.NextAsync(interrupt.Token).AsTask();
                    if (await PublishAsync(change))
                    {
                        client.RequestReload();
                    }
                }
            }
            var exitCode = await exited;
            if (exitCode != ReloadExitCode)
            {
                steps.Line($"client exited with code {exitCode}");
                return exitCode;
            }
            steps.Line("restarting the client into the new version");
        }
    }

    // Off the loop's thread, so a long build does not hold back the client's exit.
    private async Task<bool> PublishAsync(SourceChanges change)
    {
        var what = change.Paths.Count == 1 ? Path.GetRelativePath(gameFolder, change.Paths[0]) : $"{change.Paths.Count} files";
        using var step = steps.Begin($"publishing the change to {what}");
        try
        {
            var restart = await Task.Run(() => publisher.Publish(change));
            step.Done(restart ? "published the change; the client restarts into it" : "published the change; nothing the client loads changed");
            return restart;
        }
        catch (PublishException error)
        {
            step.Dispose();
            errors.WriteLine($"play: publishing failed: {error.Message}; the client keeps the version it runs");
            return false;
        }
    }
}
