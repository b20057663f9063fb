namespace Tidepool.Engine.Device;

/// <summary>How the emulated device reaches the network.</summary>
public enum NetworkKind
{
    None,
    Carrier,
    LocalNetwork,
}
