using System.Collections;

namespace Orvik;

public partial class ApplicationMgr
{
    /// <summary>
    /// Set by the error reporter while one exists: true while it is sending a report, so exit waits for it.
    /// </summary>
    internal static Func<bool>? ErrorReporterBusy { get; set; }

    public bool IsExiting() => m_exiting;

    /// <summary>How long exit waits for an error report being sent before it quits anyway.</summary>
    private const float ERROR_REPORT_EXIT_WAIT = 5f;

    /// <summary>Quits the application, once an error report being sent has arrived (or a few seconds have passed).</summary>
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

    private IEnumerator QuitAfterErrorReport()
    {
        var giveUp = RealTime + ERROR_REPORT_EXIT_WAIT;
        while (IsErrorReportSending() && RealTime < giveUp)
        {
            yield return null;
        }
        Player.Application.Quit();
    }
}
