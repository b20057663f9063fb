/*
 * Flattens a finished BenchmarkDotNet summary into one FrameResult per benchmark case, in the
 * summary's order, keeping a failed case in the list under its name.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;

namespace Tidepool.Bench;

/// <summary>Reads the per-frame mean and allocation of each benchmark out of a BenchmarkDotNet summary.</summary>
public static class SummaryResults
{
    public static IReadOnlyList<FrameResult> From(Summary summary)
    {
        var results = new List<FrameResult>();
        foreach (var benchmark in summary.BenchmarksCases)
        {
            var method = benchmark.Descriptor.WorkloadMethod;
            // The attribute's Description wins; a benchmark without one goes by its method name.
            var name = method.GetCustomAttribute<BenchmarkAttribute>()?.Description ?? method.Name;
            var report = summary[benchmark];
            if (report is null || !report.Success || report.ResultStatistics is null)
            {
                // Null figures mark a case without usable measurements, so it cannot be mistaken
                // for zero cost.
                results.Add(new FrameResult(name, null, null));
                continue;
            }
            var allocated = report.GcStats.GetBytesAllocatedPerOperation(benchmark);
            results.Add(new FrameResult(name, report.ResultStatistics.Mean, allocated));
        }
        return results;
    }
}
