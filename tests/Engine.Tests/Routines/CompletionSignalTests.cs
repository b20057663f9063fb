/*
 * Checks that CompletionSignal keeps count: two raises let two zero-length waits through and no
 * third, a drain throws away a raise still pending, and a raise from one thread ends a wait on
 * another.
 */
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Tests.Routines;

public class CompletionSignalTests
{
    [Fact]
    public void Each_raise_lets_one_wait_through_and_a_drain_forgets_the_rest()
    {
        var signal = new CompletionSignal();
        signal.Raise();
        signal.Raise();
        Assert.True(signal.Wait(TimeSpan.Zero));
        Assert.True(signal.Wait(TimeSpan.Zero));
        Assert.False(signal.Wait(TimeSpan.Zero));

        signal.Raise();
        signal.Drain();
        Assert.False(signal.Wait(TimeSpan.FromMilliseconds(1)));
    }

    [Fact]
    public async Task A_waiting_thread_wakes_when_another_thread_raises()
    {
        var signal = new CompletionSignal();
        using var waiting = new ManualResetEventSlim();
        var woke = Task.Run(() =>
        {
            waiting.Set();
            return signal.Wait(TimeSpan.FromMinutes(1));
        });
        // The task is running by now; a raise that beats its Wait call still counts.
        waiting.Wait();
        signal.Raise();
        Assert.True(await woke.WaitAsync(TimeSpan.FromMinutes(1)));
    }
}
