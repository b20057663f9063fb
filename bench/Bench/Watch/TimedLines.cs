using System.Diagnostics;
using System.Text;

namespace Tidepool.Bench.Watch;

/// <summary>A writer that keeps each line with the moment it was written and lets the benchmark wait for one.</summary>
internal sealed class TimedLines : TextWriter
{
    private readonly object _gate = new();
    private readonly StringBuilder _partial = new();
    private readonly List<(long At, string Text)> _lines = [];

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n')
            {
                _lines.Add((Stopwatch.GetTimestamp(), _partial.ToString().TrimEnd('\r')));
                _partial.Clear();
                Monitor.PulseAll(_gate);
            }
            else
            {
                _partial.Append(value);
            }
        }
    }

    /// <summary>The moment of the first line written after <paramref name="since"/> that is <paramref name="expected"/>.</summary>
    /// <exception cref="TimeoutException">No such line came within <paramref name="patience"/>.</exception>
    public long WaitFor(string expected, long since, TimeSpan patience)
    {
        var giveUp = Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (true)
            {
                foreach (var (at, text) in _lines)
                {
                    if (at >= since && text == expected)
                    {
                        return at;
                    }
                }
                var left = giveUp - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    throw new TimeoutException($"no line \"{expected}\" within {patience.TotalSeconds:0} s");
                }
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(1.0, (double)left / Stopwatch.Frequency)));
            }
        }
    }
}
