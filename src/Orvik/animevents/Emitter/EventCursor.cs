namespace Orvik;

/// <summary>
/// Where a layer's state got to in its time-ordered events: the end of the last stretch played and the position of
/// the first event at or after it. A next stretch that starts there only has to look from that position on, and when
/// it ends no later than that event, at nothing at all. The cursor holds only while the state's event list is the one
/// (and as long as) it was worked out on.
/// </summary>
internal struct EventCursor
{
    private int _key;
    private KinemoState? _state;
    private List<KinemoEvent>? _list;
    private int _count;
    private float _windowEnd;

    /// <summary>The state's events in time order and their times, as they were when the cursor was set.</summary>
    public KinemoEvent[] Events { readonly get; private set; }

    public float[] Times { readonly get; private set; }

    /// <summary>The position of the first event at or after the end of the last stretch.</summary>
    public int Next { readonly get; private set; }

    /// <summary>The time of the event at <see cref="Next"/>; infinity when there is none.</summary>
    public float NextTime { readonly get; private set; }

    /// <summary>The state of the key when [start, end) carries on from the last stretch within the clip; else null.</summary>
    public readonly KinemoState? Continuing(int key, float start, float end) =>
        _state is not null && _key == key && start == _windowEnd && start <= end && end <= 1
        && ReferenceEquals(_state.events, _list) && _list!.Count == _count ? _state : null;

    /// <summary>Starts over on a state's timeline at the end of a stretch.</summary>
    public void Set(int key, KinemoState state, EventTimeline timeline, float end)
    {
        _key = key;
        _state = state;
        _list = state.events;
        _count = timeline.Events.Length;
        Events = timeline.Events;
        Times = timeline.Times;
        MoveTo(end, timeline.FirstAtOrAfter(end));
    }

    /// <summary>Moves on to the end of a stretch whose events up to <paramref name="next"/> were handled (nothing once cleared).</summary>
    public void MoveTo(float end, int next)
    {
        if (_state is null)
        {
            return;
        }
        _windowEnd = end;
        Next = next;
        NextTime = next < Times.Length ? Times[next] : float.PositiveInfinity;
    }
}
