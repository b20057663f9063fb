using System.Collections;
using System.Diagnostics;
using Tidepool.Engine.Routines;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

public partial class ApplicationMgr
{
    /// <summary>
    /// Set by the error reporter while one exists: true while it is sending a report, so exit waits for it.
    /// </summary>
    internal static Func<bool>? ErrorReporterBusy { get; set; }

    public bool IsResetting() => m_resetting;

    public float LastResetTime() => m_lastResetTime;

    public bool IsExiting() => m_exiting;

    /// <summary>Resets at the end of this frame.</summary>
    public void Reset() => StartRoutine(ResetAtEndOfFrame());

    /// <summary>Tells every <see cref="Resetting"/> subscriber to clear its state, now.</summary>
    public void ResetImmediately()
    {
        Log.Reset.Info("ResetImmediately -   Stack trace: {0}", new StackTrace(true).ToString());
        m_resetting = true;
        m_lastResetTime = RealTime;
        m_hasResetSinceLastResume = true;
        Resetting?.Invoke();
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

    /// <summary>Quits the application, after a frame's wait when an error report is being sent.</summary>
    public void Exit()
    {
        m_exiting = true;
        if (IsErrorReportSending())
        {
            StartRoutine(QuitAfterErrorReport());
            return;
        }
        Player.Application.Quit();
    }

    private static bool IsErrorReportSending() => ErrorReporterBusy?.Invoke() == true;

    private IEnumerator ResetAtEndOfFrame()
    {
        m_resetting = true;
        yield return Wait.EndOfFrame;
        ResetImmediately();
    }

    private IEnumerator QuitAfterErrorReport()
    {
        if (IsErrorReportSending())
        {
            yield return null;
        }
        Player.Application.Quit();
    }
}
