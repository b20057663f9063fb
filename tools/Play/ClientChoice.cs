using Tidepool.Publish;
using Tidepool.Publish.Client;

namespace Tidepool.Play;

/// <summary>
/// Which client a session runs: the precompiled copy when it matches the client's build, else the client as
/// built, at once, while the precompiled copy is made in the background for the next start.
/// </summary>
internal sealed class ClientChoice
{
    private ClientChoice(ClientCommand command, Task<string?>? precompiling)
    {
        Command = command;
        Precompiling = precompiling;
    }

    public ClientCommand Command { get; }

    /// <summary>The background publish, ending with null or why it failed; null when the copy was current.</summary>
    public Task<string?>? Precompiling { get; }

    /// <exception cref="PublishException">The client's build output is missing.</exception>
    public static ClientChoice Make(ClientPublisher publisher, ClientPublishOptions publish, string buildFolder, Steps steps)
    {
        if (ClientPublisher.IsCurrent(publish))
        {
            steps.Line("client unchanged since the last publish");
            return new ClientChoice(ClientCommand.In(publish.OutputFolder), null);
        }
        steps.Line($"precompiling the client into {Path.GetFullPath(publish.OutputFolder)} in the background for the next start; this start runs it as built");
        // The client shares the console, so the publish's own lines are kept back; a failure's message ends with its last ones.
        var precompiling = Task.Run(() =>
        {
            try
            {
                publisher.Publish(publish, _ => { });
                return null;
            }
            catch (Exception error) when (error is PublishException or IOException or UnauthorizedAccessException)
            {
                return error.Message;
            }
        });
        return new ClientChoice(ClientCommand.In(buildFolder), precompiling);
    }
}
