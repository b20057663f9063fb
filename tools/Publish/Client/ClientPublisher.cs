namespace Tidepool.Publish.Client;

/// <summary>
/// Publishes the client self-contained, its code and the runtime's precompiled into one composite image, unless
/// the output folder already holds a publish of the same build with the same settings; the stamp that says so
/// is written only once a publish has succeeded.
/// </summary>
/// <param name="publish">Runs the publish itself, with a callback for its progress lines.</param>
public sealed class ClientPublisher(Action<ClientPublishOptions, Action<string>> publish)
{
    public ClientPublisher()
        : this(DotnetPublish.Run)
    {
    }

    /// <summary>Whether the output folder already holds a publish of the current build with these settings.</summary>
    /// <exception cref="PublishException">The client is not built.</exception>
    public static bool IsCurrent(ClientPublishOptions options) => ClientPublishStamp.Matches(options, ClientPublishStamp.Compute(options));

    /// <param name="log">Receives one line per step.</param>
    /// <returns>False when the output folder was already current and nothing was published.</returns>
    /// <exception cref="PublishException">The client is not built, or the publish failed; the message says why.</exception>
    public bool Publish(ClientPublishOptions options, Action<string> log)
    {
        // Taken before the publish: inputs that change while it runs make the next run publish again.
        var digest = ClientPublishStamp.Compute(options);
        if (ClientPublishStamp.Matches(options, digest))
        {
            return false;
        }
        var output = Path.GetFullPath(options.OutputFolder);
        Directory.CreateDirectory(output);
        ClientPublishStamp.Remove(options);
        log($"publishing the client ({options.Configuration}, {options.RuntimeIdentifier}, self-contained, precompiled) into {output}");
        publish(options, log);
        if (!File.Exists(Path.Combine(output, ClientCommand.AssemblyFileName)))
        {
            throw new PublishException($"the client publish wrote no {ClientCommand.AssemblyFileName} into {output}");
        }
        ClientPublishStamp.Write(options, digest);
        return true;
    }
}
