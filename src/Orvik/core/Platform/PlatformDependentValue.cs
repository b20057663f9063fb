/*
 * Lets one value differ by operating system, screen, memory, input or density. The owner picks a
 * category in the constructor, assigns settings through the properties, and reads the outcome
 * through the implicit conversion to T. That read asks PlatformSettings for the device's class,
 * builds the matching chain of settings and takes the first one assigned. The outcome is cached,
 * so a setting assigned later, or a device classified again, shows only after Reset.
 */
#pragma warning disable IDE1006 // iOS keeps the platform's own spelling.

namespace Orvik;

/// <summary>
/// A value with settings per platform category member. On first read it resolves to the setting of the
/// member the device falls into, falling back along a fixed chain when that member has no setting.
/// </summary>
public class PlatformDependentValue<T>
{
    /// <summary>
    /// Last resort of every operating system and screen chain, so assigning PC alone covers both
    /// categories on all their members.
    /// </summary>
    private readonly PlatformSetting<T> PCSetting = new();
    private readonly PlatformSetting<T> MacSetting = new();
    private readonly PlatformSetting<T> iOSSetting = new();
    private readonly PlatformSetting<T> AndroidSetting = new();
    private readonly PlatformSetting<T> WebGLSetting = new();
    private readonly PlatformSetting<T> TabletSetting = new();
    private readonly PlatformSetting<T> MiniTabletSetting = new();
    private readonly PlatformSetting<T> PhoneSetting = new();
    private readonly PlatformSetting<T> MouseSetting = new();
    private readonly PlatformSetting<T> TouchSetting = new();
    private readonly PlatformSetting<T> LowMemorySetting = new();
    private readonly PlatformSetting<T> MediumMemorySetting = new();
    private readonly PlatformSetting<T> HighMemorySetting = new();
    private readonly PlatformSetting<T> NormalScreenDensitySetting = new();
    private readonly PlatformSetting<T> HighScreenDensitySetting = new();
    /// <summary>
    /// Kept apart from the result because a resolved value may itself equal the default of T, such
    /// as false or 0.
    /// </summary>
    private bool resolved;
    private T result = default!;
    private readonly PlatformCategory type;

    public PlatformDependentValue(PlatformCategory t)
    {
        type = t;
    }

    /// <summary>Serves both the Windows operating system and the PC screen class.</summary>
    public T PC { get => PCSetting.Get(); set => PCSetting.Set(value); }

    /// <summary>
    /// Reading a property gives that member's own setting with no fallback: with only PC assigned,
    /// Mac reads as the default of T, while the conversion on a Mac gives the PC value.
    /// </summary>
    public T Mac { get => MacSetting.Get(); set => MacSetting.Set(value); }

    public T iOS { get => iOSSetting.Get(); set => iOSSetting.Set(value); }

    public T Android { get => AndroidSetting.Get(); set => AndroidSetting.Set(value); }

    public T WebGL { get => WebGLSetting.Get(); set => WebGLSetting.Set(value); }

    public T Tablet { get => TabletSetting.Get(); set => TabletSetting.Set(value); }

    public T MiniTablet { get => MiniTabletSetting.Get(); set => MiniTabletSetting.Set(value); }

    public T Phone { get => PhoneSetting.Get(); set => PhoneSetting.Set(value); }

    public T Mouse { get => MouseSetting.Get(); set => MouseSetting.Set(value); }

    public T Touch { get => TouchSetting.Get(); set => TouchSetting.Set(value); }

    public T LowMemory { get => LowMemorySetting.Get(); set => LowMemorySetting.Set(value); }

    public T MediumMemory { get => MediumMemorySetting.Get(); set => MediumMemorySetting.Set(value); }

    public T HighMemory { get => HighMemorySetting.Get(); set => HighMemorySetting.Set(value); }

    public T NormalScreenDensity { get => NormalScreenDensitySetting.Get(); set => NormalScreenDensitySetting.Set(value); }

    public T HighScreenDensity { get => HighScreenDensitySetting.Get(); set => HighScreenDensitySetting.Set(value); }

    /// <summary>
    /// The public way to the resolved value; converting a null reference throws.
    /// </summary>
    public static implicit operator T(PlatformDependentValue<T> val) => val.Value;

