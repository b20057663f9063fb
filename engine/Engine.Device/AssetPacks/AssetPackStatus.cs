namespace Tidepool.Engine.Device;

public enum AssetPackStatus
{
    /// <summary>Queued; no work has started.</summary>
    Pending,

    /// <summary>The pack file is being opened and its table read.</summary>
    Retrieving,

    /// <summary>The pack is on the device and its entries can be located.</summary>
    Completed,

    /// <summary>The pack file exists but could not be read or is damaged.</summary>
    Failed,

    /// <summary>No pack of that name is installed.</summary>
    NotFound,
}
