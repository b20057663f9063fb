namespace Tidepool.Engine.Device;

/// <summary>A pack file is not in the pack format or its table does not match its contents.</summary>
public sealed class AssetPackException : Exception
{
    public AssetPackException(string message)
        : base(message)
    {
    }

    public AssetPackException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
