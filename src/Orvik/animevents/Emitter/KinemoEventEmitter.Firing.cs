using Tidepool.Engine;
using Tidepool.Engine.Animation;

namespace Orvik;

// The per-frame step: which stretch of each layer's states was played since the last frame, and the events in it.
public sealed partial class KinemoEventEmitter
{
    private const float END_OF_CLIP = 1.00001f;

    private void Step()
    {
        if (m_animator is null)
        {
            return;
        }
        current = this;
        try
        {
            var layers = m_animator.LayerCount;
            if (m_lastLayerState.Length < layers)
            {
                Array.Resize(ref m_lastLayerState, layers);
                Array.Resize(ref m_nextLayerState, layers);
                Array.Resize(ref m_cursors, layers * 2);
            }
            for (var layer = 0; layer < layers; layer++)
            {
                m_firingLayer = layer;
                CurrentStateStep(layer);
                NextStateStep(layer);
            }
            RunDelayedEvents();
        }
        finally
        {
            current = null;
        }
    }

    private void CurrentStateStep(int layer)
    {
        ref var cursor = ref m_cursors[layer * 2];
        var cur = m_animator!.GetCurrentStateInfo(layer);
        var last = m_lastLayerState[layer];
        var c = (int)last.NormalizedTime;
        var d = (int)cur.NormalizedTime;
        var start = last.NormalizedTime - c;
        var end = cur.NormalizedTime - d;
        m_fireStateLength = cur.Length;
        SelectIndex(cur);
        if (cur.FullPathHash == last.FullPathHash)
        {
            if (cur.Loop)
            {
                if (c != d)
                {
                    FireEvents(cur.FullPathHash, start, END_OF_CLIP, false, ref cursor);
                    FireEvents(cur.FullPathHash, 0, end, false, ref cursor);
                }
                else
                {
                    FireEvents(cur.FullPathHash, start, end, false, ref cursor);
                }
            }
            else
            {
                var l = Math.Clamp(last.NormalizedTime, 0, 1);
                var m = Math.Clamp(cur.NormalizedTime, 0, 1);
                if (c == 0 && d == 0)
                {
                    if (l != m)
                    {
                        FireEvents(cur.FullPathHash, l, m, false, ref cursor);
                    }
                }
                else if (c == 0 && d >= 1)
                {
                    m_fireStateLength = last.Length;
                    SelectIndex(last);
                    FireEvents(last.FullPathHash, l, END_OF_CLIP, false, ref cursor);
                }
            }
        }
        else
        {
            if (c == 0 && !last.Loop)
            {
                m_fireStateLength = last.Length;
                SelectIndex(last);
                FireEvents(last.FullPathHash, start, END_OF_CLIP, true, ref cursor);
            }
            if (m_nextLayerState[layer].FullPathHash == cur.FullPathHash)
            {
                m_firingStateName = null;
                m_fireStateLength = cur.Length;
                FireEvents(cur.FullPathHash, m_nextLayerState[layer].NormalizedTime, end, false, ref cursor);
            }
            else
            {
                LeaveState(last);
                m_fireStateLength = cur.Length;
                SelectIndex(cur);
                FireEvents(cur.FullPathHash, 0, end, false, ref cursor);
            }
            m_nextLayerState[layer] = cur;
        }
        m_lastLayerState[layer] = cur;
    }

    private void NextStateStep(int layer)
    {
        if (!m_animator!.IsInTransition(layer))
        {
            return;
        }
        var next = m_animator.GetNextStateInfo(layer);
        ref var cursor = ref m_cursors[(layer * 2) + 1];
        m_fireStateLength = next.Length;
        if (m_nextLayerState[layer].FullPathHash == next.FullPathHash)
        {
            SelectIndex(next);
            FireEvents(next.FullPathHash, m_nextLayerState[layer].NormalizedTime, next.NormalizedTime, false, ref cursor);
        }
        else
        {
            LeaveState(m_lastLayerState[layer]);
            SelectIndex(next);
            FireEvents(next.FullPathHash, 0, next.NormalizedTime, false, ref cursor);
        }
        m_nextLayerState[layer] = next;
    }

    /// <summary>Tells the handler the named state was left and stops that state's events that end with it.</summary>
    private void LeaveState(AnimatorStateInfo left)
    {
        if (m_handler is not null && m_firingStateName is not null)
        {
            m_handler.OnStateExit(m_firingStateName);
        }
        m_firingStateName = null;
        SelectIndex(left);
        if (left.NormalizedTime < 1)
        {
            StopEvents(left.FullPathHash);
        }
    }

    private void SelectIndex(AnimatorStateInfo state) => m_firingIndex = m_indexMap is null ? 0 : m_indexMap.GetValueOrDefault(state.ShortNameHash);

