namespace Orvik;

/// <summary>
/// A state's events in time order (equal times keep their list order), so a frame looks only at the events inside
/// the stretch it played instead of the whole list. Rebuilt when the list is replaced or changes length.
/// </summary>
internal sealed class EventTimeline
{
    private List<KinemoEvent>? _source;
    private int _count = -1;
    private KinemoEvent[] _events = [];
    private float[] _times = [];

    public KinemoEvent[] Events => _events;

    /// <summary>The times of <see cref="Events"/>, read without touching the events.</summary>
    public float[] Times => _times;

    public void Refresh(List<KinemoEvent> events)
    {
        if (ReferenceEquals(events, _source) && events.Count == _count)
        {
            return;
        }
        _source = events;
        _count = events.Count;
        _events = [.. events.Select((evt, index) => (evt, index)).OrderBy(p => p.evt.normalizedTime).ThenBy(p => p.index).Select(p => p.evt)];
        _times = [.. _events.Select(e => e.normalizedTime)];
    }

    /// <summary>The first position whose time is at least <paramref name="time"/>.</summary>
    public int FirstAtOrAfter(float time)
    {
        int low = 0, high = _times.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_times[middle] < time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }
}
