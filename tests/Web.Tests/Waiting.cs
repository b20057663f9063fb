using System.Diagnostics;
using Tidepool.Engine.Routines;

namespace Tidepool.Web.Tests;

/// <summary>Spins until a condition holds; gives up after a generous bound so a hang fails instead of stalling.</summary>
internal static class Waiting
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static void Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit)
            {
                throw new TimeoutException($"Condition still false after {Limit.TotalSeconds} s.");
            }
            Thread.Sleep(2);
        }
    }

    public static void UntilDone(IWaitObject wait) => Until(() => !wait.KeepWaiting);
}
