namespace Tidepool.Engine.Animation;

/// <summary>
/// One layer's state machine. Every time is the animator's own clock in seconds, so where a layer is is a function
/// of when it entered its states: a transition taken at an exit time starts at that moment even when the frame
/// ended later, and a long frame moves through every transition it passed.
/// </summary>
internal sealed class LayerPlayback(string name, PlayingState[] states, PlayingTransition[] transitions, int defaultState)
{
    /// <summary>More transitions than this in one frame means a loop of zero-length transitions; the rest wait a frame.</summary>
    private const int MaxTransitionsPerFrame = 8;

    private double _currentEntered;
    private double _nextEntered;
    private double _transitionStart;
    private float _transitionDuration;

    // What the last sample showed, and the clock reading it was taken at (NaN once the layer moved since): readers
    // between two frames get it without working it out again.
    private double _shownAt = double.NaN;
    private AnimatorStateInfo _currentShown;
    private AnimatorStateInfo _nextShown;

    public string Name { get; } = name;

    public PlayingState[] States { get; } = states;

    public int Current { get; private set; } = defaultState;

    /// <summary>The state being blended in, or -1.</summary>
    public int Next { get; private set; } = -1;

    public bool InTransition => Next >= 0;

    public int IndexOf(string stateName) => Array.FindIndex(States, state => state.Name == stateName);

    public int IndexOfHash(int hash) => Array.FindIndex(States, state => state.ShortNameHash == hash || state.FullPathHash == hash);

    public AnimatorStateInfo CurrentInfo(double now) => now == _shownAt ? _currentShown : States[Current].InfoAt(now - _currentEntered);

    public AnimatorStateInfo NextInfo(double now) => Next < 0 ? default : now == _shownAt ? _nextShown : States[Next].InfoAt(now - _nextEntered);

    public void Play(int state, double now, float normalizedTime)
    {
        _shownAt = double.NaN;
        Current = state;
        Next = -1;
        _currentEntered = now - States[state].SecondsAt(normalizedTime);
    }

    /// <summary>Takes the transitions due between the previous clock reading and <paramref name="now"/>.</summary>
    public void Advance(double previous, double now, AnimatorParameters parameters)
    {
        _shownAt = double.NaN;
        var since = previous;
        for (var taken = 0; taken < MaxTransitionsPerFrame; taken++)
        {
            if (Next >= 0)
            {
                var end = _transitionStart + _transitionDuration;
                if (now < end)
                {
                    return;
                }
                Current = Next;
                _currentEntered = _nextEntered;
                Next = -1;
                since = Math.Max(since, end);
            }
            if (!TryTakeTransition(since, now, parameters, out since))
            {
                return;
            }
        }
    }

    /// <summary>Writes the current state's curves, then the next state's blended over them by the transition's progress.</summary>
    public void Sample(double now)
    {
        var current = States[Current];
        var normalized = current.NormalizedAt(now - _currentEntered);
        current.Binding?.Sample(current.ClipTimeAt(normalized), 1f);
        _currentShown = current.Info(normalized);
        if (Next >= 0)
        {
            var next = States[Next];
            var weight = _transitionDuration <= 0 ? 1f : (float)Math.Clamp((now - _transitionStart) / _transitionDuration, 0, 1);
            var nextNormalized = next.NormalizedAt(now - _nextEntered);
            next.Binding?.Sample(next.ClipTimeAt(nextNormalized), weight);
            _nextShown = next.Info(nextNormalized);
        }
        _shownAt = now;
    }

    private bool TryTakeTransition(double since, double now, AnimatorParameters parameters, out double start)
    {
        foreach (var transition in transitions)
        {
            if ((transition.From != Current && !(transition.From < 0 && transition.To != Current)) || !parameters.Pass(transition.Conditions))
            {
                continue;
            }
            if (transition.HasExitTime)
            {
                if (!ExitMoment(transition.ExitTime, Math.Max(since, _currentEntered), now, out start))
                {
                    continue;
                }
            }
            else
            {
                start = now;
            }
            parameters.ConsumeTriggers(transition.Conditions);
            Begin(transition, start);
            return true;
        }
        start = since;
        return false;
    }

    /// <summary>When the current state reached the exit time within [since, now]: once for a state that plays once, in each cycle for a looping one.</summary>
    private bool ExitMoment(float exitTime, double since, double now, out double moment)
    {
        var state = States[Current];
        var normalized = state.NormalizedAt(now - _currentEntered);
        moment = 0;
        if (normalized < exitTime)
        {
            return false;
        }
        if (!state.Loop)
        {
            moment = Math.Max(since, _currentEntered + state.SecondsAt(exitTime));
            return true;
        }
        var cycle = Math.Floor(normalized - exitTime);
        moment = _currentEntered + state.SecondsAt(exitTime + cycle);
        return moment >= since;
    }

    private void Begin(PlayingTransition transition, double start)
    {
        if (transition.Duration <= 0)
        {
            Current = transition.To;
            _currentEntered = start;
            Next = -1;
            return;
        }
        Next = transition.To;
        _nextEntered = start;
        _transitionStart = start;
        _transitionDuration = transition.Duration;
    }
}
