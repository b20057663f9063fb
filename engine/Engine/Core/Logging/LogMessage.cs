namespace Tidepool.Engine;

/// <summary>One message of the debug log as its subscribers see it.</summary>
public readonly record struct LogMessage(string Message, string StackTrace, LogKind Kind);
