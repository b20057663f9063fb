namespace Tidepool.Engine;

/// <summary>Tag names the player itself knows about.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
