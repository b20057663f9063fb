namespace Tidepool.Engine.Device;

/// <summary>The application package is missing, damaged or has unreadable contents.</summary>
public sealed class PackageException : Exception
{
    public PackageException(string message)
        : base(message)
    {
    }

    public PackageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