    /// <summary>
    /// Fires the events of a state in the stretch [<paramref name="windowStart"/>, <paramref name="windowEnd"/>) of its
    /// normalized time. <paramref name="cursor"/> is where the caller's layer got to in that state: a stretch that
    /// carries on from it looks only at the events from there on, and at none when the next one is not yet due.
    /// </summary>
    private void FireEvents(int fullPathHash, float windowStart, float windowEnd, bool onlyCritical, ref EventCursor cursor)
    {
        var key = KinemoState.KeyOf(fullPathHash, m_firingIndex);
        if (!onlyCritical && m_firingIndex <= 0 && (m_handler is null || m_firingStateName is not null)
            && cursor.Continuing(key, windowStart, windowEnd) is { } continuing)
        {
            if (!ReferenceEquals(m_firingStateName, continuing.name))
            {
                m_firingStateName = continuing.name;
            }
            var next = cursor.Next;
            if (cursor.NextTime < windowEnd)
            {
                m_firingState = continuing;
                next = FireUntil(cursor.Events, cursor.Times, next, windowEnd, false);
                m_firingState = null;
            }
            cursor.MoveTo(windowEnd, next);
            return;
        }
        if (Lookup(key) is not { events: not null } state)
        {
            return;
        }
        var enteredNow = false;
        if (m_handler is not null && m_firingStateName is null
            && fullPathHash != m_lastLayerState[m_firingLayer].FullPathHash && fullPathHash != m_nextLayerState[m_firingLayer].FullPathHash)
        {
            m_handler.OnStateEnter(state.name);
            enteredNow = true;
        }
        m_firingStateName = state.name;
        m_firingState = state;
        var timeline = state.Timeline;
        var events = timeline.Events;
        var times = timeline.Times;
        if (m_firingIndex <= 0)
        {
            if (!onlyCritical)
            {
                // Set before the events run, as they may load the data again or change the list.
                cursor.Set(key, state, timeline, windowEnd);
            }
            // In time order: the events inside the window fire; with a window reaching past the clip's end, the events
            // placed after the end (and not inside the window) wait on the delay list.
            FireUntil(events, times, timeline.FirstAtOrAfter(windowStart), windowEnd, onlyCritical);
            if (windowEnd > 1)
            {
                for (var i = timeline.FirstAtOrAfter(MathF.BitIncrement(1f)); i < events.Length; i++)
                {
                    var time = times[i];
                    if ((time < windowStart || time >= windowEnd) && Fires(events[i], onlyCritical))
                    {
                        AddDelayEvent(state, events[i], 1);
                    }
                }
            }
        }
        else if (enteredNow)
        {
            // Variant lists never fire directly: all their events go through the delay list once, on entry.
            foreach (var evt in state.events)
            {
                if (Fires(evt, onlyCritical))
                {
                    AddDelayEvent(state, evt, windowEnd);
                }
            }
        }
        m_firingState = null;
    }

    /// <summary>Fires the events in time order from a position on while their time is before the end; gives where it stopped.</summary>
    private int FireUntil(KinemoEvent[] events, float[] times, int position, float end, bool onlyCritical)
    {
        for (; position < events.Length && times[position] < end; position++)
        {
            if (Fires(events[position], onlyCritical))
            {
                FireEvent(events[position]);
            }
        }
        return position;
    }

    /// <summary>The state of a key; the last answer is kept, as a layer asks for the same state frame after frame.</summary>
    private KinemoState? Lookup(int key)
    {
        if (m_lookupKey != key || !m_lookupValid)
        {
            m_lookupState = m_dataDict.GetValueOrDefault(key);
            m_lookupKey = key;
            m_lookupValid = true;
        }
        return m_lookupState;
    }

    /// <summary>Drops what was remembered of the states, for data loaded again or gone.</summary>
    private void ForgetLookups()
    {
        m_lookupValid = false;
        Array.Clear(m_cursors);
    }

    private static bool Fires(KinemoEvent evt, bool onlyCritical) => evt.isEnable && (!onlyCritical || evt.critical);

    private void AddDelayEvent(KinemoState state, KinemoEvent evt, float reference) =>
        m_delayList.Add(new DelayItem((evt.normalizedTime - reference) * m_fireStateLength, state, evt));

    private void StopEvents(int fullPathHash)
    {
        if (Lookup(KinemoState.KeyOf(fullPathHash, m_firingIndex)) is not { events: not null } state)
        {
            return;
        }
        foreach (var evt in state.events)
        {
            if (evt.isEnable && evt.stopByAnimator)
            {
                Guarded(evt, static e => e.Stop());
            }
        }
    }

    private void RunDelayedEvents()
    {
        if (m_delayList.Count == 0)
        {
            return;
        }
        var delta = Player.Time.DeltaTime;
        for (var i = 0; i < m_delayList.Count;)
        {
            var item = m_delayList[i];
            item.time -= delta;
            if (item.time > 0)
            {
                i++;
                continue;
            }
            m_firingState = item.state;
            m_firingStateName = item.state.name;
            m_firingIndex = item.state.index;
            FireEvent(item.evt);
            m_firingState = null;
            m_firingStateName = "";
            m_firingIndex = 0;
            m_delayList.Remove(item);
        }
    }

    private void FireEvent(KinemoEvent evt)
    {
        if (evt.condition is not null && !evt.condition.Test(m_animator))
        {
            return;
        }
        if (evt.owner is { ownerOption: OwnerDefaultOption.SpecifySceneObject } owner)
        {
            var targets = owner.sceneObject?.value;
            if (targets is null)
            {
                return;
            }
            var count = targets.Count;
            for (var i = 0; i < count && i < targets.Count; i++)
            {
                var target = targets[i];
                if (target is null || target.IsDestroyed)
                {
                    continue;
                }
                if (target.GetComponent<KinemoEventEmitter>() is { m_handler: { } targetHandler } && !targetHandler.OnEventStart(evt))
                {
                    continue;
                }
                StartEvent(evt, target);
            }
            return;
        }
        if (m_handler is null || m_handler.OnEventStart(evt))
        {
            StartEvent(evt, SceneObject);
        }
    }

    private void StartEvent(KinemoEvent evt, SceneObject caller)
    {
        try
        {
            evt.Start(caller);
        }
        catch (Exception error)
        {
            // A failing event (the game's own kinds included) must not stop the others or the frame.
            Log.KinemoEvent.Exception(error);
        }
    }

    private static void Guarded(KinemoEvent evt, Action<KinemoEvent> call)
    {
        try
        {
            call(evt);
        }
        catch (Exception error)
        {
            Log.KinemoEvent.Exception(error);
        }
    }
}
