namespace Tidepool.Engine.Web;

/// <summary>
/// A body's target file being created on a worker thread while its request is on the way. Whoever takes it
/// owns it; one nobody took (the request failed first) is closed and removed.
/// </summary>
internal sealed class PendingFile(string path)
{
    private readonly Task<FileStream> _opening = Task.Run(() => BodySink.OpenFile(path));
    private bool _taken;

    public async Task<FileStream> TakeAsync()
    {
        _taken = true;
        return await _opening.ConfigureAwait(false);
    }

    public async Task DiscardUnlessTakenAsync()
    {
        if (_taken)
        {
            return;
        }
        try
        {
            BodySink.Discard(await _opening.ConfigureAwait(false), path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The file could not even be made; there is nothing to remove.
        }
    }
}
