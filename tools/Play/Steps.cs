using System.Diagnostics;
using System.Globalization;

namespace Tidepool.Play;

/// <summary>
/// The launcher's console: one line per step, and on a long step a progress line every few seconds, so a
/// first start that builds and precompiles never looks stuck. Safe to write from the background step.
/// </summary>
internal sealed class Steps(TextWriter output)
{
    public static readonly TimeSpan ProgressInterval = TimeSpan.FromSeconds(5);

    private readonly TextWriter _output = TextWriter.Synchronized(output);

    public void Line(string text)
    {
        _output.WriteLine(text);
        _output.Flush();
    }

    /// <summary>Prints "<paramref name="doing"/>...", then a progress line every few seconds until the step is disposed.</summary>
    public Step Begin(string doing)
    {
        Line(doing + "...");
        return new Step(this, doing);
    }

    internal sealed class Step : IDisposable
    {
        private readonly Steps _steps;
        private readonly string _doing;
        private readonly long _started = Stopwatch.GetTimestamp();
        private readonly Lock _gate = new();
        private readonly Timer _progress;
        private bool _ended;

        public Step(Steps steps, string doing)
        {
            _steps = steps;
            _doing = doing;
            _progress = new Timer(_ => Progress(), null, ProgressInterval, ProgressInterval);
        }

        /// <summary>Ends the progress lines and prints "<paramref name="done"/> (N s)".</summary>
        public void Done(string done)
        {
            Dispose();
            _steps.Line($"{done} ({Seconds("0.0")} s)");
        }

        // No progress line may follow the end, even from a tick that was already on its way.
        public void Dispose()
        {
            lock (_gate)
            {
                _ended = true;
            }
            _progress.Dispose();
        }

        private void Progress()
        {
            lock (_gate)
            {
                if (!_ended)
                {
                    _steps.Line($"  still {_doing} ({Seconds("0")} s)");
                }
            }
        }

        private string Seconds(string format) =>
            Stopwatch.GetElapsedTime(_started).TotalSeconds.ToString(format, CultureInfo.InvariantCulture);
    }
}