    /// <summary>Forgets the resolved value, so the next read resolves again.</summary>
    public void Reset()
    {
        resolved = false;
        result = default!;
    }

    private T Value
    {
        get
        {
            if (!resolved)
            {
                result = Resolve();
                // Set only after Resolve returns, so a throw there leaves the next read to try
                // again. A missing setting does not throw: its default is cached too, and the
                // error is logged once until Reset.
                resolved = true;
            }
            return result;
        }
    }

    /// <summary>
    /// The device class is read at this moment. Resolving before a player runs uses the starting
    /// classes, such as Windows and PC, and that result stays after the device is classified until
    /// Reset. A category outside the enum gives the default without logging.
    /// </summary>
    private T Resolve() => type switch
    {
        PlatformCategory.OS => FirstSet("Could not find OS dependent value", OSChain(PlatformSettings.OS)),
        PlatformCategory.Screen => FirstSet("Could not find screen dependent value", ScreenChain(PlatformSettings.Screen)),
        PlatformCategory.Memory => FirstSet("Could not find memory dependent value", MemoryChain(PlatformSettings.Memory)),
        PlatformCategory.Input => FirstSet("Could not find input dependent value", InputChain(PlatformSettings.Input)),
        PlatformCategory.ScreenDensity => FirstSet("Could not find screen density dependent value", ScreenDensityChain(PlatformSettings.ScreenDensity)),
        _ => default!,
    };

    /// <summary>
    /// Windows has no fallback: with only Mac assigned, a Windows device logs the error and gets
    /// the default. An unknown system gets an empty chain and ends the same way.
    /// </summary>
    private PlatformSetting<T>[] OSChain(OSCategory os) => os switch
    {
        OSCategory.Windows => [PCSetting],
        OSCategory.Mac => [MacSetting, PCSetting],
        OSCategory.iOS => [iOSSetting, PCSetting],
        OSCategory.Android => [AndroidSetting, PCSetting],
        OSCategory.WebGL => [WebGLSetting, PCSetting],
        _ => [],
    };

    // A phone falls back to the tablet setting, not to the mini-tablet one.
    private PlatformSetting<T>[] ScreenChain(ScreenCategory screen) => screen switch
    {
        ScreenCategory.Phone => [PhoneSetting, TabletSetting, PCSetting],
        ScreenCategory.MiniTablet => [MiniTabletSetting, TabletSetting, PCSetting],
        ScreenCategory.Tablet => [TabletSetting, PCSetting],
        ScreenCategory.PC => [PCSetting],
        _ => [],
    };

    /// <summary>
    /// Falls only towards less memory, so a device is never given a setting meant for a larger one.
    /// With Low and Medium assigned, a High device takes Medium; with only High assigned, a Low
    /// device finds nothing.
    /// </summary>
    private PlatformSetting<T>[] MemoryChain(MemoryCategory memory) => memory switch
    {
        MemoryCategory.High => [HighMemorySetting, MediumMemorySetting, LowMemorySetting],
        MemoryCategory.Medium => [MediumMemorySetting, LowMemorySetting],
        MemoryCategory.Low => [LowMemorySetting],
        _ => [],
    };

    /// <summary>
    /// A touch device can use the mouse setting, but a mouse device does not use the touch one.
    /// </summary>
    private PlatformSetting<T>[] InputChain(InputCategory input) => input switch
    {
        InputCategory.Touch => [TouchSetting, MouseSetting],
        InputCategory.Mouse => [MouseSetting],
        _ => [],
    };

    /// <summary>
    /// High density falls back to normal, not the reverse.
    /// </summary>
    private PlatformSetting<T>[] ScreenDensityChain(ScreenDensityCategory density) => density switch
    {
        ScreenDensityCategory.High => [HighScreenDensitySetting, NormalScreenDensitySetting],
        ScreenDensityCategory.Normal => [NormalScreenDensitySetting],
        _ => [],
    };

    private static T FirstSet(string missingMessage, PlatformSetting<T>[] chain)
    {
        foreach (var setting in chain)
        {
            // Tests the flag, not the value, so an assigned 0, false or null still wins: Phone = 0
            // with PC = 5 gives 0 on a phone.
            if (setting.WasSet)
            {
                return setting.Setting;
            }
        }
        Log.System.Error(missingMessage);
        return default!;
    }
}
