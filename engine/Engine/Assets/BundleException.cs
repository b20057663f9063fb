namespace Tidepool.Engine.Assets;

/// <summary>A bundle that cannot be read, or an asset that cannot be loaded from it; the message is one line saying why.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string message)
        : base(message)
    {
    }

    public BundleException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
