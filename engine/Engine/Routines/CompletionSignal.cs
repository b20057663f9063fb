namespace Tidepool.Engine.Routines;

/// <summary>
/// Raised from any thread when background work finishes (a transfer, a decode) so the
/// routine scheduler can resume waiting routines without waiting for the next frame.
/// </summary>
public sealed class CompletionSignal
{
    private readonly SemaphoreSlim _semaphore = new(0, int.MaxValue);

    public void Raise() => _semaphore.Release();

    /// <summary>Waits up to <paramref name="timeout"/> for a completion; true when one came.</summary>
    public bool Wait(TimeSpan timeout) => _semaphore.Wait(timeout);

    /// <summary>Forgets completions that were raised while nobody waited.</summary>
    public void Drain()
    {
        while (_semaphore.Wait(0))
        {
        }
    }
}
