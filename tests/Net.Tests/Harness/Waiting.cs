using System.Diagnostics;

namespace Tidepool.Net.Tests.Harness;

/// <summary>Waits for what other threads do, bounded so a broken case fails with its reason instead of hanging.</summary>
internal static class Waiting
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Calls <paramref name="step"/> until <paramref name="condition"/> holds.</summary>
    public static void Until(Func<bool> condition, Action step, Func<string> describe)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit)
            {
                Assert.Fail($"still waiting after {Limit.TotalSeconds} s: {describe()}");
            }
            step();
            // Give the socket's threads the processor rather than spin.
            Thread.Sleep(1);
        }
    }

    public static void Until(Func<bool> condition, string what) => Until(condition, () => { }, () => what);

    public static T Result<T>(Task<T> task, string what)
    {
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }
}
