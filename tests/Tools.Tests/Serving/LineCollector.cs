/*
 * Cuts written text into lines and completes the waits that match them. The base TextWriter passes
 * text on to Write(char), so overriding that one method is enough. One lock guards the lines, the
 * partial line and the waits, so no line can slip in between WaitFor's search and its
 * registration.
 */
namespace Tidepool.Tools.Tests.Serving;

/// <summary>A thread-safe writer that keeps the lines written and lets a test wait for one.</summary>
internal sealed class LineCollector : TextWriter
{
    private readonly Lock _lock = new();
    private readonly System.Text.StringBuilder _partial = new();
    private readonly List<string> _lines = [];
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Found)> _waits = [];

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The first line, already written or still to come, that matches.</summary>
    public Task<string> WaitFor(Func<string, bool> match)
    {
        lock (_lock)
        {
            var line = _lines.FirstOrDefault(match);
            if (line is not null)
            {
                return Task.FromResult(line);
            }
            // Without this option the waiting test could continue inside Write, on the writer's
            // thread and under the lock.
            var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waits.Add((match, found));
            return found.Task;
        }
    }

    public override void Write(char value)
    {
        lock (_lock)
        {
            if (value == '\n')
            {
                // WriteLine ends lines with "\r\n" on Windows.
                var line = _partial.ToString().TrimEnd('\r');
                _partial.Clear();
                _lines.Add(line);
                // Copied to a list because the loop removes from _waits.
                foreach (var wait in _waits.Where(wait => wait.Match(line)).ToList())
                {
                    wait.Found.TrySetResult(line);
                    _waits.Remove(wait);
                }
            }
            else
            {
                _partial.Append(value);
            }
        }
    }
}
