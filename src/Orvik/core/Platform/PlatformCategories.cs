#pragma warning disable IDE1006 // iOS keeps the platform's own spelling.

namespace Orvik;

/// <summary>The ways the running device is classified.</summary>
public enum PlatformCategory
{
    OS = 0,
    Screen = 1,
    Memory = 2,
    Input = 3,
    ScreenDensity = 4,
}

public enum OSCategory
{
    Windows = 1,
    Mac = 2,
    iOS = 3,
    Android = 4,
    WebGL = 5,
}

public enum ScreenCategory
{
    Phone = 1,
    MiniTablet = 2,
    Tablet = 3,
    PC = 4,
}

public enum MemoryCategory
{
    Low = 0,
    Medium = 1,
    High = 2,
}

public enum InputCategory
{
    Mouse = 0,
    Touch = 1,
}

public enum ScreenDensityCategory
{
    Normal = 0,
    High = 1,
}
