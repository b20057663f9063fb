using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Tidepool.Bench;

/// <summary>A short in-process job: a few warm-up and ten measured iterations, so the whole run stays brief.</summary>
public static class ShortRunConfig
{
    public static IConfig Create()
    {
        var job = Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(10)
            .WithIterationTime(TimeInterval.FromMilliseconds(100))
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithId("Short");
        // Keep reports beside the build output rather than in whatever folder the run started from.
        var artifacts = Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts");
        return DefaultConfig.Instance.AddJob(job).WithArtifactsPath(artifacts);
    }
}
