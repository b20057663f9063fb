using System.Diagnostics;

namespace Tidepool.Engine.Routines;

/// <summary>
/// Raised from any thread when background work finishes (a transfer, a decode) so the
/// routine scheduler can resume waiting routines without waiting for the next frame.
/// A waiting thread sleeps until a completion or its time-out and never spins, so a player
/// that waits for transfers costs no processor time while nothing arrives.
/// </summary>
public sealed class CompletionSignal
{
    private readonly object _gate = new();
    private int _raised;

    public void Raise()
    {
        lock (_gate)
        {
            _raised++;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for a completion; true when one came.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_raised == 0)
            {
                var remaining = timeout - Stopwatch.GetElapsedTime(started);
                if (remaining <= TimeSpan.Zero || !Monitor.Wait(_gate, remaining))
                {
                    if (_raised == 0)
                    {
                        return false;
                    }
                    break;
                }
            }
            _raised--;
            return true;
        }
    }

    /// <summary>Forgets completions that were raised while nobody waited.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            _raised = 0;
        }
    }
}
