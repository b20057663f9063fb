namespace Tidepool.Bench.Boot;

/// <summary>One line a child process wrote to standard output, and when it arrived, in seconds after the process was started.</summary>
internal sealed record TimedLine(double Seconds, string Text);
