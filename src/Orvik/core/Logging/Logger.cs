using System.Globalization;
using System.Reflection;
using System.Text;
using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// A named log category. Whether it prints, and from which level on, comes from the section of its name in
/// log.config; a forced category always prints. Printed lines go to the engine's debug log and, when the
/// section turns FilePrinting on, to the category's own file.
/// </summary>
public class Logger
{
    public const string OUTPUT_DIRECTORY_NAME = "Logs";
    public const string OUTPUT_FILE_EXTENSION = "log";

    private readonly string m_name;
    private readonly bool m_forceLog;
    private readonly object m_fileLock = new();
    private bool m_fileWriterInitialized;
    private TextWriter? m_fileWriter;

    public Logger(string name, bool forceLog)
    {
        m_name = name;
        m_forceLog = forceLog;
    }

    public void Debug(string format, params object?[] args) => Print(LogLevel.Debug, format, args);

    public void Info(string format, params object?[] args) => Print(LogLevel.Info, format, args);

    public void Warning(string format, params object?[] args) => Print(LogLevel.Warning, format, args);

    public void Error(string format, params object?[] args) => Print(LogLevel.Error, format, args);

    /// <summary>Whether a line at <paramref name="level"/> would print, so a caller on a busy path can skip making its arguments.</summary>
    public bool IsPrinting(LogLevel level) => m_forceLog || (Log.GetLogInfo(m_name) is { } info && level >= info.m_minLevel);

    /// <summary>Prints the exception (or the one a failed reflective call wrapped) at level Warning.</summary>
    public void Exception(Exception ex)
    {
        if (ex.GetType() == typeof(TargetInvocationException) && ex.InnerException is not null)
        {
            ex = ex.InnerException;
        }
        Print(LogLevel.Warning, "{0}: {1}{2}{3}", [ex.GetType().Name, ex.Message, Environment.NewLine, ex.StackTrace]);
    }

    /// <summary>Closes the category's file; the next printed line opens it anew.</summary>
    internal void CloseFile()
    {
        lock (m_fileLock)
        {
            m_fileWriter?.Dispose();
            m_fileWriter = null;
            m_fileWriterInitialized = false;
        }
    }

    private void Print(LogLevel level, string format, object?[] args)
    {
        var info = Log.GetLogInfo(m_name);
        if (!m_forceLog && (info is null || level < info.m_minLevel))
        {
            return;
        }
        var message = GeneralUtils.SafeFormat(format, args);
        if (m_forceLog || info!.m_consolePrinting)
        {
            ConsolePrint(level, message, ForPlayer(level, info));
        }
        if (info is { m_filePrinting: true })
        {
            FilePrint(level, message);
        }
    }

    // A line that log.config lets through is for whoever runs the client. A forced category prints whatever its
    // section says, but the lines below its section's level are for developers: the debug log still gets them,
    // and the console shows them when the player echoes every info line.
    private bool ForPlayer(LogLevel level, LogInfo? info) => !m_forceLog || info is null || level >= info.m_minLevel;

    private void ConsolePrint(LogLevel level, string message, bool forPlayer)
    {
        var line = "[" + m_name + "] " + message;
        var log = Player.Current?.Log;
        if (log is null)
        {
            // Nothing runs the framework yet; keep the line rather than lose it.
            System.Console.Error.WriteLine(line);
            return;
        }
        switch (level)
        {
            case LogLevel.Warning:
                log.Warning(line);
                break;
            case LogLevel.Error:
                log.Error(line);
                break;
            default:
                if (forPlayer)
                {
                    log.Notice(line);
                }
                else
                {
                    log.Info(line);
                }
                break;
        }
    }

    private void FilePrint(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Debug => "D ",
            LogLevel.Info => "I ",
            LogLevel.Warning => "W ",
            _ => "E ",
        };
        var line = prefix + DateTime.Now.TimeOfDay.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture) + " " + message;
        lock (m_fileLock)
        {
            if (!m_fileWriterInitialized)
            {
                m_fileWriterInitialized = true;
                m_fileWriter = OpenFile();
            }
            if (m_fileWriter is null)
            {
                return;
            }
            try
            {
                m_fileWriter.WriteLine(line);
                m_fileWriter.Flush();
            }
            catch (Exception error)
            {
                // A disk that fills up or goes away ends the file; the console still gets every line.
                m_fileWriter = null;
                ReportFileError(error);
            }
        }
    }

    private StreamWriter? OpenFile()
    {
        try
        {
            var folder = LogFiles.Folder();
            var path = $"{folder}/{m_name}.{OUTPUT_FILE_EXTENSION}";
            // Shared for reading so the file can be followed while the game runs.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception error)
        {
            ReportFileError(error);
            return null;
        }
    }

    private void ReportFileError(Exception error)
    {
        var log = Player.Current?.Log;
        if (log is null)
        {
            System.Console.Error.WriteLine($"[{m_name}] log file: {error.Message}");
        }
        else
        {
            log.Exception(error);
        }
    }
}
