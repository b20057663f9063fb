using System.Collections;
using System.Diagnostics;
using Tidepool.Engine.Routines;

namespace Orvik;

public partial class ApplicationMgr
{
    public bool IsResetting() => m_resetting;

    public float LastResetTime() => m_lastResetTime;

    /// <summary>Resets at the end of this frame.</summary>
    public void Reset() => StartRoutine(ResetAtEndOfFrame());

    /// <summary>Tells every <see cref="Resetting"/> subscriber to clear its state, now.</summary>
    public void ResetImmediately()
    {
        Log.Reset.Info("ResetImmediately -   Stack trace: {0}", new StackTrace(true).ToString());
        m_resetting = true;
        m_lastResetTime = RealTime;
        m_hasResetSinceLastResume = true;
        // A subscriber that fails is logged; the others still clear their state and the reset still ends.
        foreach (var subscriber in ResettingSubscribers())
        {
            try
            {
                ((Action)subscriber)();
            }
            catch (Exception error)
            {
                Player.Log.Exception(error);
            }
        }
        m_resetting = false;
        Log.Reset.Info("\tResetImmediately completed");
    }

    /// <summary>
    /// Resets once when an error comes within <see cref="AUTO_RESET_ON_ERROR_TIMEOUT"/> seconds of a resume and no
    /// reset happened (or is pending) since that resume.
    /// </summary>
    public bool ResetOnErrorIfNecessary()
    {
        if (m_hasResetSinceLastResume || m_resetting || RealTime - m_lastResumeTime >= AUTO_RESET_ON_ERROR_TIMEOUT)
        {
            return false;
        }
        Reset();
        return true;
    }

    private IEnumerator ResetAtEndOfFrame()
    {
        m_resetting = true;
        yield return Wait.EndOfFrame;
        ResetImmediately();
    }
}
