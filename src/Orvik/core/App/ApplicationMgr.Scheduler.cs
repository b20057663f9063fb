namespace Orvik;

public partial class ApplicationMgr
{
    private LinkedList<SchedulerContext>? m_schedulerContexts;
    private readonly List<SchedulerContext> m_dueContexts = [];

    /// <summary>
    /// Calls <paramref name="cb"/> with <paramref name="userData"/> once the wait is over, in real time or in
    /// game time. False for an invalid callback or when the same callback with the same user data is pending.
    /// </summary>
    public bool ScheduleCallback(float secondsToWait, bool realTime, ScheduledCallback cb, object? userData = null)
    {
        if (!GeneralUtils.IsCallbackValid(cb))
        {
            return false;
        }
        m_schedulerContexts ??= new LinkedList<SchedulerContext>();
        if (Find(cb, userData) is not null)
        {
            return false;
        }
        var now = RealTime;
        var context = new SchedulerContext
        {
            m_startTime = now,
            m_secondsToWait = secondsToWait,
            m_realTime = realTime,
            m_callback = cb,
            m_userData = userData,
        };
        var timeScale = Player.Time.TimeScale;
        var due = now + context.EstimatedWait(timeScale);
        // Walk back from the last entry to the first one due no later than the new entry.
        for (var node = m_schedulerContexts.Last; node is not null; node = node.Previous)
        {
            if (node.Value.EstimateFinishTime(timeScale) <= due)
            {
                m_schedulerContexts.AddAfter(node, context);
                return true;
            }
        }
        m_schedulerContexts.AddFirst(context);
        return true;
    }

    /// <summary>Removes the pending entry with this callback and the same user data object.</summary>
    public bool CancelScheduledCallback(ScheduledCallback cb, object? userData = null)
    {
        if (!GeneralUtils.IsCallbackValid(cb) || m_schedulerContexts is not { Count: > 0 })
        {
            return false;
        }
        if (Find(cb, userData) is not { } node)
        {
            return false;
        }
        m_schedulerContexts.Remove(node);
        return true;
    }

    private LinkedListNode<SchedulerContext>? Find(ScheduledCallback cb, object? userData)
    {
        for (var node = m_schedulerContexts!.First; node is not null; node = node.Next)
        {
            if (node.Value.Matches(cb, userData))
            {
                return node;
            }
        }
        return null;
    }

    private void ProcessScheduledCallbacks()
    {
        if (m_schedulerContexts is not { Count: > 0 })
        {
            return;
        }
        var now = RealTime;
        var frameStep = Player.Time.DeltaTime;
        var node = m_schedulerContexts.First;
        while (node is not null)
        {
            var next = node.Next;
            var context = node.Value;
            context.m_secondsWaited = context.m_realTime ? now - context.m_startTime : context.m_secondsWaited + frameStep;
            if (context.m_secondsWaited >= context.m_secondsToWait)
            {
                m_schedulerContexts.Remove(node);
                m_dueContexts.Add(context);
            }
            else if (!GeneralUtils.IsCallbackValid(context.m_callback))
            {
                m_schedulerContexts.Remove(node);
            }
            node = next;
        }
        if (m_dueContexts.Count == 0)
        {
            return;
        }
        var due = m_dueContexts.ToArray();
        m_dueContexts.Clear();
        // A callback that fails is logged; the others due in this frame still run.
        foreach (var context in due)
        {
            try
            {
                context.m_callback!(context.m_userData);
            }
            catch (Exception error)
            {
                Player.Log.Exception(error);
            }
        }
    }
}
