using Tidepool.Engine;
using Tidepool.Engine.Loop;

namespace Tidepool.Client.Automation;

/// <summary>
/// Saves the device screen as PNG at the end of the frame in which a log line starting with a given text is printed,
/// once for each text, so that a test can see a moment the game announces without racing it.
/// </summary>
internal sealed class LineScreenshots
{
    private readonly IBackend _backend;
    private readonly TextWriter _errors;
    private readonly List<LineScreenshot> _waiting;
    private readonly List<LineScreenshot> _due = [];

    public LineScreenshots(Player player, IBackend backend, IReadOnlyList<LineScreenshot> shots, TextWriter errors)
    {
        _backend = backend;
        _errors = errors;
        _waiting = [.. shots];
        player.Log.MessageLogged += OnLine;
        player.FrameDrawn += OnFrameDrawn;
    }

    private void OnLine(LogMessage message)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (message.Message.StartsWith(_waiting[i].Line, StringComparison.Ordinal))
            {
                _due.Add(_waiting[i]);
                _waiting.RemoveAt(i);
            }
        }
    }

    private void OnFrameDrawn()
    {
        foreach (var shot in _due)
        {
            if (!_backend.SaveScreenshot(shot.FilePath))
            {
                _errors.WriteLine($"tidepool: no screenshot was saved for \"{shot.Line}\": the {_backend.Name} back end cannot take one");
            }
        }
        _due.Clear();
    }
}
