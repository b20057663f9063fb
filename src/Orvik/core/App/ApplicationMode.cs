namespace Orvik;

/// <summary>Internal (development) or public build; decided once from "Application.Mode".</summary>
public enum ApplicationMode
{
    INVALID = 0,
    INTERNAL = 1,
    PUBLIC = 2,
}
