namespace Tidepool.Engine;

/// <summary>The kind of a debug log message, as the console shows it and the error reporter sorts it.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
