namespace Tidepool.Engine.Device;

/// <summary>Product facts the application package carries in its optional root entry package.json.</summary>
public sealed record PackageInfo(string ProductName, string Version, string Identifier)
{
    public static PackageInfo Default { get; } = new("Tidepool", "1.0.0", "com.tidepool.client");
}
