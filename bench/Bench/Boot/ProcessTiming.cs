namespace Tidepool.Bench.Boot;

/// <summary>One whole run of a child process: wall time from starting it to its exit, its exit code, and what it wrote.</summary>
internal sealed record ProcessTiming(double Seconds, int ExitCode, IReadOnlyList<TimedLine> Lines, string Errors)
{
    /// <summary>When the first line starting with <paramref name="prefix"/> arrived; null when none did.</summary>
    public double? LineAt(string prefix) => Lines.FirstOrDefault(line => line.Text.StartsWith(prefix, StringComparison.Ordinal))?.Seconds;
}
