using BenchmarkDotNet.Running;
using Tidepool.Bench;
using Tidepool.Bench.Frame;

// Benchmarks report; they never fail the run, so the exit code is 0 either way.
if (args.Contains("--quick"))
{
    GoalTable.Print(Console.Out, $"Quick check ({QuickRun.MeasuredFrames:N0} frames each, stopwatch and thread allocation counter):", QuickRun.Run());
}
else
{
    var summary = BenchmarkRunner.Run<FrameBenchmarks>(ShortRunConfig.Create());
    GoalTable.Print(Console.Out, "Frame goals (BenchmarkDotNet, short job):", SummaryResults.From(summary));
    if (FrameBenchmarks.WaitsEndedEarly)
    {
        Console.WriteLine("Note: the timed waits ended before the run did; the long-wait result undercounts waiting routines.");
    }
}
return 0;
