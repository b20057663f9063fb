using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tidepool.Engine;

/// <summary>
/// The player's debug log: info, warning and error channels plus exception entries. Every message
/// is raised through <see cref="MessageLogged"/> with its stack trace and kind, and written to the console
/// as one line, except info lines while <see cref="EchoesInfo"/> is off (notices always are). Safe to call
/// from any thread; the event runs on the calling thread.
/// </summary>
public sealed class DebugLog(TextWriter? console)
{
    private readonly object _consoleLock = new();

    /// <summary>A log that writes to standard output.</summary>
    public DebugLog()
        : this(System.Console.Out)
    {
    }

    /// <summary>The console the log echoes to; null keeps it quiet.</summary>
    public TextWriter? Console { get; set; } = console;

    /// <summary>Whether info lines meant for developers go to the console too; off, the console shows a player's lines only.</summary>
    public bool EchoesInfo { get; set; } = true;

    public event Action<LogMessage>? MessageLogged;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Info(string message) => Write(message, LogKind.Log, null, EchoesInfo);

    /// <summary>An info line meant for the person at the device: on the console whatever <see cref="EchoesInfo"/> says.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Notice(string message) => Write(message, LogKind.Log, null, true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Warning(string message) => Write(message, LogKind.Warning, null, true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string message) => Write(message, LogKind.Error, null, true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Write(message, LogKind.Assert, null, true);
        }
    }

    public void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", LogKind.Exception, exception.StackTrace ?? "", true);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Write(string message, LogKind kind, string? stackTrace, bool toConsole)
    {
        var console = toConsole ? Console : null;
        if (console is not null)
        {
            var line = OneLine(kind, message);
            lock (_consoleLock)
            {
                console.WriteLine(line);
                console.Flush();
            }
        }
        var handlers = MessageLogged;
        if (handlers is null)
        {
            return;
        }
        // Skip this method and the public channel that called it; neither is ever inlined, so the count holds however
        // the caller was compiled (and one error keeps one stack trace, which the error reports are known by).
        stackTrace ??= new StackTrace(2, false).ToString();
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogMessage>)handler)(new LogMessage(message, stackTrace, kind));
            }
            catch (Exception error)
            {
                // A failing subscriber must not silence the others or loop back into the log.
                Console?.WriteLine(OneLine(LogKind.Exception, $"log subscriber failed: {error.Message}"));
            }
        }
    }

    private static string OneLine(LogKind kind, string message)
    {
        var text = message.Replace("\r\n", "\n").Replace("\n", "\\n").Replace('\r', ' ');
        return kind switch
        {
            LogKind.Log => text,
            LogKind.Warning => "Warning: " + text,
            LogKind.Error => "Error: " + text,
            LogKind.Assert => "Assert: " + text,
            _ => "Exception: " + text,
        };
    }
}
