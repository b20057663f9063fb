using System.Collections;

namespace Orvik;

public partial class ApplicationMgr
{
    /// <summary>
    /// Set by the error reporter while one exists: true while it is sending a report, so exit waits for it.
    /// </summary>
    internal static Func<bool>? ErrorReporterBusy { get; set; }

    public bool IsExiting() => m_exiting;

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

    private IEnumerator QuitAfterErrorReport()
    {
        if (IsErrorReportSending())
        {
            yield return null;
        }
        Player.Application.Quit();
    }
}
