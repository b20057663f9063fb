namespace Tidepool.Device.Tests;

/// <summary>Holds the work a service would start on a worker thread until the test runs it.</summary>
internal sealed class ManualWorker
{
    private readonly Queue<Action> _queued = new();

    public int Started { get; private set; }

    public int Queued => _queued.Count;

    public void Start(Action work)
    {
        Started++;
        _queued.Enqueue(work);
    }

    public void RunAll()
    {
        while (_queued.TryDequeue(out var work))
        {
            work();
        }
    }
}
