namespace Tidepool.Engine.Device;

/// <summary>The platform the emulated device reports.</summary>
public enum DevicePlatform
{
    Android,
    IOS,
    WebGL,
    Windows,
    Mac,
    Editor,
}
