namespace Orvik;

/// <summary>Message levels; a category prints the levels at or above its minimum.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Off = 4,
}
