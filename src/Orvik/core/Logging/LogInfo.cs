/*
 * Log fills one per section; the starting values let every level through but leave each output
 * off.
 */
namespace Orvik;

/// <summary>The log.config settings of one category.</summary>
public class LogInfo
{
    public LogLevel m_minLevel = LogLevel.Debug;
    public LogLevel m_defaultLevel = LogLevel.Debug;
    public string m_name = "";
    public bool m_filePrinting;
    public bool m_consolePrinting;
    public bool m_screenPrinting;
}
