namespace Orvik;

/// <summary>One pending scheduled callback.</summary>
public class SchedulerContext
{
    /// <summary>Real time since start-up when scheduled.</summary>
    public float m_startTime;
    public float m_secondsToWait;
    /// <summary>Wait in real time rather than game time.</summary>
    public bool m_realTime;
    public ScheduledCallback? m_callback;
    public object? m_userData;
    /// <summary>Game time counted so far (real time waited, for real-time entries).</summary>
    public float m_secondsWaited;

    /// <summary>When the entry should be due: start plus its wait, the wait scaled by the time scale unless real time.</summary>
    public float EstimateFinishTime(float timeScale) => m_startTime + EstimatedWait(timeScale);

    public float EstimatedWait(float timeScale) => m_realTime ? m_secondsToWait : m_secondsToWait * timeScale;

    public bool Matches(ScheduledCallback callback, object? userData) => Equals(m_callback, callback) && ReferenceEquals(m_userData, userData);
}
