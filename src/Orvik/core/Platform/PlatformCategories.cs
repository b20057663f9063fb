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

/// <summary>The operating systems a <see cref="PlatformDependentValue{T}"/> can hold a setting for.</summary>
public enum OSCategory
{
    Windows = 1,
    Mac = 2,
    iOS = 3,
    Android = 4,
    WebGL = 5,
}

/// <summary>The screen sizes a <see cref="PlatformDependentValue{T}"/> can hold a setting for, from the device's screen.</summary>
public enum ScreenCategory
{
    Phone = 1,
    MiniTablet = 2,
    Tablet = 3,
    PC = 4,
}

/// <summary>The memory sizes a <see cref="PlatformDependentValue{T}"/> can hold a setting for, from the device's memory.</summary>
public enum MemoryCategory
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>The main input of the device (a touch screen or a mouse), for a <see cref="PlatformDependentValue{T}"/>.</summary>
public enum InputCategory
{
    Mouse = 0,
    Touch = 1,
}

/// <summary>The screen densities a <see cref="PlatformDependentValue{T}"/> can hold a setting for.</summary>
public enum ScreenDensityCategory
{
    Normal = 0,
    High = 1,
}
