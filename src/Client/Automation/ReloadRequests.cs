namespace Tidepool.Client.Automation;

/// <summary>
/// Listens on standard input for the launcher's "reload" line: a new version of the game was published, and the
/// run ends with <see cref="ExitCodes.Reload"/> so the launcher starts the client again, which boots into it. The
/// hot-loaded code of this run cannot be unloaded, so the new version needs a new process. Closed input ends the
/// listening and nothing else.
/// </summary>
internal sealed class ReloadRequests
{
    public const string ReloadLine = "reload";

    private volatile bool _requested;

    private ReloadRequests()
    {
    }

    /// <summary>Set once the launcher asked for a reload; read on the main thread each frame.</summary>
    public bool Requested => _requested;

    public static ReloadRequests Listen(TextReader input)
    {
        var requests = new ReloadRequests();
        var reader = new Thread(() => requests.Read(input)) { IsBackground = true, Name = "reload requests" };
        reader.Start();
        return requests;
    }

    private void Read(TextReader input)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Trim() == ReloadLine)
            {
                _requested = true;
                return;
            }
        }
    }
}
