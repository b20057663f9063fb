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
                    FireEvents(cur.FullPathHash, start, END_OF_CLIP, false);
                    FireEvents(cur.FullPathHash, 0, end, false);
                }
                else
                {
                    FireEvents(cur.FullPathHash, start, end, false);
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
                        FireEvents(cur.FullPathHash, l, m, false);
                    }
                }
                else if (c == 0 && d >= 1)
                {
                    m_fireStateLength = last.Length;
                    SelectIndex(last);
                    FireEvents(last.FullPathHash, l, END_OF_CLIP, false);
                }
            }
        }
        else
        {
            if (c == 0 && !last.Loop)
            {
                m_fireStateLength = last.Length;
                SelectIndex(last);
                FireEvents(last.FullPathHash, start, END_OF_CLIP, true);
            }
            if (m_nextLayerState[layer].FullPathHash == cur.FullPathHash)
            {
                m_firingStateName = null;
                m_fireStateLength = cur.Length;
                FireEvents(cur.FullPathHash, m_nextLayerState[layer].NormalizedTime, end, false);
            }
            else
            {
                LeaveState(last);
                m_fireStateLength = cur.Length;
                SelectIndex(cur);
                FireEvents(cur.FullPathHash, 0, end, false);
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
        m_fireStateLength = next.Length;
        if (m_nextLayerState[layer].FullPathHash == next.FullPathHash)
        {
            SelectIndex(next);
            FireEvents(next.FullPathHash, m_nextLayerState[layer].NormalizedTime, next.NormalizedTime, false);
        }
        else
        {
            LeaveState(m_lastLayerState[layer]);
            SelectIndex(next);
            FireEvents(next.FullPathHash, 0, next.NormalizedTime, false);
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

    private void SelectIndex(AnimatorStateInfo state) => m_firingIndex = m_indexMap.GetValueOrDefault(state.ShortNameHash);

    private void FireEvents(int fullPathHash, float windowStart, float windowEnd, bool onlyCritical)
    {
        if (!m_dataDict.TryGetValue(KinemoState.KeyOf(fullPathHash, m_firingIndex), out var state) || state.events is null)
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
        var events = state.events;
        for (var i = 0; i < events.Count; i++)
        {
            var evt = events[i];
            if (!evt.isEnable || (onlyCritical && !evt.critical))
            {
                continue;
            }
            var time = evt.normalizedTime;
            if (m_firingIndex <= 0)
            {
                if (windowStart <= time && time < windowEnd)
                {
                    FireEvent(evt);
                }
                else if (windowEnd > 1 && time > 1)
                {
                    AddDelayEvent(state, evt, 1);
                }
            }
            else if (enteredNow)
            {
                AddDelayEvent(state, evt, windowEnd);
            }
        }
        m_firingState = null;
    }

    private void AddDelayEvent(KinemoState state, KinemoEvent evt, float reference) =>
        m_delayList.Add(new DelayItem((evt.normalizedTime - reference) * m_fireStateLength, state, evt));

    private void StopEvents(int fullPathHash)
    {
        if (!m_dataDict.TryGetValue(KinemoState.KeyOf(fullPathHash, m_firingIndex), out var state) || state.events is null)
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
