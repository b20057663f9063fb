namespace Tidepool.Engine.Device;

/// <summary>The user's answer to a permission request.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,
    DeniedDontAskAgain,
}
