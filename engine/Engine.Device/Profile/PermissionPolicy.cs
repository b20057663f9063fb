namespace Tidepool.Engine.Device;

/// <summary>How the emulated device answers permission requests.</summary>
public enum PermissionPolicy
{
    Grant,
    Deny,
    Ask,
}
